using System.Globalization;

namespace Searchlight.Engine;

/// <summary>The machine's memory size in megabytes (1 MB = 1,048,576 bytes).</summary>
public static class SystemMemory
{
    private const string MemInfoPath = "/proc/meminfo";

    /// <summary>
    /// Total physical memory from /proc/meminfo where the system has it, else the memory the runtime may use
    /// (which honours container limits); 0 if neither can be read.
    /// </summary>
    public static int ReadSizeMb()
    {
        try
        {
            if (File.Exists(MemInfoPath) && ParseMemInfoMb(File.ReadAllText(MemInfoPath)) is int mb and > 0)
            {
                return mb;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(bytes / (1024 * 1024), int.MaxValue) : 0;
    }

    /// <summary>The "MemTotal" line of a /proc/meminfo text, in MB; null when it has none that reads.</summary>
    public static int? ParseMemInfoMb(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
            {
                continue;
            }
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 1 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) &&
                (parts.Length == 1 || parts[1].Equals("kB", StringComparison.OrdinalIgnoreCase)))
            {
                return (int)Math.Min(kb / 1024, int.MaxValue);
            }
            return null;
        }
        return null;
    }
}
