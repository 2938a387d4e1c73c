using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Searchlight.Engine;

/// <summary>
/// The persistent key-value store: strings, ints and floats under string keys, kept in memory and written on
/// <see cref="Flush"/> to one UTF-8 JSON file (an object of key → string or number). Writes are atomic: a
/// temporary file is written and renamed over the old one, and the last good file is kept as a backup. A file
/// that does not parse is moved aside (".bad") and the backup, if good, is loaded instead.
/// Ints are written without a decimal point and floats always with one (or an exponent), so the type of every
/// value survives the round trip.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, Setting> m_values = new(StringComparer.Ordinal);
    private readonly EngineLog m_log;
    private bool m_dirty;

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
        Load();
    }

    public string? Folder { get; }
    public string? FilePath => Folder == null ? null : System.IO.Path.Combine(Folder, FileName);
    private string? BackupPath => FilePath + ".bak";

    public int Count => m_values.Count;
    public IEnumerable<string> Keys => m_values.Keys;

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
        if (m_values.Remove(key))
        {
            m_dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (m_values.Count > 0)
        {
            m_values.Clear();
            m_dirty = true;
        }
    }

    /// <summary>Writes the file if anything changed since the last write. False when the write failed (the values stay in memory).</summary>
    public bool Flush()
    {
        if (!m_dirty || FilePath == null)
        {
            return true;
        }
        try
        {
            Directory.CreateDirectory(Folder!);
            var bytes = Serialize();
            var tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
            {
                // Copy, never move, the good file: settings.json must exist at every moment.
                File.Copy(FilePath, BackupPath!, overwrite: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            m_dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_log.Error($"Settings could not be written to '{FilePath}': {ex.Message}. They stay in memory.");
            return false;
        }
    }

    private void Set(string key, Setting value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        m_values[key] = value;
        m_dirty = true;
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path))
        {
            if (File.Exists(BackupPath))
            {
                // A write was interrupted between backing up and renaming: the backup is the last good file.
                m_log.Warning($"Settings: '{path}' is missing; loading the backup.");
                TryLoadFile(BackupPath!, out _);
                m_dirty = m_values.Count > 0;
            }
            return;
        }
        if (TryLoadFile(path, out var problem))
        {
            return;
        }
        var bad = path + ".bad";
        try
        {
            File.Move(path, bad, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_log.Error($"Settings: could not move the unreadable file aside: {ex.Message}");
        }
        if (File.Exists(BackupPath) && TryLoadFile(BackupPath!, out _))
        {
            m_log.Error($"Settings: '{path}' could not be read ({problem}); it was moved to '{bad}' and the backup was loaded.");
            m_dirty = true;
        }
        else
        {
            m_values.Clear();
            m_log.Error($"Settings: '{path}' could not be read ({problem}); it was moved to '{bad}' and the game starts with empty settings.");
        }
    }

    private bool TryLoadFile(string path, out string problem)
    {
        problem = string.Empty;
        m_values.Clear();
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the file does not hold a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        m_values[p.Name] = new Setting(SettingKind.String, p.Value.GetString(), 0, 0f);
                        break;
                    case JsonValueKind.Number:
                        m_values[p.Name] = ReadNumber(p.Value);
                        break;
                    default:
                        m_log.Warning($"Settings: '{p.Name}' holds a {p.Value.ValueKind}, not a string or number; it is ignored.");
                        break;
                }
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            m_values.Clear();
            problem = ex.Message;
            return false;
        }
    }

    private static Setting ReadNumber(JsonElement e)
    {
        var raw = e.GetRawText();
        bool looksInt = raw.IndexOfAny(['.', 'e', 'E']) < 0;
        if (looksInt && e.TryGetInt32(out var i))
        {
            return new Setting(SettingKind.Int, null, i, 0f);
        }
        return new Setting(SettingKind.Float, null, 0, (float)e.GetDouble());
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

    private enum SettingKind
    {
        String,
        Int,
        Float,
    }

    private readonly record struct Setting(SettingKind Kind, string? Text, int Int, float Float);
}
