namespace Searchlight.Engine;

/// <summary>
/// An exclusive hold on a save folder for the life of one process, so two copies of the game never write the same
/// settings file in turn (each would silently undo the other's progress). The hold is a lock on a file in the
/// folder, which the system drops when the process ends in any way, a kill included.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "searchlight.lock";

    private readonly FileStream m_file;

    private SaveFolderLock(FileStream file)
    {
        m_file = file;
    }

    public enum Outcome
    {
        Taken,

        /// <summary>Another process holds the folder.</summary>
        InUse,

        /// <summary>The lock file cannot be made (a read-only folder, a file where the folder should be).</summary>
        Unavailable,
    }

    /// <summary>Takes the folder, creating it when it does not exist yet.</summary>
    public static Outcome TryTake(string folder, out SaveFolderLock? held, out string problem)
    {
        held = null;
        problem = string.Empty;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return Outcome.Unavailable;
        }
        try
        {
            // FileShare.None is an exclusive lock on the open file: a second process (or handle) is refused.
            held = new SaveFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Taken;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        if (FileInfoOfPath.Of(path).Kind != FileKind.Regular)
        {
            return Outcome.Unavailable;
        }
        try
        {
            // A lock file that cannot be written (a read-only folder) can still be locked through a read-only handle.
            held = new SaveFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            return Outcome.Taken;
        }
        catch (IOException)
        {
            return Outcome.InUse;
        }
        catch (UnauthorizedAccessException)
        {
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => m_file.Dispose();
}
