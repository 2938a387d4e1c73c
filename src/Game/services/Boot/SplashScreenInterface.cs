using Searchlight.Engine;

namespace HVCore;

/// <summary>
/// The splash: the logo fades in and out over the splash length while a settings timer runs; the main scene is
/// asked for at the first of the timer running out or the fade ending, and becomes the scene once the fade has
/// ended. Then the splash closes and the splash-completed event is raised. The settings timer keeps running after
/// that until it runs out.
/// </summary>
public sealed class SplashScreenInterface : Component
{
    public string m_mainSceneName = "MainScene";
    public float m_splashLength = 1.6f;
    public ObjectTemplate? m_splashTemplate;
    public bool m_waitForCanvasChange;

    private HVLoadManager? m_loadManager;
    private HVLoadGameSettings? m_settingsTimer;
    private SceneObject? m_splashObject;
    private CanvasGroup? m_fadeGroup;
    private float m_fadeTime;
    private bool m_loadStarted;
    private bool m_fadeFinished;
    private bool m_completed;

    public bool IsCompleted => m_completed;

    public void Initialise(Bootstrap boot)
    {
        m_loadManager = Canopy.Instance.GameCore?.LoadManager;
        int boots = boot.UseStats?.BootCount ?? 1;
        m_settingsTimer = new HVLoadGameSettings(boots < 2 ? 2.5f : 1f, OnSettingsTimerRanOut);
        m_loadManager?.Register(m_settingsTimer);
        if (m_splashTemplate != null)
        {
            m_splashObject = m_splashTemplate.Instantiate();
            SceneObject.DontDestroyOnLoad(m_splashObject);
            m_fadeGroup = m_splashObject.GetComponentInChildren<CanvasGroup>(includeInactive: true);
            if (m_fadeGroup != null)
            {
                m_fadeGroup.Alpha = 0f;
            }
        }
        m_loadManager?.Register(this);
    }

    protected override void Update()
    {
        if (m_settingsTimer == null)
        {
            return;
        }
        // The settings wait runs to its end whether or not the splash has already closed: a short splash must not
        // cut it off before the game-loaded report.
        m_settingsTimer.Tick(Time.UnscaledDeltaTime);
        if (m_completed)
        {
            return;
        }
        m_fadeTime += Time.UnscaledDeltaTime;
        if (m_fadeGroup != null)
        {
            m_fadeGroup.Alpha = LogoAlpha(m_fadeTime / MathF.Max(m_splashLength, 0.01f));
        }
        if (!m_fadeFinished && m_fadeTime >= m_splashLength)
        {
            m_fadeFinished = true;
            StartLoad();
        }
        if (m_fadeFinished && m_loadStarted)
        {
            Complete();
        }
    }

    /// <summary>In over the first quarter, held, out over the last quarter.</summary>
    internal static float LogoAlpha(float t) =>
        t <= 0f ? 0f : t < 0.25f ? t / 0.25f : t < 0.75f ? 1f : t < 1f ? (1f - t) / 0.25f : 0f;

    private void OnSettingsTimerRanOut()
    {
        Bootstrap.Current?.OnGameSettingsWaitEnded();
        m_loadManager?.Unregister(m_settingsTimer!);
        StartLoad();
    }

    private void StartLoad() => m_loadStarted = true;

    private void Complete()
    {
        m_completed = true;
        World.Scenes.LoadScene(m_mainSceneName, LoadSceneMode.Single);
        if (m_splashObject != null)
        {
            SceneObject.Destroy(m_splashObject);
        }
        if (m_waitForCanvasChange)
        {
            CoreEvents.OnCanvasChanged += OnCanvasChanged;
        }
        else
        {
            Finish();
        }
    }

    private void OnCanvasChanged()
    {
        CoreEvents.OnCanvasChanged -= OnCanvasChanged;
        Finish();
    }

    private void Finish()
    {
        m_loadManager?.Unregister(this);
        CoreEvents.SendOnSplashScreenCompleted();
    }

    protected override void OnDestroy() => CoreEvents.OnCanvasChanged -= OnCanvasChanged;
}

/// <summary>The game-settings timer: counts real time down, at most 1/30 s a frame, and calls its action once at zero.</summary>
public sealed class HVLoadGameSettings(float seconds, Action ranOut)
{
    private float m_remaining = seconds;
    private bool m_done;

    public float Remaining => m_remaining;

    public void Tick(float unscaledDelta)
    {
        if (m_done)
        {
            return;
        }
        m_remaining -= MathF.Min(unscaledDelta, 1f / 30f);
        if (m_remaining <= 0f)
        {
            m_done = true;
            ranOut();
        }
    }
}
