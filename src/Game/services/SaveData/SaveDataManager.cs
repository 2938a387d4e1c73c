using HVCore.Utils;
using System.Globalization;
using Searchlight.Engine;

namespace HVCore.SaveData;

/// <summary>
/// The persistent store: typed values under registered keys, grouped into buckets that are written to the
/// engine's settings store on <see cref="Save"/>, on pause and on quit, and at the end of any frame that changed
/// something the player would miss (<see cref="SavePlayerDataInBackground"/>). A key no bucket registers is not stored.
/// </summary>
public sealed class SaveDataManager
{
    /// <summary>Supplies the project's own buckets at start-up.</summary>
    public interface IDelegate
    {
        void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
    }

    /// <summary>The stored wrapper of a list.</summary>
    public sealed class ListSaveHolder<T>
    {
        public List<T> savedList = new();
    }

    /// <summary>The stored wrapper of a dictionary: keys and values as two parallel lists.</summary>
    public sealed class TemplateDictionary<K, V>
    {
        public List<K> key = new();
        public List<V> value = new();
    }

    private readonly SettingsStore m_settings;
    private readonly EngineLog m_log;
    private IDelegate? m_delegate;
    private List<BucketBase> m_buckets = new();
    private Dictionary<string, BucketBase> m_storageKeyBucketDict = new(StringComparer.Ordinal);
    private Dictionary<string, BucketBase> m_keyBucketDict = new(StringComparer.Ordinal);

    public SaveDataManager(SettingsStore settings, EngineLog log)
    {
        m_settings = settings;
        m_log = log;
    }

    public IReadOnlyList<BucketBase> Buckets => m_buckets;

    /// <summary>The storage key of a value: the key, followed directly by the sub-key when there is one.</summary>
    public static string StorageKey(string key, string? subKey) => string.IsNullOrEmpty(subKey) ? key : key + subKey;

    public void Initialise(IDelegate? saveDelegate)
    {
        m_delegate = saveDelegate;
        m_buckets = new List<BucketBase>();
        m_storageKeyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        m_keyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);

        foreach (var b in new BucketBase[]
                 {
                     new BucketDevice(), new BucketUseStats(), new BucketDebug(), new BucketGameCore(), new BucketCore(),
                     new BucketAudio(), new BucketHaptic(), new BucketAnalyticsProviderLocalStorage(), new BucketAnalytics(),
                     new BucketAttribution(),
                 })
        {
            AddBucket(b, replace: false);
        }
        if (m_delegate != null)
        {
            var project = new List<BucketBase>();
            m_delegate.CreateProjectBuckets(project);
            foreach (var b in project)
            {
                AddBucket(b, replace: false);
            }
        }
        foreach (var b in m_buckets)
        {
            b.AddKeys(m_keyBucketDict);
        }
        foreach (var b in m_buckets)
        {
            b.LoadFromDisk();
        }
        foreach (var b in m_buckets)
        {
            b.TransferAnyKeysToAnotherBucket(this);
        }
        foreach (var b in m_buckets)
        {
            b.RemoveAnyOldKeys(this);
        }
    }

    public void AddBucket(BucketBase bucket, bool replace)
    {
        bucket.Settings = m_settings;
        bucket.Log = m_log;
        var key = bucket.GetBucketKey();
        if (m_storageKeyBucketDict.TryGetValue(key, out var existing))
        {
            if (!replace)
            {
                return;
            }
            m_buckets.Remove(existing);
        }
        m_buckets.Add(bucket);
        m_storageKeyBucketDict[key] = bucket;
    }

    public BucketBase? GetBucketForKey(string key) => m_keyBucketDict.GetValueOrDefault(key);

    public string CutLegacyKey(string key)
    {
        foreach (var b in m_buckets)
        {
            var cut = b.CutLegacyKey(key);
            if (!string.IsNullOrEmpty(cut))
            {
                return cut;
            }
        }
        return key;
    }

    // ----- reads -----

    /// <summary>Where a read ends up: a registered key's stored value, or no bucket at all.</summary>
    private enum Lookup
    {
        NoBucket,
        Stored,
        NotStored,
    }

    private Lookup Find(string key, string? subKey, out object? value)
    {
        value = null;
        var bucket = GetBucketForKey(key);
        if (bucket == null)
        {
            return Lookup.NoBucket;
        }
        value = bucket.GetValue(StorageKey(key, subKey), null, out var found);
        return found ? Lookup.Stored : Lookup.NotStored;
    }

    public int GetInt(string key, string? subKey, int defaultValue) => Find(key, subKey, out var value) switch
    {
        Lookup.Stored => value switch
        {
            int i => i,
            long l => (int)l,
            float f => (int)f,
            _ => defaultValue,
        },
        Lookup.NotStored when m_settings.HasKey(key) => m_settings.GetInt(key, defaultValue),
        _ => defaultValue,
    };

    /// <summary>A 64-bit value, stored as decimal text; text that is not a number reads as 0. No settings fallback.</summary>
    public long GetLong(string key, string? subKey, long defaultValue) =>
        Find(key, subKey, out var value) == Lookup.Stored && value is string s
            ? long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? l : 0
            : defaultValue;

    public float GetFloat(string key, string? subKey, float defaultValue) => Find(key, subKey, out var value) switch
    {
        Lookup.Stored => value switch
        {
            float f => f,
            int i => i,
            long l => l,
            _ => defaultValue,
        },
        Lookup.NotStored when m_settings.HasKey(key) => m_settings.GetFloat(key, defaultValue),
        _ => defaultValue,
    };

    public bool GetBool(string key, string? subKey, bool defaultValue) => GetInt(key, subKey, defaultValue ? 1 : 0) == 1;

    public string GetString(string key, string? subKey, string defaultValue) => Find(key, subKey, out var value) switch
    {
        Lookup.Stored => value as string ?? defaultValue,
        Lookup.NotStored when m_settings.HasKey(key) => m_settings.GetString(key, defaultValue),
        _ => defaultValue,
    };

    public List<T> GetList<T>(string key, string? subKey)
    {
        var text = GetString(key, subKey, string.Empty);
        if (text.Length == 0)
        {
            return new List<T>();
        }
        return JsonUtility.TryFromJson<ListSaveHolder<T>>(text, out var holder) && holder!.savedList != null
            ? holder.savedList
            : new List<T>();
    }

    public Dictionary<K, V> GetDictionary<K, V>(string key, string? subKey) where K : notnull
    {
        var result = new Dictionary<K, V>();
        var text = GetString(key, subKey, string.Empty);
        if (text.Length == 0 || !JsonUtility.TryFromJson<TemplateDictionary<K, V>>(text, out var wrapper) ||
            wrapper!.key == null || wrapper.value == null)
        {
            return result;
        }
        for (int i = 0; i < wrapper.key.Count; i++)
        {
            if (i >= wrapper.value.Count || wrapper.key[i] == null || !result.TryAdd(wrapper.key[i], wrapper.value[i]))
            {
                break;
            }
        }
        return result;
    }

    // ----- writes -----

    public void SetInt(string key, string? subKey, int value) => Set(key, subKey, value);
    public void SetLong(string key, string? subKey, long value) => Set(key, subKey, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, string? subKey, float value) => Set(key, subKey, value);
    public void SetBool(string key, string? subKey, bool value) => Set(key, subKey, value ? 1 : 0);
    public void SetString(string key, string? subKey, string value) => Set(key, subKey, value ?? string.Empty);

    public void SetList<T>(string key, string? subKey, List<T> list) =>
        SetString(key, subKey, JsonUtility.ToJson(new ListSaveHolder<T> { savedList = list ?? new List<T>() }));

    public void SetDictionary<K, V>(string key, string? subKey, Dictionary<K, V>? dictionary) where K : notnull
    {
        if (dictionary == null)
        {
            return;
        }
        SetString(key, subKey, JsonUtility.ToJson(new TemplateDictionary<K, V> { key = dictionary.Keys.ToList(), value = dictionary.Values.ToList() }));
    }

    public void DeleteKey(string key, string? subKey) => GetBucketForKey(key)?.DeleteKey(StorageKey(key, subKey));

    public void DeleteAll()
    {
        foreach (var b in m_buckets)
        {
            b.DeleteAll();
        }
    }

    // ----- saving -----

    /// <summary>Writes every changed bucket and flushes the settings store to disk.</summary>
    public void Save()
    {
        SaveToDisk();
        m_settings.Flush();
    }

    /// <summary>
    /// Writes every changed bucket into the settings store and hands the durable write to the background writer,
    /// which writes in order and is waited for at quit: a save the game asks for costs its frame the encoding only,
    /// not a disk sync (nor the wait for a write still running).
    /// </summary>
    public void SaveInBackground()
    {
        SaveToDisk();
        m_settings.FlushInBackground();
    }

    /// <summary>Writes every changed bucket into the settings store, without flushing.</summary>
    public void SaveToDisk()
    {
        foreach (var b in m_buckets)
        {
            b.SaveToDisk();
        }
    }

    /// <summary>
    /// Builds every bucket's stored form once without keeping it, and encodes the settings file once, so the first
    /// save on progress (in the frame a stage is won) does not pay for the encoders' first use.
    /// </summary>
    public void WarmUp()
    {
        foreach (var b in m_buckets)
        {
            _ = JsonSerializer.JsonEncode(b.GetCompressedData());
        }
        m_settings.WarmUp();
    }

    /// <summary>True while a bucket the player would miss holds changes not yet written.</summary>
    public bool HasUnsavedPlayerData
    {
        get
        {
            foreach (var b in m_buckets)
            {
                if (b.HoldsPlayerData && b.NeedsSaveToDisk)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// When a bucket the player would miss has changed, writes every changed bucket and starts the durable write of
    /// the settings file on a background thread; the caller's frame pays only for encoding. True when it saved.
    /// </summary>
    public bool SavePlayerDataInBackground()
    {
        if (!HasUnsavedPlayerData)
        {
            return false;
        }
        SaveToDisk();
        m_settings.FlushInBackground();
        return true;
    }

    public void DoOnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    public void DoOnApplicationQuit() => Save();

    private void Set(string key, string? subKey, object value) => GetBucketForKey(key)?.SetValue(StorageKey(key, subKey), value);
}
