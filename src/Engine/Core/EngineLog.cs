namespace Searchlight.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The engine's log: keeps recent entries and passes each on to whoever listens (the console, a test).</summary>
public sealed class EngineLog
{
    private const int Kept = 512;
    private readonly Queue<LogEntry> m_recent = new();
    private readonly Func<int> m_frame;

    public EngineLog(Func<int>? frame = null)
    {
        m_frame = frame ?? (() => 0);
    }

    public event Action<LogEntry>? Written;

    public IReadOnlyCollection<LogEntry> Recent => m_recent;

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, m_frame());
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        m_recent.Enqueue(entry);
        while (m_recent.Count > Kept)
        {
            m_recent.Dequeue();
        }
        Written?.Invoke(entry);
    }

    /// <summary>Writes entries to standard error as "[level] message".</summary>
    public void WriteToConsole(LogLevel minimum = LogLevel.Info) =>
        Written += e =>
        {
            if (e.Level >= minimum)
            {
                try
                {
                    Console.Error.WriteLine($"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}");
                }
                catch (IOException)
                {
                    // A full or closed console loses the line; the game goes on the same.
                }
            }
        };
}

/// <summary>Logging for code that has no world at hand; goes to the world of this thread, or to standard error.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        var world = World.CurrentOrNull;
        if (world != null)
        {
            world.Log.Write(level, message);
        }
        else
        {
            Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
        }
    }
}
