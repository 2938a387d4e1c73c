using HVAnalytics.Analytics;
using HVAudio;
using HVAudio.Interface;
using HVCore.Interface;
using HVCore.SaveData;
using HVHaptics.Haptics;
using Searchlight.Engine;

namespace HVCore;

/// <summary>
/// Starts the service layer in the first scene, before the game's main scene: the store, the core and game-core
/// access, the stand-in services, the splash; then passes pause and quit on. One per world; a second copy
/// removes its object.
/// </summary>
public sealed class Bootstrap : Component
{
    public SaveDataInterface? m_saveDataInterface;
    public CoreInputInterface? m_inputSettings;

    /// <summary>The game's audio interface; unset, the one on the boot object is used (none: the audio manager stays empty).</summary>
    public AudioInterface? m_audioInterface;

    /// <summary>Objects that must start after the service layer; switched on at the end of the start-up.</summary>
    public List<SceneObject> m_startAfterBoot = new();

    /// <summary>The wall clock, for install time and session stamps; a fixed one in tests.</summary>
    public Func<long> m_clock = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private SaveDataManager? m_store;
    private UseStatsManager? m_useStats;
    private AnalyticsManager? m_analytics;

    public SaveDataManager? Store => m_store;
    public UseStatsManager? UseStats => m_useStats;

    public static Bootstrap? Current => World.Current.State<BootRegistry>().Boot;

    protected override void Awake()
    {
        var registry = World.State<BootRegistry>();
        if (registry.Boot != null && !registry.Boot.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        registry.Boot = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        StartUp();
    }

    private void StartUp()
    {
        StartCore();
        HVServer.GameSettingsLoader.StartIfConfigured(World);
        Canopy.InitialiseGameCoreCanopy(new HVLoadManager());
        StartAnalytics();
        Canopy.InitialiseGDPRCanopy();
        Canopy.InitialiseAttributionCanopy();
        StartSplash();
        Canopy.InitialiseAdsCanopy();
        Canopy.InitialiseCrossPromotionCanopy();
        Canopy.InitialiseRatingCanopy();
        StartAudio();
        StartHaptics();
        foreach (var obj in m_startAfterBoot)
        {
            obj.SetActive(true);
        }
    }

    private void StartCore()
    {
        m_store = new SaveDataManager(World.Settings, World.Log);
        m_store.Initialise(m_saveDataInterface);
        m_store.WarmUp();
        m_useStats = new UseStatsManager(m_store, m_clock);
        var deviceSettings = new SceneObject("DeviceSettingsManager");
        SceneObject.DontDestroyOnLoad(deviceSettings);
        HVInputController? input = null;
        if (m_inputSettings != null)
        {
            var inputObject = new SceneObject("HVInputController");
            SceneObject.DontDestroyOnLoad(inputObject);
            input = inputObject.AddComponent<HVInputController>(c =>
                c.Initialise(m_inputSettings.m_maxFingerCount, m_inputSettings.m_stopInputDuringAds, m_inputSettings.m_popUpsToStopInput));
        }
        Canopy.InitialiseCoreCanopy(new CoreAccess(m_store, input, new Network.NetworkSettingsManager()));
    }

    private void StartAnalytics()
    {
        var store = m_store!;
        if (store.GetString(BucketDevice.KEY_VENDOR_ID, null, string.Empty).Length == 0)
        {
            store.SetString(BucketDevice.KEY_VENDOR_ID, null, DeviceServices.Current.DeviceId);
        }
        m_analytics = new AnalyticsManager(World.Log, m_clock, () => store.GetString(BucketDevice.KEY_VENDOR_ID, null, string.Empty));
        m_analytics.AddProvider(new RecentEventsProvider());
        m_analytics.AddProvider(new LocalStorageProvider(store));
        Canopy.InitialiseAnalyticsCanopy(m_analytics);
        m_analytics.Start(store);
    }

    /// <summary>After every start-up step: the first boot of an installation announces the player.</summary>
    protected override void Start()
    {
        if (m_useStats?.BootCount == 1)
        {
            m_analytics?.AddEvent(PlayerCreated());
        }
    }

    private ServiceSchema PlayerCreated()
    {
        var device = DeviceServices.Current;
        int width = World.Input.ScreenWidth;
        int height = World.Input.ScreenHeight;
        float dpi = device.ScreenDpi;
        float diagonal = dpi > 0f ? MathF.Sqrt(width * (float)width + height * (float)height) / dpi : 0f;
        return new ServiceSchema("player_created",
            ("game_device_platform", AnalyticsManager.PLATFORM),
            ("game_device_version", AnalyticsManager.VERSION),
            ("game_device_model", System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString()),
            ("game_device_os", System.Runtime.InteropServices.RuntimeInformation.OSDescription),
            ("game_device_screen_dpi", dpi),
            ("game_device_screen_height", height),
            ("game_device_screen_width", width),
            ("game_device_system_memory", device.SystemMemorySize),
            ("game_device_processor_type", System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture + " × " + Environment.ProcessorCount),
            ("game_segment_id", string.Empty),
            ("game_device_screen_size", diagonal),
            ("game_device_type", diagonal > 6.75f ? "TABLET" : "MOBILE"));
    }

    /// <summary>The game-settings wait is over: reports whether the game's server sent settings by then.</summary>
    internal void OnGameSettingsWaitEnded() =>
        m_analytics?.AddEvent(new ServiceSchema("game_loaded", ("game_boot_count", m_useStats?.BootCount ?? 0),
            ("game_settings_received", HVGameSettings.GameSettings.ServerGameSettings.For(World).Received)));

    private void StartAudio()
    {
        var audio = new AudioManager();
        audio.Initialise(m_audioInterface ?? GetComponent<AudioInterface>());
        Canopy.InitialiseAudioCanopy(audio);
    }

    /// <summary>The haptics manager on its own persistent object beside the boot object.</summary>
    private void StartHaptics()
    {
        var obj = new SceneObject("Haptics", Transform.Parent);
        SceneObject.DontDestroyOnLoad(obj);
        var haptics = obj.AddComponent<HapticsManager>();
        haptics.Initialise();
        Canopy.InitialiseHapticsCanopy(haptics);
    }

    private void StartSplash()
    {
        var splash = GetComponent<SplashScreenInterface>();
        if (splash != null)
        {
            splash.Initialise(this);
        }
        else
        {
            CoreEvents.SendOnSplashScreenCompleted();
        }
    }

    /// <summary>Play statistics: one more play, stored at once (saved with the next save).</summary>
    public void RecordNewPlay() => m_useStats?.RecordNewPlay();

    /// <summary>
    /// After every frame's updates: progress, coins, upgrades or switches changed in this frame are saved now, so a
    /// crash or kill loses at most what the write still running was putting on disk.
    /// </summary>
    protected override void LateUpdate() => m_store?.SavePlayerDataInBackground();

    protected override void OnApplicationPause(bool paused)
    {
        CoreEvents.SendApplicationPauseHighPriority(paused);
        m_useStats?.OnApplicationPause(paused);
        if (paused)
        {
            m_analytics?.OnSuspend();
        }
        else
        {
            m_analytics?.OnResume();
        }
        m_store?.DoOnApplicationPause(paused);
        CoreEvents.SendApplicationPauseLowPriority(paused);
    }

    protected override void OnApplicationQuit()
    {
        CoreEvents.SendApplicationQuitHighPriority();
        m_store?.DoOnApplicationQuit();
        m_analytics?.Flush();
        CoreEvents.SendApplicationQuitLowPriority();
    }

    protected override void OnDestroy()
    {
        var registry = World.State<BootRegistry>();
        if (registry.Boot == this)
        {
            registry.Boot = null;
        }
    }

    public sealed class BootRegistry
    {
        public Bootstrap? Boot { get; set; }
    }
}
