using System.Globalization;
using System.Text.Json;

namespace Searchlight.Engine;

/// <summary>
/// The persistent key-value store: strings, ints and floats under string keys, kept in memory and written on
/// <see cref="Flush"/> (or <see cref="FlushInBackground"/>) to one UTF-8 JSON file (an object of key → string or
/// number). Writes are atomic (see <see cref="DurableFileWriter"/>) and the last good file is kept as a backup. A file
/// that cannot be read is moved aside (".bad") and the backup, if good, is loaded instead; a complete save that a
/// kill stopped before it was renamed into place is loaded in preference to the older file.
/// Ints are written without a decimal point and floats always with one (or an exponent), so the type of every
/// value survives the round trip. All calls come from one thread; only the file writing runs on another.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Settings files larger than this are not read: they are set aside, kept for the player.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly Dictionary<string, Setting> m_values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_otherKinds = new(StringComparer.Ordinal);
    private readonly EngineLog m_log;
    private readonly DurableFileWriter? m_writer;
    private SettingsFileContent? m_backup;
    private bool m_dirty;
    private bool m_keepBackup;
    private string? m_reportedFailure;

    /// <summary>A store kept only in memory (nothing is read or written).</summary>
    public SettingsStore(EngineLog log)
    {
        m_log = log;
    }

    /// <summary>A store kept in <paramref name="folder"/>/settings.json, loaded now.</summary>
    public SettingsStore(string folder, EngineLog log)
    {
        m_log = log;
        Folder = folder;
        m_writer = new DurableFileWriter(folder, FilePath!);
        Load();
    }

    public string? Folder { get; }
    public string? FilePath => Folder == null ? null : System.IO.Path.Combine(Folder, FileName);
    private string? BackupPath => FilePath + ".bak";
    private string? TempPath => FilePath + ".tmp";

    public int Count => m_values.Count;
    public IEnumerable<string> Keys => m_values.Keys;

    /// <summary>What went wrong with the last write, while no later write has succeeded; null when the file is up to date or never failed.</summary>
    public string? WriteError => m_reportedFailure;

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        m_values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.Text! : defaultValue;

    /// <summary>An int entry, or the default (also for entries of another type).</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        m_values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    /// <summary>A float entry; an int entry reads as that number; anything else gives the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        m_values.TryGetValue(key, out var v)
            ? v.Kind switch { SettingKind.Float => v.Float, SettingKind.Int => v.Int, _ => defaultValue }
            : defaultValue;

    /// <summary>
    /// What the file held under <paramref name="key"/> when it is not a string ("a number", "true", "an array"), so a
    /// reader that expects text can say what it found; null for a string or an absent key.
    /// </summary>
    public string? DescribeNonString(string key) =>
        m_values.TryGetValue(key, out var v) ? v.Kind == SettingKind.String ? null : "a number"
        : m_otherKinds.GetValueOrDefault(key);

    /// <summary>The string the backup file holds under <paramref name="key"/>, read when first asked for.</summary>
    public bool TryGetBackupString(string key, out string value)
    {
        value = string.Empty;
        if (BackupPath == null)
        {
            return false;
        }
        m_backup ??= SettingsFile.Read(BackupPath);
        if (m_backup.Values.TryGetValue(key, out var v) && v.Kind == SettingKind.String)
        {
            value = v.Text!;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The current file had to be repaired, so the next write must not copy it over the backup: the backup may be
    /// the only good copy of what was repaired.
    /// </summary>
    public void KeepBackupAtNextWrite() => m_keepBackup = true;

    public void SetString(string key, string value) => Set(key, new Setting(SettingKind.String, value ?? string.Empty, 0, 0f));
    public void SetInt(string key, int value) => Set(key, new Setting(SettingKind.Int, null, value, 0f));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            m_log.Warning($"Settings: '{key}' cannot hold {value}; 0 is stored instead.");
            value = 0f;
        }
        Set(key, new Setting(SettingKind.Float, null, 0, value));
    }

    public void DeleteKey(string key)
    {
        bool other = m_otherKinds.Remove(key);
        if (m_values.Remove(key) || other)
        {
            m_dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (m_values.Count > 0 || m_otherKinds.Count > 0)
        {
            m_values.Clear();
            m_otherKinds.Clear();
            m_dirty = true;
        }
    }

    /// <summary>Waits until every write started in the background has finished (or failed).</summary>
    public void WaitForWrites() => m_writer?.WaitIdle();

    /// <summary>
    /// Writes the file now if anything changed since the last write, after any write still running in the
    /// background. False when the file could not be written (the values stay in memory and the next flush tries again).
    /// </summary>
    public bool Flush()
    {
        if (m_writer == null)
        {
            return true;
        }
        m_writer.WaitIdle();
        TakeBackgroundResults();
        if (!m_dirty)
        {
            return m_reportedFailure == null;
        }
        var write = Snapshot();
        if (write == null)
        {
            return false;
        }
        var result = m_writer.WriteNow(write);
        Report(result, write);
        return result.Error == null;
    }

    /// <summary>
    /// Takes a snapshot of the values now, if anything changed, and writes it on a background thread, so the caller's
    /// frame pays only for the snapshot. A failure is reported at the next flush, which writes the values again.
    /// </summary>
    public void FlushInBackground()
    {
        if (m_writer == null)
        {
            return;
        }
        TakeBackgroundResults();
        if (!m_dirty)
        {
            return;
        }
        var write = Snapshot();
        if (write != null)
        {
            m_writer.Submit(write);
        }
    }

    private void TakeBackgroundResults()
    {
        foreach (var result in m_writer!.TakeResults())
        {
            if (result.Error != null)
            {
                // That snapshot never reached the disk: write the values again at the next flush.
                m_dirty = true;
                m_keepBackup = true;
            }
            Report(result, null);
        }
    }

    /// <summary>
    /// Encodes the values once and throws the bytes away, so the encoder's first use (code to compile, tables to
    /// build) is paid at start-up rather than in the frame of the first save.
    /// </summary>
    public void WarmUp()
    {
        try
        {
            _ = Serialize();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            // The real save reports what cannot be encoded.
        }
    }

    /// <summary>The bytes to write, with the values marked written; null (and reported) when they cannot be encoded.</summary>
    private FileWrite? Snapshot()
    {
        byte[] bytes;
        try
        {
            bytes = Serialize();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            ReportFailure($"Settings could not be written to '{FilePath}': they cannot be encoded ({ex.Message}). They stay in memory.");
            return null;
        }
        var write = new FileWrite(bytes, m_keepBackup);
        m_dirty = false;
        m_keepBackup = false;
        return write;
    }

    private void Report(FileWriteResult result, FileWrite? write)
    {
        if (result.Error == null)
        {
            if (m_reportedFailure != null)
            {
                m_log.Info($"Settings: written to '{FilePath}' again.");
                m_reportedFailure = null;
            }
            return;
        }
        if (write != null)
        {
            m_dirty = true;
            m_keepBackup |= write.KeepBackup;
        }
        ReportFailure($"Settings could not be written to '{FilePath}': {result.Error.TrimEnd('.')}. They stay in memory.");
    }

    /// <summary>Logs a failed write once, however often the same failure repeats.</summary>
    private void ReportFailure(string message)
    {
        if (message != m_reportedFailure)
        {
            m_log.Error(message);
        }
        m_reportedFailure = message;
    }

    private void Set(string key, Setting value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        m_otherKinds.Remove(key);
        m_values[key] = value;
        m_dirty = true;
    }

    private void Load()
    {
        var path = FilePath!;
        var main = SettingsFile.Read(path);
        if (main.Status == SettingsFileStatus.Loaded)
        {
            Take(main);
        }
        else if (main.Status == SettingsFileStatus.Missing)
        {
            LoadBackupInstead(problem: null, aside: null);
        }
        else
        {
            m_keepBackup = true;
            if (main.Status == SettingsFileStatus.NotAFile)
            {
                LoadBackupInstead($"'{path}' is not read: {main.Problem}", null);
            }
            else
            {
                LoadBackupInstead($"'{path}' could not be read ({main.Problem})", MoveAside(path));
            }
        }
        LoadCompleteTempFile(main);
    }

    /// <summary>Moves an unreadable file to ".bad", keeping it for the player; says where it went, or why it stayed.</summary>
    private string MoveAside(string path)
    {
        var bad = path + ".bad";
        try
        {
            File.Move(path, bad, overwrite: true);
            return $"it was moved to '{bad}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({ex.Message}) and is left in place";
        }
    }

    /// <summary>After the main file was missing, unreadable or not a file: the backup, when it is good, else nothing; one line says which.</summary>
    private void LoadBackupInstead(string? problem, string? aside)
    {
        m_backup = SettingsFile.Read(BackupPath!);
        bool loaded = m_backup.Status == SettingsFileStatus.Loaded;
        if (loaded)
        {
            Take(m_backup);
            m_dirty = m_values.Count > 0;
        }
        if (problem == null)
        {
            if (loaded)
            {
                // A write was interrupted between backing up and renaming: the backup is the last good file.
                m_log.Warning($"Settings: '{FilePath}' is missing; loading the backup.");
            }
            return;
        }
        var outcome = loaded ? "the backup was loaded" : "the game starts with empty settings";
        m_log.Error(aside == null ? $"Settings: {problem}; {outcome}." : $"Settings: {problem}; {aside}, and {outcome}.");
    }

    /// <summary>
    /// A kill between writing the temporary file to disk and renaming it leaves a whole, newer save beside the
    /// settings file; it is loaded in place of the older file (which stays, to become the backup at the next write).
    /// A torn temporary file does not parse and is ignored.
    /// </summary>
    private void LoadCompleteTempFile(SettingsFileContent main)
    {
        var tmp = SettingsFile.Read(TempPath!);
        if (tmp.Status != SettingsFileStatus.Loaded)
        {
            return;
        }
        if (main.Status == SettingsFileStatus.Loaded && File.GetLastWriteTimeUtc(TempPath!) < File.GetLastWriteTimeUtc(FilePath!))
        {
            return;
        }
        Take(tmp);
        m_dirty = true;
        m_log.Warning($"Settings: a save that was stopped before it was put in place ('{TempPath}') is complete and newer than '{FilePath}'; it is loaded.");
    }

    private void Take(SettingsFileContent content)
    {
        m_values.Clear();
        m_otherKinds.Clear();
        foreach (var (key, value) in content.Values)
        {
            m_values[key] = value;
        }
        foreach (var (key, kind) in content.OtherKinds)
        {
            m_otherKinds[key] = kind;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in m_values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var v = m_values[key];
                switch (v.Kind)
                {
                    case SettingKind.String:
                        w.WriteString(key, v.Text);
                        break;
                    case SettingKind.Int:
                        w.WriteNumber(key, v.Int);
                        break;
                    default:
                        w.WritePropertyName(key);
                        w.WriteRawValue(FormatFloat(v.Float));
                        break;
                }
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Shortest round-trip text that JSON reads as a number with a fraction or exponent.</summary>
    internal static string FormatFloat(float f)
    {
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.IndexOfAny(['.', 'E', 'e']) < 0 ? s + ".0" : s;
    }
}
