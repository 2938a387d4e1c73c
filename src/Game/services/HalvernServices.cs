/*
 * Gives game code static one-line access to services held by Canopy.Instance, so callers need no
 * reference to them. Storage, network and pop-up calls go through Core, stage calls go to the
 * progress manager, and plays go to Bootstrap. Setters only forward the value; within this class,
 * Save is what asks the store for a background save. The advertisement calls complete at once:
 * their success and finished callbacks run before the method returns.
 */
using HVCore;

/// <summary>Storage, progress, advertisement and network calls of the toolkit facade.</summary>
public static partial class Halvern
{
    /// <summary>
    /// Resolved on every call. The ! only silences the nullable warning: while Canopy has no core
    /// service, using the result throws a NullReferenceException.
    /// </summary>
    private static CoreAccess Core => Canopy.Instance.Core!;

    public static void Save() => Core.SaveBucketData();

    public static int GetInt(string bucketKey, int defaultValue, string? subKey = null) => Core.GetInt(bucketKey, defaultValue, subKey);
    public static float GetFloat(string bucketKey, float defaultValue, string? subKey = null) => Core.GetFloat(bucketKey, defaultValue, subKey);
    public static bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) => Core.GetBool(bucketKey, defaultValue, subKey);
    public static long GetLong(string bucketKey, long defaultValue, string? subKey = null) => Core.GetLong(bucketKey, defaultValue, subKey);
    /// <summary>
    /// The default comes before the sub-key here and in CoreAccess, while the store takes them the
    /// other way round. Both are strings, so swapping them still compiles but reads a different
    /// entry.
    /// </summary>
    public static string GetString(string bucketKey, string defaultValue, string? subKey = null) => Core.GetString(bucketKey, defaultValue, subKey);
    public static void SetInt(string bucketKey, int value, string? subKey = null) => Core.SetInt(bucketKey, value, subKey);
    public static void SetFloat(string bucketKey, float value, string? subKey = null) => Core.SetFloat(bucketKey, value, subKey);
    public static void SetBool(string bucketKey, bool value, string? subKey = null) => Core.SetBool(bucketKey, value, subKey);
    public static void SetLong(string bucketKey, long value, string? subKey = null) => Core.SetLong(bucketKey, value, subKey);
    public static void SetString(string bucketKey, string value, string? subKey = null) => Core.SetString(bucketKey, value, subKey);
    public static List<T> GetList<T>(string bucketKey, string? subKey = null) => Core.GetList<T>(bucketKey, subKey);
    public static void SetList<T>(string bucketKey, List<T> value, string? subKey = null) => Core.SetList(bucketKey, value, subKey);
    public static Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null) where K : notnull => Core.GetDictionary<K, V>(bucketKey, subKey);
    public static void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> value, string? subKey = null) where K : notnull => Core.SetDictionary(bucketKey, value, subKey);

    /// <summary>Reads the int, adds <paramref name="increment"/>, writes and returns the sum; does not save.</summary>
    public static int IncrementAndSetInt(string bucketKey, int defaultValue = 0, string? subKey = null, int increment = 1)
    {
        // The default is the starting value of the sum, not the result. With no store, a default
        // of 0 and an increment of 1 give 1 on each call, because the write is dropped and the
        // next read falls back to 0.
        int value = GetInt(bucketKey, defaultValue, subKey) + increment;
        SetInt(bucketKey, value, subKey);
        return value;
    }

    /// <summary>
    /// The -1 defaults are passed on as they are; the progress manager decides what they mean.
    /// </summary>
    public static void StartStage(int stageNumber = -1) => Canopy.Instance.GameCore!.ProgressManager.StartStage(stageNumber);
    public static void FailStage(int score = -1, int stageNumber = -1) => Canopy.Instance.GameCore!.ProgressManager.FailStage(score, stageNumber);
    public static bool CompleteStage(int levelSize = 1, int score = -1, int stageNumber = -1) => Canopy.Instance.GameCore!.ProgressManager.CompleteStage(levelSize, score, stageNumber);
    public static int CurrentLevel => Canopy.Instance.GameCore!.ProgressManager.GetCurrentLevel();
    public static int CurrentStage => Canopy.Instance.GameCore!.ProgressManager.GetCurrentStage();

    /// <summary>No advertisement is shown: the reward is granted at once; <paramref name="fail"/> never runs.</summary>
    public static void ShowRewardAd(string location, Action? success, Action? fail = null) => success?.Invoke();

    public static void ShowInterstitialAd(string location, Action? finished = null) => finished?.Invoke();

    public static void EnableBannerAds(bool enabled) { }

    public static bool CheckCanPlay(Action? closeCallback = null) => Core.CheckForConnectionToPlay(closeCallback);

    public static bool IsInAirplaneMode() => Core.IsAirplaneMode();

    public static void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) => Core.ShowPopUpInfo(closedCallback, overrideBodyText);

    public static void ShowRateUs() { }

    /// <summary>Counts one more reward offer on the session's open offer event.</summary>
    public static void IncreaseRewardAdOfferedCount()
    {
        // Without an analytics service, or when no event comes back, the offer is not counted and
        // the call still returns normally.
        var offered = Canopy.Instance.Analytics?.GetOrJoinEvent<HVAnalytics.Analytics.RewardAdOfferedSchema>();
        if (offered != null)
        {
            offered.OfferedCount++;
        }
    }

    /// <summary>Counts a play: plays this boot and the stored total go up by one, and the new-play event is raised.</summary>
    public static void RecordNewPlay() => Bootstrap.Current?.RecordNewPlay();
}
