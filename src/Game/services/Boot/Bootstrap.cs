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
        Canopy.InitialiseGameCoreCanopy(new HVLoadManager());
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
        Canopy.InitialiseCoreCanopy(new CoreAccess(m_store, input));
    }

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

    protected override void OnApplicationPause(bool paused)
    {
        CoreEvents.SendApplicationPauseHighPriority(paused);
        m_useStats?.OnApplicationPause(paused);
        m_store?.DoOnApplicationPause(paused);
        CoreEvents.SendApplicationPauseLowPriority(paused);
    }

    protected override void OnApplicationQuit()
    {
        CoreEvents.SendApplicationQuitHighPriority();
        m_store?.DoOnApplicationQuit();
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
