using Searchlight.Engine;

namespace HVHaptics.Haptics;

/// <summary>
/// Vibration through the Android view that shows the game: every haptic type gives the same virtual-key feedback.
/// The feedback constant and the view are looked up once, at construction.
/// </summary>
public sealed class HapticsAndroid : HapticsBase
{
    public const string HAPTIC_CONSTANTS_CLASS = "android.view.HapticFeedbackConstants";
    public const string VIRTUAL_KEY_FIELD = "VIRTUAL_KEY";
    public const string PLAYER_CLASS = "com.searchlight.player.GamePlayerActivity";
    public const string CURRENT_ACTIVITY_FIELD = "currentActivity";
    public const string PLAYER_VIEW_FIELD = "mPlayerView";
    public const string PERFORM_METHOD = "performHapticFeedback";

    private readonly IAndroidBridge m_bridge;
    private readonly object? m_view;
    private readonly Func<int> m_systemMemoryMb;

    /// <param name="bridge">Calls into the Android runtime.</param>
    /// <param name="systemMemoryMb">The device's memory in MB; the device services' figure unless given.</param>
    public HapticsAndroid(IAndroidBridge bridge, Func<int>? systemMemoryMb = null)
    {
        m_bridge = bridge;
        m_systemMemoryMb = systemMemoryMb ?? (() => DeviceServices.Current.SystemMemorySize);
        HapticFeedbackConstantsKey = bridge.GetStaticIntField(HAPTIC_CONSTANTS_CLASS, VIRTUAL_KEY_FIELD);
        var activity = bridge.GetStaticObjectField(PLAYER_CLASS, CURRENT_ACTIVITY_FIELD);
        m_view = activity == null ? null : bridge.GetObjectField(activity, PLAYER_VIEW_FIELD);
    }

    /// <summary>The Android feedback constant every tap uses.</summary>
    public int HapticFeedbackConstantsKey { get; }

    public override bool IsSupported() => HasEnoughMemory(m_systemMemoryMb());

    public override void Trigger(HapticsManager.HapticType type)
    {
        if (m_view != null)
        {
            m_bridge.CallBoolMethod(m_view, PERFORM_METHOD, HapticFeedbackConstantsKey);
        }
    }
}
