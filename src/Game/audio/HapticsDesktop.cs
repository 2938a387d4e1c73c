using Searchlight.Engine;

namespace HVHaptics.Haptics;

/// <summary>
/// Vibration on a desktop, which has no motor to speak of: each tap asks the device's own feedback (nothing on a
/// plain desktop) and gives the view a brief nudge, a camera impulse of a few frames whose strength grows with
/// the haptic type. Supported by the same memory rule as a phone.
/// </summary>
public sealed class HapticsDesktop : HapticsBase
{
    /// <summary>Seconds a nudge lasts: about three frames at 60 per second.</summary>
    public const float NUDGE_SECONDS = 0.05f;

    private readonly ImpulseSource? m_nudge;
    private readonly Func<int> m_systemMemoryMb;

    /// <param name="nudge">The impulse source that moves the view; null gives no nudge.</param>
    /// <param name="systemMemoryMb">The device's memory in MB; the device services' figure unless given.</param>
    public HapticsDesktop(ImpulseSource? nudge, Func<int>? systemMemoryMb = null)
    {
        m_nudge = nudge;
        m_systemMemoryMb = systemMemoryMb ?? (() => DeviceServices.Current.SystemMemorySize);
        if (m_nudge != null)
        {
            m_nudge.Duration = NUDGE_SECONDS;
            m_nudge.Amplitude = 0.02f;
            m_nudge.AngularAmplitude = 0.35f;
            m_nudge.Frequency = 30f;
        }
    }

    public override bool IsSupported() => HasEnoughMemory(m_systemMemoryMb());

    public override void Trigger(HapticsManager.HapticType type)
    {
        DeviceServices.Current.Haptics.Perform();
        if (Component.IsAlive(m_nudge))
        {
            m_nudge!.GenerateImpulse(Strength(type));
        }
    }

    /// <summary>How hard a tap of this type nudges the view, 0..1: a selection barely, a failure most.</summary>
    public static float Strength(HapticsManager.HapticType type) => type switch
    {
        HapticsManager.HapticType.SELECTION => 0.35f,
        HapticsManager.HapticType.LIGHT => 0.5f,
        HapticsManager.HapticType.MEDIUM => 0.7f,
        HapticsManager.HapticType.HEAVY => 1f,
        HapticsManager.HapticType.NOTIFICATION => 0.6f,
        HapticsManager.HapticType.SUCCESS => 0.6f,
        HapticsManager.HapticType.WARNING => 0.8f,
        HapticsManager.HapticType.FAIL => 1f,
        _ => 0.5f,
    };
}
