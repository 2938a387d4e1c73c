using System.IO.Compression;
using System.Text;
using HVCore.Utils;
using Searchlight.Engine;

namespace HVCore.SaveData;

/// <summary>
/// A group of stored values, kept in the engine's settings store as one entry under the bucket's storage key:
/// an outer JSON object {"version", "compressed": true, "data": Base64 of the gzip of the table's JSON}.
/// </summary>
public abstract class BucketBase
{
    public const string KEY_VERSION = "version";
    public const string KEY_DATA = "data";
    public const string KEY_COMPRESSED = "compressed";
    public const string STORED_VERSION = "0.0.1.0";

    /// <summary>Inflated bucket texts larger than this are refused rather than read into memory.</summary>
    public const int MaxInflatedBytes = 16 * 1024 * 1024;

    protected Dictionary<string, object?> m_data = new(StringComparer.Ordinal);
    protected readonly HashSet<string> m_keysToIgnoreOnServerLoad = new(StringComparer.Ordinal);
    protected bool m_needsSaveToDisk;
    protected bool m_recievedRecentServerData;

    internal SettingsStore? Settings { get; set; }
    internal EngineLog? Log { get; set; }

    public bool NeedsSaveToDisk => m_needsSaveToDisk;

    public virtual void AddKeys(Dictionary<string, BucketBase> keyBucketDict) { }
    public virtual void RemoveAnyOldKeys(SaveDataManager saveDataManager) { }
    public virtual void TransferAnyKeysToAnotherBucket(SaveDataManager saveDataManager) { }
    public abstract string GetBucketKey();
    public virtual void ProcessDataFromDisk() { }
    public virtual void HandleLegacyServerData() { }
    public virtual void HandleBucketServerData(Dictionary<string, object?> data) { }
    public virtual string? CutLegacyKey(string key) => null;

    /// <summary>Writes the server's int when both sides hold the storage key and the server's is greater.</summary>
    public virtual void CompareKeysGreater(Dictionary<string, object?> serverData, string key, string? subKey)
    {
        var storageKey = SaveDataManager.StorageKey(key, subKey);
        if (serverData.TryGetValue(storageKey, out var server) && m_data.TryGetValue(storageKey, out var local) &&
            server is int s && local is int l && s > l)
        {
            SetValue(storageKey, s);
        }
    }

    public void SetRecievedServerDataFlag(bool value) => m_recievedRecentServerData = value;
    public bool GetRecievedServerDataFlag() => m_recievedRecentServerData;

    protected void AddKey(Dictionary<string, BucketBase> keyBucketDict, string key)
    {
        if (!keyBucketDict.TryAdd(key, this))
        {
            throw new InvalidOperationException($"Save key '{key}' is registered by {keyBucketDict[key].GetType().Name} and again by {GetType().Name}.");
        }
    }

    public void SetValue(string storageKey, object value)
    {
        m_data[storageKey] = value;
        m_needsSaveToDisk = true;
    }

    public object? GetValue(string storageKey, object? defaultValue, out bool found)
    {
        found = m_data.TryGetValue(storageKey, out var value);
        return found ? value : defaultValue;
    }

    public void DeleteKey(string storageKey)
    {
        if (m_data.Remove(storageKey))
        {
            m_needsSaveToDisk = true;
        }
    }

    public void DeleteAll()
    {
        m_data.Clear();
        Settings?.DeleteKey(GetBucketKey());
        m_needsSaveToDisk = true;
    }

    public Dictionary<string, object?> GetData() => m_data;

    /// <summary>The outer object of the stored form, built from the current table.</summary>
    public Dictionary<string, object?> GetCompressedData()
    {
        var json = JsonSerializer.JsonEncode(m_data) ?? "{}";
        return new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [KEY_VERSION] = STORED_VERSION,
            [KEY_COMPRESSED] = true,
            [KEY_DATA] = Convert.ToBase64String(Gzip(Encoding.UTF8.GetBytes(json))),
        };
    }

    /// <summary>Writes the bucket into the settings store if it has changes; the caller flushes.</summary>
    public void SaveToDisk()
    {
        if (!m_needsSaveToDisk || Settings == null)
        {
            return;
        }
        var text = JsonSerializer.JsonEncode(GetCompressedData());
        if (text == null)
        {
            Log?.Error($"Save data: bucket {GetBucketKey()} holds a value that cannot be written; it stays unsaved.");
            return;
        }
        Settings.SetString(GetBucketKey(), text);
        m_needsSaveToDisk = false;
    }

    /// <summary>
    /// True for buckets whose values the player would miss if they were lost (progress, coins, upgrades, items,
    /// switches, consent answers): a change to one is saved at the end of its frame, not only at pause and quit.
    /// </summary>
    public virtual bool HoldsPlayerData => false;

    /// <summary>
    /// Reads the bucket's entry. An entry that cannot be read is taken from the settings backup when the backup's copy
    /// reads, else the bucket starts empty; either way it is rewritten at the next save and the backup is kept.
    /// </summary>
    public void LoadFromDisk()
    {
        m_data = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (Settings != null)
        {
            var key = GetBucketKey();
            var stored = Settings.GetString(key, string.Empty);
            string? problem = Settings.DescribeNonString(key) is { } kind ? $"it holds {kind}, not the bucket's text" : null;
            if (problem == null && stored.Length > 0)
            {
                if (TryUnpack(stored, out var table, out var unpackProblem))
                {
                    m_data = table;
                }
                else
                {
                    problem = unpackProblem;
                }
            }
            if (problem != null)
            {
                Repair(key, problem);
            }
        }
        ProcessDataFromDisk();
    }

    private void Repair(string key, string problem)
    {
        Settings!.KeepBackupAtNextWrite();
        m_needsSaveToDisk = true;
        if (Settings.TryGetBackupString(key, out var backup) && TryUnpack(backup, out var table, out _))
        {
            m_data = table;
            Log?.Error($"Save data: bucket {key} could not be read ({problem}); its copy in the backup was loaded.");
        }
        else
        {
            Log?.Error($"Save data: bucket {key} could not be read ({problem}) and the backup holds no good copy; it starts empty.");
        }
    }

    public void HandleServerData(string? serverData)
    {
        if (string.IsNullOrEmpty(serverData) || !TryUnpack(serverData, out var unpacked, out _))
        {
            return;
        }
        foreach (var (key, value) in unpacked)
        {
            if (m_data.ContainsKey(key) || m_keysToIgnoreOnServerLoad.Contains(key) || value == null)
            {
                continue;
            }
            SetValue(key, value);
        }
        HandleBucketServerData(unpacked);
    }

    /// <summary>Reads a stored bucket string: the compressed form, or the older form that holds the table itself.</summary>
    internal static bool TryUnpack(string stored, out Dictionary<string, object?> table, out string problem)
    {
        table = new Dictionary<string, object?>(StringComparer.Ordinal);
        problem = string.Empty;
        if (JsonSerializer.JsonDecode(stored, out var ok) is not Dictionary<string, object?> outer || !ok)
        {
            problem = "not a JSON object";
            return false;
        }
        if (!(outer.TryGetValue(KEY_COMPRESSED, out var compressed) && compressed is true))
        {
            table = outer;
            return true;
        }
        if (!outer.TryGetValue(KEY_DATA, out var data) || data is not string base64)
        {
            problem = "no data member";
            return false;
        }
        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            problem = "bad Base64";
            return false;
        }
        if (!TryGunzip(packed, out var bytes, out problem))
        {
            return false;
        }
        string inner;
        try
        {
            inner = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "inner text is not UTF-8";
            return false;
        }
        if (JsonSerializer.JsonDecode(inner, out var innerOk) is not Dictionary<string, object?> innerTable || !innerOk)
        {
            problem = "inner text is not a JSON object";
            return false;
        }
        table = innerTable;
        return true;
    }

    private static byte[] Gzip(byte[] bytes)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            gz.Write(bytes);
        }
        return ms.ToArray();
    }

    private static bool TryGunzip(byte[] packed, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = string.Empty;
        try
        {
            using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > MaxInflatedBytes)
                {
                    problem = $"inflates to more than {MaxInflatedBytes} bytes";
                    return false;
                }
                output.Write(buffer, 0, read);
            }
            bytes = output.ToArray();
            return true;
        }
        catch (InvalidDataException)
        {
            problem = "bad gzip data";
            return false;
        }
    }
}
