using HVAnalytics.Analytics;
using HVCore;
using HVCore.UI;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// The game's purchasable upgrades by name: their levels (kept in the store), costs and values, the "upgrades"
/// analytics event on every level-up, and the offline earnings paid through <see cref="OfflineEarningsPopUp"/>.
/// It never charges the bank: the caller pays. The game registers every upgrade, then calls
/// <see cref="Configure"/> once; an operation on a name never registered fails with a missing-key error.
/// <para>
/// Timing: the time-away stamp is written when the application pauses (before the store saves) and when it
/// quits; on resume, and in <see cref="Configure"/>, the time since is checked and, past a minute, paid.
/// </para>
/// </summary>
public sealed class UpgradeManager : Singleton<UpgradeManager>
{
    public const int MIN_TIME_AWAY = 60;
    public const int MAX_TIME_AWAY = 7200;
    public const int MAX_CHANCE_FREE_UPGRADE = 100;
    public const string UPGRADES_EVENT = "upgrades";

    public const string KEY_UPGRADE_LEVEL = "upgrade_manager_upgrade";
    public const string KEY_UPGRADE_DECAY = "upgrade_decay";
    public const string KEY_WHILE_AWAY_TIME_STAMP = "while_away_time_stamp";

    public delegate void UpgradeDelegate(string upgradeName);

    /// <summary>The handler lists of one world.</summary>
    private sealed class Handlers
    {
        public UpgradeDelegate? UpgradeUpgraded;
        public Action? Configured;
    }

    private static Handlers Bus => World.Current.State<Handlers>();

    public static event UpgradeDelegate? UpgradeUpgraded
    {
        add => HandlerList.Add(ref Bus.UpgradeUpgraded, value);
        remove => HandlerList.Remove(ref Bus.UpgradeUpgraded, value);
    }

    public static event Action? Configured
    {
        add => HandlerList.Add(ref Bus.Configured, value);
        remove => HandlerList.Remove(ref Bus.Configured, value);
    }

    /// <summary>The wall clock in whole seconds since the Unix epoch; a fixed one in tests.</summary>
    public Func<long> m_clock = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private readonly Dictionary<string, int> m_upgradeIndex = new();
    private readonly List<int> m_upgradeLevel = new();
    private readonly List<UpgradeData> m_upgradeData = new();
    private readonly List<bool> m_hintsActive = new();
    private int m_nUpgrades;
    private string m_offlineEarningsKey = string.Empty;
    private bool m_hasOfflineEarnings;
    private float m_minTimeAway = MIN_TIME_AWAY;
    private float m_maxTimeAway = MAX_TIME_AWAY;
    private bool m_initialised;
    private bool m_listening;
    private string m_lastUpgrade = string.Empty;

    public static void SendUpgradeUpgraded(string upgradeName) => Bus.UpgradeUpgraded?.Invoke(upgradeName);
    public static void SendConfigured() => Bus.Configured?.Invoke();

    public IReadOnlyCollection<string> UpgradeNames => m_upgradeIndex.Keys;

    protected override void Init() { }

    protected override void Awake()
    {
        base.Awake();
        if (!IsDestroyed && !m_listening)
        {
            m_listening = true;
            CoreEvents.OnApplicationPauseHighPriority += OnPauseChanged;
            CoreEvents.OnApplicationQuitHighPriority += OnQuitting;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_listening)
        {
            m_listening = false;
            CoreEvents.OnApplicationPauseHighPriority -= OnPauseChanged;
            CoreEvents.OnApplicationQuitHighPriority -= OnQuitting;
        }
    }

    public void Register(string name, UpgradeData upgradeData, int defaultLevel)
    {
        if (m_upgradeIndex.ContainsKey(name))
        {
            throw new ArgumentException($"The upgrade '{name}' is registered already.", nameof(name));
        }
        int level = Halvern.GetInt(KEY_UPGRADE_LEVEL, defaultLevel, name);
        if (level < 0)
        {
            // Levels only grow from 0; a negative one is a damaged store, read as a fresh upgrade.
            World.Log.Warning($"The stored level {level} of the upgrade '{name}' is negative; it counts as level 0.");
            level = 0;
        }
        m_upgradeIndex.Add(name, m_nUpgrades);
        m_upgradeLevel.Add(level);
        m_upgradeData.Add(upgradeData);
        m_hintsActive.Add(false);
        m_nUpgrades++;
    }

    public void RegisterOfflineEarnings(string name, UpgradeData upgradeData, int defaultLevel)
    {
        m_offlineEarningsKey = name;
        m_hasOfflineEarnings = true;
        m_minTimeAway = MIN_TIME_AWAY;
        m_maxTimeAway = MAX_TIME_AWAY;
        Register(name, upgradeData, defaultLevel);
    }

    public void Configure()
    {
        m_initialised = true;
        if (m_hasOfflineEarnings)
        {
            CheckOfflineEarnings();
        }
        SendConfigured();
    }

    public int GetLevel(string name) => m_upgradeLevel[Index(name)];

    public long GetCost(string name, int level, float multiplier) => Data(name).GetCost(Level(name, level), multiplier);

    public string GetCostFormatted(string name, int level, float multiplier) => Data(name).GetFormattedCost(Level(name, level), multiplier);

    public string GetValueFormatted(string name, int level) => Data(name).GetFormattedValue(Level(name, level));

    public float GetValue(string name, int level)
    {
        var data = Data(name);
        float v = data.GetValue(Level(name, level), capped: true);
        if (data.CanDecay())
        {
            v = Math.Clamp(v - Halvern.GetFloat(KEY_UPGRADE_DECAY, 0f, name), data.GetDecayMin(), data.GetDecayMax());
        }
        return v;
    }

    public UpgradeData GetUpgradeData(string name) => Data(name);
    public string GetName(string name) => Data(name).GetName();
    public int GetOrder(string name) => Data(name).GetOrder();
    public int GetGamesPlayedThisBootForVideoReward(string name) => Data(name).GetGamesPlayedThisBootForVideoReward();
    public int GetAttemptsWhilstAvailableBeforeUpgradeHint(string name) => Data(name).GetAttemptsWhilstAvailableBeforeUpgradeHint();
    public int GetFreeUpgradeAfterUpgradingChance(string name) => Data(name).GetFreeUpgradeAfterUpgradingChance();
    public bool GetForceUpdateOnHint(string name) => Data(name).GetForceUpgradeOnHint();
    public bool GetFreeUpgradeAfterUpgrading(string name) => Data(name).GetFreeUpgradeAfterUpgrading();
    public bool IsAtLevelCap(string name) => Data(name).IsAtLevelCap(GetLevel(name));

    /// <summary>Raises the level by one, stores it and reports it; neither checks nor charges the bank, nor checks the cap.</summary>
    public void Upgrade(string name, bool videoReward, string? currencyId, float multiplier)
    {
        int index = Index(name);
        int level = m_upgradeLevel[index];
        int cost = videoReward ? 0 : SaturatingMath.ToInt(m_upgradeData[index].GetCost(level, multiplier));
        int newLevel = level == int.MaxValue ? level : level + 1;
        m_upgradeLevel[index] = newLevel;
        Halvern.SetInt(KEY_UPGRADE_LEVEL, newLevel, name);
        SendUpgradeUpgraded(name);
        SendUpgradeAnalytics(name, videoReward, newLevel, cost, currencyId);
        m_lastUpgrade = name;
    }

    public void TryDecay(string name)
    {
        var data = Data(name);
        if (!data.CanDecay())
        {
            return;
        }
        float v = data.GetValue(GetLevel(name), capped: true);
        float d = Halvern.GetFloat(KEY_UPGRADE_DECAY, 0f, name);
        if (data.GetDecayMin() < v - d)
        {
            Halvern.SetFloat(KEY_UPGRADE_DECAY, d + data.GetDecayValue(), name);
            Halvern.Save();
        }
    }

    public void SetUpgradeHintActive(string name, bool active) => m_hintsActive[Index(name)] = active;

    public bool AreAllHintsActive() => m_hintsActive.TrueForAll(h => h);

    public string GetLastUpgradeType() => m_lastUpgrade;

    public void LastUpgradePurchasedForVideo(string type)
    {
        if (m_lastUpgrade == type)
        {
            m_lastUpgrade = string.Empty;
        }
    }

    public void ResetOfflineTime() => Halvern.SetInt(KEY_WHILE_AWAY_TIME_STAMP, Now());

    public void EnableOfflineEarnings(bool enabled) => m_hasOfflineEarnings = enabled;

    public void ResetAll()
    {
        foreach (var (name, index) in m_upgradeIndex)
        {
            Halvern.SetInt(KEY_UPGRADE_LEVEL, 0, name);
            m_upgradeLevel[index] = 0;
        }
    }

    /// <summary>
    /// Seconds away since the stored stamp. A missing, unreadable or non-positive stamp counts as no time away,
    /// and so does a stamp in the future (the clock was moved back).
    /// </summary>
    public long SecondsAway()
    {
        long now = m_clock();
        long stamp = Halvern.GetInt(KEY_WHILE_AWAY_TIME_STAMP, (int)Math.Clamp(now, int.MinValue, int.MaxValue));
        return stamp <= 0 ? 0 : now - stamp;
    }

    /// <summary>Away for longer than the minimum, opens the offline-earnings pop-up for the time away (at most the maximum).</summary>
    public void CheckOfflineEarnings()
    {
        long away = SecondsAway();
        if (away <= m_minTimeAway || OfflineEarningsPopUp.IsShowing())
        {
            return;
        }
        var popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.PREFAB_NAME, null);
        popUp?.Configure((int)Math.Min(away, (long)m_maxTimeAway), GetValue(m_offlineEarningsKey, -1));
    }

    private void OnPauseChanged(bool paused)
    {
        if (!m_hasOfflineEarnings || !m_initialised)
        {
            return;
        }
        if (paused)
        {
            ResetOfflineTime();
        }
        else
        {
            CheckOfflineEarnings();
        }
    }

    // Closing the desktop window is where a phone would pause: without a stamp here, time away after a
    // quit would never count.
    private void OnQuitting()
    {
        if (m_hasOfflineEarnings && m_initialised && !OfflineEarningsPopUp.IsShowing())
        {
            ResetOfflineTime();
        }
    }

    private void SendUpgradeAnalytics(string name, bool videoReward, int newLevel, int cost, string? currencyId)
    {
        var analytics = Canopy.Instance.Analytics;
        if (analytics == null)
        {
            return;
        }
        var ev = new GenericEvent();
        ev.SetEventName(UPGRADES_EVENT);
        ev.SetStringParam(0, name);
        ev.SetStringParam(1, name);
        ev.SetBoolParam(0, videoReward);
        ev.SetIntParam(0, newLevel);
        ev.SetIntParam(1, cost);
        ev.SetIntParam(2, SaturatingMath.ToInt(BaseBank.Instance?.Money(currencyId) ?? 0));
        int key = analytics.AddEventWithKey(ev);
        analytics.CloseEventWithKey<GenericEvent>(key);
    }

    private int Now() => (int)Math.Clamp(m_clock(), int.MinValue, int.MaxValue);

    private int Index(string name) =>
        m_upgradeIndex.TryGetValue(name, out int index) ? index : throw new KeyNotFoundException($"No upgrade named '{name}' is registered.");

    private UpgradeData Data(string name) => m_upgradeData[Index(name)];

    private int Level(string name, int level) => level < 0 ? GetLevel(name) : level;
}
