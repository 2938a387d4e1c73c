namespace Searchlight.Engine;

/// <summary>One snapshot of a file's bytes to put in place, and whether the current file may become the backup.</summary>
internal sealed record FileWrite(byte[] Bytes, bool KeepBackup);

/// <summary>How one write ended: null when it succeeded, else what went wrong.</summary>
internal readonly record struct FileWriteResult(string? Error);

/// <summary>
/// Puts snapshots of a file in place so that a kill at any moment leaves a whole file: the bytes go to "name.tmp"
/// and reach the disk, the current file is copied to "name.bak" (unless it must not become the backup), and the
/// temporary file is renamed over it. Writes run one at a time, in order, on a background thread; a snapshot that
/// is still waiting when a newer one arrives is dropped for it, since the newer one holds everything it held.
/// </summary>
internal sealed class DurableFileWriter
{
    private readonly string m_folder;
    private readonly string m_path;
    private readonly object m_gate = new();
    private readonly Queue<FileWriteResult> m_results = new();
    private FileWrite? m_waiting;
    private Task m_worker = Task.CompletedTask;

    public DurableFileWriter(string folder, string path)
    {
        m_folder = folder;
        m_path = path;
    }

    public string TempPath => m_path + ".tmp";
    public string BackupPath => m_path + ".bak";

    /// <summary>Hands a snapshot to the background thread and returns at once.</summary>
    public void Submit(FileWrite write)
    {
        lock (m_gate)
        {
            if (m_waiting != null)
            {
                write = write with { KeepBackup = write.KeepBackup || m_waiting.KeepBackup };
            }
            m_waiting = write;
            if (m_worker.IsCompleted)
            {
                m_worker = Task.Run(Drain);
            }
        }
    }

    /// <summary>Waits until every submitted snapshot is written (or has failed).</summary>
    public void WaitIdle()
    {
        while (true)
        {
            Task worker;
            lock (m_gate)
            {
                if (m_worker.IsCompleted && m_waiting == null)
                {
                    return;
                }
                worker = m_worker;
            }
            worker.Wait();
        }
    }

    /// <summary>Writes a snapshot on the calling thread, after every earlier one.</summary>
    public FileWriteResult WriteNow(FileWrite write)
    {
        WaitIdle();
        return Write(write);
    }

    /// <summary>The results of background writes finished since the last call, oldest first.</summary>
    public List<FileWriteResult> TakeResults()
    {
        lock (m_gate)
        {
            var list = new List<FileWriteResult>(m_results);
            m_results.Clear();
            return list;
        }
    }

    private void Drain()
    {
        while (true)
        {
            FileWrite write;
            lock (m_gate)
            {
                if (m_waiting == null)
                {
                    return;
                }
                write = m_waiting;
                m_waiting = null;
            }
            var result = Write(write);
            lock (m_gate)
            {
                m_results.Enqueue(result);
            }
        }
    }

    private FileWriteResult Write(FileWrite write)
    {
        try
        {
            Directory.CreateDirectory(m_folder);
            var target = FileInfoOfPath.Of(m_path);
            if (target.Kind == FileKind.Directory)
            {
                return new FileWriteResult($"'{m_path}' is a directory, not a file");
            }
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(write.Bytes);
                fs.Flush(flushToDisk: true);
            }
            if (target.Kind == FileKind.Regular && !write.KeepBackup)
            {
                // Copy, never move, the good file: the settings file must exist at every moment.
                File.Copy(m_path, BackupPath, overwrite: true);
            }
            File.Move(TempPath, m_path, overwrite: true);
            return new FileWriteResult(null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new FileWriteResult(ex.Message);
        }
    }
}
