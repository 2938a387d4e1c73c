using System.Runtime.InteropServices;

namespace Searchlight.Engine;

/// <summary>What a path names, following symbolic links.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, device or socket: reading one may block forever or never end.</summary>
    Special,
}

/// <summary>What a path names and how large it is, found without opening it (opening a FIFO blocks).</summary>
public readonly record struct FileInfoOfPath(FileKind Kind, long Size, string Description)
{
    public static FileInfoOfPath Of(string path)
    {
        if (!OperatingSystem.IsWindows() && NativeStat.TryStat(path, out int mode, out long size))
        {
            return (mode & NativeStat.TypeMask) switch
            {
                NativeStat.Regular => new FileInfoOfPath(FileKind.Regular, size, "a file"),
                NativeStat.Directory => new FileInfoOfPath(FileKind.Directory, 0, "a directory"),
                NativeStat.Fifo => new FileInfoOfPath(FileKind.Special, 0, "a FIFO"),
                NativeStat.CharDevice => new FileInfoOfPath(FileKind.Special, 0, "a character device"),
                NativeStat.BlockDevice => new FileInfoOfPath(FileKind.Special, 0, "a block device"),
                NativeStat.Socket => new FileInfoOfPath(FileKind.Special, 0, "a socket"),
                _ => new FileInfoOfPath(FileKind.Special, 0, "not a regular file"),
            };
        }
        if (Directory.Exists(path))
        {
            return new FileInfoOfPath(FileKind.Directory, 0, "a directory");
        }
        var info = new FileInfo(path);
        return info.Exists ? new FileInfoOfPath(FileKind.Regular, info.Length, "a file") : new FileInfoOfPath(FileKind.Missing, 0, "missing");
    }

    /// <summary>
    /// stat(2) through the runtime's own native shim, whose record has the same layout on every Unix: flags, then
    /// the mode with the file type in the S_IFMT bits, then owner and group, then the size.
    /// </summary>
    private static class NativeStat
    {
        public const int TypeMask = 0xF000;
        public const int Fifo = 0x1000;
        public const int CharDevice = 0x2000;
        public const int Directory = 0x4000;
        public const int BlockDevice = 0x6000;
        public const int Regular = 0x8000;
        public const int Socket = 0xC000;

        private static bool s_unavailable;

        public static bool TryStat(string path, out int mode, out long size)
        {
            mode = 0;
            size = 0;
            if (s_unavailable)
            {
                return false;
            }
            var record = new byte[256];
            try
            {
                if (Stat(path, record) != 0)
                {
                    // Nothing there (or it cannot be reached): the managed checks say which.
                    return false;
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                s_unavailable = true;
                return false;
            }
            mode = BitConverter.ToInt32(record, 4);
            size = BitConverter.ToInt64(record, 16);
            return true;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);
    }
}
