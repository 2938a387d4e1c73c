using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using HVAnalytics.Analytics;
using HVCore.SaveData;
using Searchlight.Engine;

namespace HVCore;

/// <summary>Receives every logged event; what it does with it is its own affair.</summary>
public interface IAnalyticsProvider
{
    void Log(string eventName, IReadOnlyDictionary<string, object> parameters);
    void Flush();
}

/// <summary>
/// Logs instant events at once and keeps open events, by type or by key, until they are closed or the session
/// is flushed (on pause and quit). Keys count up from 0 and are never reused.
/// </summary>
public sealed class AnalyticsManager
{
    /// <summary>The platform the game runs on, as analytics names it ("android" on phones).</summary>
    public static readonly string PLATFORM = PlatformName();
    public const string VERSION = "0.0.1.0";
    public const long SessionContinuesWithinMs = 120_000;

    private readonly List<IAnalyticsProvider> m_providers = new();
    private readonly Dictionary<Type, OpenSchema> m_openByType = new();
    private readonly Dictionary<int, OpenSchema> m_openByKey = new();
    private readonly EngineLog m_log;
    private readonly Func<long> m_nowMs;
    private readonly Func<string> m_vendorId;
    private int m_nextKey;
    private long m_sessionStart = -1;
    private long m_sessionEnd = -1;

    internal static string PlatformName() =>
        OperatingSystem.IsAndroid() ? "android"
        : OperatingSystem.IsIOS() ? "ios"
        : OperatingSystem.IsWindows() ? "windows"
        : OperatingSystem.IsMacOS() ? "osx"
        : OperatingSystem.IsLinux() ? "linux"
        : "desktop";

    public AnalyticsManager(EngineLog log, Func<long> nowMs, Func<string> vendorId)
    {
        m_log = log;
        m_nowMs = nowMs;
        m_vendorId = vendorId;
    }

    public string? SessionId { get; private set; }

    public void AddProvider(IAnalyticsProvider provider) => m_providers.Add(provider);

    /// <summary>The install event, once per installation, then the first session.</summary>
    public void Start(SaveDataManager store)
    {
        if (!store.GetBool(BucketAnalytics.KEY_SENT_PLAYER_INSTALL_EVENT, null, false))
        {
            AddEvent(new ServiceSchema("player_install", ("game_device_platform", PLATFORM), ("game_device_version", VERSION)));
            store.SetBool(BucketAnalytics.KEY_SENT_PLAYER_INSTALL_EVENT, null, true);
        }
        OnResume();
    }

    public void AddEvent(BaseSchema schema)
    {
        switch (schema)
        {
            case OpenSchema open:
                open.MarkNewInstance();
                m_openByType.TryAdd(open.GetType(), open);
                break;
            default:
                Log(schema);
                break;
        }
    }

    /// <summary>Keeps the event open under the next key; −1 when that key is somehow still in use.</summary>
    public int AddEventWithKey(OpenSchema schema)
    {
        int key = m_nextKey++;
        if (m_openByKey.ContainsKey(key))
        {
            return -1;
        }
        schema.MarkNewInstance();
        m_openByKey[key] = schema;
        return key;
    }

    public T GetOrJoinEventWithKey<T>(int key) where T : OpenSchema, new()
    {
        if (m_openByKey.TryGetValue(key, out var open) && open is T t)
        {
            return t;
        }
        var made = new T();
        m_openByKey[key] = made;
        return made;
    }

    public T GetOrJoinEvent<T>() where T : OpenSchema, new()
    {
        if (m_openByType.TryGetValue(typeof(T), out var open))
        {
            return (T)open;
        }
        var made = new T();
        m_openByType[typeof(T)] = made;
        return made;
    }

    public void CloseEventWithKey<T>(int key) where T : OpenSchema
    {
        if (m_openByKey.Remove(key, out var open))
        {
            Log(open);
        }
    }

    public void CloseEvent<T>() where T : OpenSchema
    {
        if (m_openByType.Remove(typeof(T), out var open))
        {
            Log(open);
        }
    }

    /// <summary>Pause: the session-end event, then every open event (by type, then by key), then the providers flush.</summary>
    public void OnSuspend()
    {
        m_sessionEnd = m_nowMs();
        AddEvent(new ServiceSchema("app_session", ("app_action_context", SessionState.ENDED.ToString())));
        Flush();
    }

    /// <summary>Resume: the session goes on within two minutes of the last pause, else a new id; then the session-start event.</summary>
    public void OnResume()
    {
        long now = m_nowMs();
        bool continues = SessionId != null && (m_sessionStart >= 0 || m_sessionEnd >= 0) && m_sessionEnd >= m_sessionStart &&
                         now - m_sessionEnd <= SessionContinuesWithinMs;
        if (!continues)
        {
            SessionId = NewSessionId(m_vendorId(), now);
        }
        m_sessionStart = now;
        AddEvent(new ServiceSchema("app_session", ("app_action_context", SessionState.STARTED.ToString())));
    }

    public void Flush()
    {
        foreach (var open in m_openByType.Values.ToArray())
        {
            Log(open);
        }
        foreach (var open in m_openByKey.Values.ToArray())
        {
            Log(open);
        }
        m_openByType.Clear();
        m_openByKey.Clear();
        foreach (var p in m_providers)
        {
            try
            {
                p.Flush();
            }
            catch (Exception ex)
            {
                m_log.Error($"Analytics: provider {p.GetType().Name} failed to flush: {ex.Message}");
            }
        }
    }

    /// <summary>MD5 of the vendor id followed by the epoch milliseconds, as 32 upper-case hex digits.</summary>
    public static string NewSessionId(string vendorId, long nowMs) =>
        Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(vendorId + nowMs.ToString(CultureInfo.InvariantCulture))));

    private void Log(BaseSchema schema)
    {
        foreach (var p in m_providers)
        {
            try
            {
                p.Log(schema.EventName, schema.Data);
            }
            catch (Exception ex)
            {
                m_log.Error($"Analytics: provider {p.GetType().Name} failed on '{schema.EventName}': {ex.Message}");
            }
        }
    }
}

/// <summary>The facade's analytics access.</summary>
public sealed class AnalyticsAccess(AnalyticsManager manager)
{
    public AnalyticsManager Manager => manager;

    public void AddEvent(BaseSchema schema) => manager.AddEvent(schema);
    public int AddEventWithKey(OpenSchema schema) => manager.AddEventWithKey(schema);
    public T GetOrJoinEventWithKey<T>(int key) where T : OpenSchema, new() => manager.GetOrJoinEventWithKey<T>(key);
    public T GetOrJoinEvent<T>() where T : OpenSchema, new() => manager.GetOrJoinEvent<T>();
    public void CloseEventWithKey<T>(int key) where T : OpenSchema => manager.CloseEventWithKey<T>(key);
    public void CloseEvent<T>() where T : OpenSchema => manager.CloseEvent<T>();
}

/// <summary>Keeps the most recent events in memory, for the developer overlay and tests.</summary>
public sealed class RecentEventsProvider : IAnalyticsProvider
{
    private const int Kept = 200;
    private readonly Queue<(string Name, Dictionary<string, object> Parameters)> m_events = new();

    public IReadOnlyCollection<(string Name, Dictionary<string, object> Parameters)> Events => m_events;

    public void Log(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        m_events.Enqueue((eventName, new Dictionary<string, object>(parameters)));
        while (m_events.Count > Kept)
        {
            m_events.Dequeue();
        }
    }

    public void Flush() { }
}

/// <summary>Queues events in the store's analytics bucket until something sends them on; keeps the newest 100.</summary>
public sealed class LocalStorageProvider(SaveDataManager store) : IAnalyticsProvider
{
    private const int Kept = 100;

    public void Log(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        var queue = store.GetList<string>(BucketAnalyticsProviderLocalStorage.KEY_ITEM_JSON, null);
        queue.Add(JsonUtility.ToJson(new Dictionary<string, object>(parameters) { ["event_name"] = eventName }));
        if (queue.Count > Kept)
        {
            queue.RemoveRange(0, queue.Count - Kept);
        }
        store.SetList(BucketAnalyticsProviderLocalStorage.KEY_ITEM_JSON, null, queue);
        store.SetInt(BucketAnalyticsProviderLocalStorage.KEY_ITEM_COUNT, null, queue.Count);
    }

    public void Flush() { }
}
