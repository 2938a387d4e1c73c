/*
 * Holds the access objects through which the game reaches its services, along with the load
 * tracker and the fixed answers for adverts, consent, cross-promotion and rating. Bootstrap calls
 * the initialisers in order, and until one has run its property is null, so callers use
 * null-conditional access. Core must come before game core, which takes the core access at that
 * moment to build the progress manager. All state hangs on the current world's Canopy.
 */
using HVAnalytics.Analytics;
using HVAudio;
using HVGameCore.Progress;
using HVHaptics.Haptics;
using Searchlight.Engine;

namespace HVCore;

/// <summary>
/// The service layer's single entry object: one access object per service area, each set once by its
/// initialiser during the boot and never replaced. One per world (a process runs one world; tests run many).
/// </summary>
public sealed class Canopy
{
    /// <summary>
    /// Looked up at each access, so the result follows whichever world is current; a kept reference
    /// would not.
    /// </summary>
    public static Canopy Instance => World.Current.State<Canopy>();

    public AdsAccess? Ads { get; private set; }
    public AnalyticsAccess? Analytics { get; private set; }
    public AttributionAccess? Attribution { get; private set; }
    public AudioAccess? Audio { get; private set; }
    public CoreAccess? Core { get; private set; }
    public CrossPromotionAccess? CrossPromotion { get; private set; }
    public GDPRAccess? GDPR { get; private set; }
    public GameCoreAccess? GameCore { get; private set; }
    public HapticsAccess? Haptics { get; private set; }
    public RatingAccess? Rating { get; private set; }

    /// <summary>
    /// A second call keeps the first object and ignores its argument.
    /// </summary>
    public static void InitialiseCoreCanopy(CoreAccess core) => Instance.Core ??= core;
    public static void InitialiseAnalyticsCanopy(AnalyticsManager analytics) => Instance.Analytics ??= new AnalyticsAccess(analytics);
    /// <summary>
    /// Reads Core once. If Core is still null, progress stays without a manager for good, because a
    /// later call does not replace it.
    /// </summary>
    public static void InitialiseGameCoreCanopy(HVLoadManager loadManager) => Instance.GameCore ??= new GameCoreAccess(loadManager, Instance.Core);
    /// <summary>
    /// The right side runs only while the property is null, so a repeated call creates no second
    /// reporter, which would count each completed level twice.
    /// </summary>
    public static void InitialiseAttributionCanopy() => Instance.Attribution ??= new AttributionAccess(new AttributionReporter());
    public static void InitialiseAdsCanopy() => Instance.Ads ??= new AdsAccess();
    public static void InitialiseGDPRCanopy() => Instance.GDPR ??= new GDPRAccess();
    public static void InitialiseCrossPromotionCanopy() => Instance.CrossPromotion ??= new CrossPromotionAccess();
    public static void InitialiseRatingCanopy() => Instance.Rating ??= new RatingAccess();
    public static void InitialiseAudioCanopy(AudioManager audioManager) => Instance.Audio ??= new AudioAccess(audioManager);
    public static void InitialiseHapticsCanopy(HapticsManager hapticsManager) => Instance.Haptics ??= new HapticsAccess(hapticsManager);
}

/// <summary>The game-loading manager: tracks who is still loading before the game may show.</summary>
public sealed class HVLoadManager
{
    /// <summary>
    /// A set, so registering the same object twice still needs only one Unregister, and removing an
    /// unknown one does nothing. On a first boot the 2.5 s settings timer outlasts the default 1.6
    /// s splash, so IsLoading stays true after the splash has unregistered.
    /// </summary>
    private readonly HashSet<object> m_loading = new();

    public bool IsLoading => m_loading.Count > 0;

    public void Register(object loader) => m_loading.Add(loader);
    public void Unregister(object loader) => m_loading.Remove(loader);
}

/// <summary>Level progress and the game-loading manager.</summary>
public sealed class GameCoreAccess
{
    public GameCoreAccess(HVLoadManager loadManager, CoreAccess? core)
    {
        LoadManager = loadManager;
        // The wrapper is made even without a core, so callers need not check ProgressManager for
        // null.
        ProgressManager = new ProgressManagerAccess(core == null ? null : new ProgressManager(core));
    }

    public HVLoadManager LoadManager { get; }
    public ProgressManagerAccess ProgressManager { get; }
}

/// <summary>Forwards to the progress manager; without one, calls do nothing and reads answer 0.</summary>
public sealed class ProgressManagerAccess(ProgressManager? manager)
{
    public ProgressManager? Manager => manager;

    public void StartStage(int stage) => manager?.StartStage(stage);
    /// <summary>
    /// Without a manager this is false, which a caller cannot tell from a false given by the
    /// manager itself.
    /// </summary>
    public bool CompleteStage(int levelSize, int score, int stage) => manager?.CompleteStage(levelSize, score, stage) ?? false;
    public void FailStage(int score, int stage) => manager?.FailStage(score, stage);
    public int GetCurrentLevel() => manager?.GetCurrentLevel() ?? 0;
    public int GetCurrentStage() => manager?.GetCurrentStage() ?? 0;
    public void OverrideLevel(int level) => manager?.OverrideLevel(level);
    public void OverrideStage(int stage) => manager?.OverrideStage(stage);
}

/// <summary>No advertisement is ever shown: requests are granted at once.</summary>
public sealed class AdsAccess
{
    public enum Result
    {
        Failed = 0,
        FailedNoInternet = 1,
        Skipped = 2,
        Finished = 3,
    }

    public bool CanShowInterstitialAd() => false;
    public bool CanShowRewardAd() => false;
    public void ShowInterstitialAd(string location, Action? callback) => callback?.Invoke();
    /// <summary>
    /// The callback runs before this method returns, so anything it relies on must be set up before
    /// the call. It reports Finished although CanShowRewardAd is false, so a caller that checks
    /// first never gets here.
    /// </summary>
    public void ShowRewardAd(string location, Action<Result>? callback) => callback?.Invoke(Result.Finished);
    public void ShowBanner() { }
    public void HideBanner() { }
    public bool IsAdShowing() => false;
}

/// <summary>
/// A false HasGivenConsent is not a refusal: no answer was recorded and the rules are reported as
/// not applying.
/// </summary>
public sealed class GDPRAccess
{
    public bool HasGivenConsent() => false;
    public bool HasAnsweredGDPR() => false;
    public bool DoesGDPRApply() => false;
}

public sealed class CrossPromotionAccess
{
    /// <summary>
    /// Agrees with Show, which opens nothing and returns false.
    /// </summary>
    public bool IsAvailable() => false;
    public bool Show() => false;
}

public sealed class RatingAccess
{
    public bool CanShowRateUs() => false;
}

public sealed class AttributionAccess(AttributionReporter reporter)
{
    /// <summary>
    /// Always null, so callers must handle a missing id.
    /// </summary>
    public string? InstallationId => null;

    /// <summary>
    /// Already listening for level completions when it arrives here, since it subscribes in its
    /// constructor. Disposing it is left to others.
    /// </summary>
    public AttributionReporter Reporter => reporter;
}
