using HVCore.Network;
using HVCore.SaveData;
using Searchlight.Engine;

namespace HVCore;

/// <summary>
/// The core services: the persistent store, the network check, consent prompts and the gated pointer.
/// Reads return the caller's default and writes do nothing while the store is missing.
/// </summary>
public sealed class CoreAccess
{
    private SaveDataManager? m_store;
    private HVInputController? m_input;
    private NetworkSettingsManager? m_network;

    public CoreAccess(SaveDataManager? store, HVInputController? input, NetworkSettingsManager? network = null)
    {
        m_store ??= store;
        m_input ??= input;
        m_network ??= network ?? new NetworkSettingsManager();
    }

    public SaveDataManager? Store => m_store;
    public HVInputController? InputController => m_input;
    public NetworkSettingsManager NetworkSettingsManager => m_network!;

    public int GetInt(string key, int defaultValue, string? subKey = null) => m_store?.GetInt(key, subKey, defaultValue) ?? defaultValue;
    public void SetInt(string key, int value, string? subKey = null) => m_store?.SetInt(key, subKey, value);
    public long GetLong(string key, long defaultValue, string? subKey = null) => m_store?.GetLong(key, subKey, defaultValue) ?? defaultValue;
    public void SetLong(string key, long value, string? subKey = null) => m_store?.SetLong(key, subKey, value);
    public float GetFloat(string key, float defaultValue, string? subKey = null) => m_store?.GetFloat(key, subKey, defaultValue) ?? defaultValue;
    public void SetFloat(string key, float value, string? subKey = null) => m_store?.SetFloat(key, subKey, value);
    public bool GetBool(string key, bool defaultValue, string? subKey = null) => m_store?.GetBool(key, subKey, defaultValue) ?? defaultValue;
    public void SetBool(string key, bool value, string? subKey = null) => m_store?.SetBool(key, subKey, value);
    public string GetString(string key, string defaultValue, string? subKey = null) => m_store?.GetString(key, subKey, defaultValue) ?? defaultValue;
    public void SetString(string key, string value, string? subKey = null) => m_store?.SetString(key, subKey, value);
    public List<T> GetList<T>(string key, string? subKey = null) => m_store?.GetList<T>(key, subKey) ?? new List<T>();
    public void SetList<T>(string key, List<T> value, string? subKey = null) => m_store?.SetList(key, subKey, value);
    public Dictionary<K, V> GetDictionary<K, V>(string key, string? subKey = null) where K : notnull => m_store?.GetDictionary<K, V>(key, subKey) ?? new Dictionary<K, V>();
    public void SetDictionary<K, V>(string key, Dictionary<K, V> value, string? subKey = null) where K : notnull => m_store?.SetDictionary(key, subKey, value);
    public void DeleteKey(string key, string? subKey = null) => m_store?.DeleteKey(key, subKey);
    public void SaveBucketData() => m_store?.SaveInBackground();

    /// <summary>Opens the information pop-up; the body is <paramref name="overrideBodyText"/> when given, else its default text.</summary>
    public void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText) => HVCore.UI.CoreUI.ShowPopUpInfo(closedCallback, overrideBodyText);

    /// <summary>No tracking prompt exists on this platform: the callback runs at once.</summary>
    public void TryShowIDFAUsingTimeBomb(Action? callback) => callback?.Invoke();

    /// <summary>True when the internet is not reachable by any network.</summary>
    public bool IsAirplaneMode() => m_network!.IsAirplaneMode();

    /// <summary>Play never waits for a connection; no pop-up opens and the callback is not called.</summary>
    public bool CheckForConnectionToPlay(Action? closeCallback) => m_network!.CheckForConnectionToPlay(closeCallback);

    public bool GetMouseButtonDown(int fingerIndex) => m_input?.GetMouseButtonDown(fingerIndex) ?? false;
    public bool GetMouseButtonUp(int fingerIndex) => m_input?.GetMouseButtonUp(fingerIndex) ?? false;
    public bool GetMouseButton(int fingerIndex) => m_input?.GetMouseButton(fingerIndex) ?? false;
}
