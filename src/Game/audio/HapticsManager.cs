using System.Collections;
using HVCore;
using Searchlight.Engine;

namespace HVHaptics.Haptics;

/// <summary>
/// Vibration feedback: whether the device supports it, the player's switch (read from the store on every use),
/// single taps, timed bursts, and an automatic selection tap whenever a UI control is pressed. Made once by the
/// service layer's boot on its own persistent object and reached through <c>Canopy.Haptics</c> and
/// <c>Halvern.TriggerHaptics</c>. The automatic tap is checked in the late update, after the event system has
/// taken the frame's press.
/// </summary>
public sealed class HapticsManager : Component
{
    public enum HapticType
    {
        SELECTION = 0,
        LIGHT = 1,
        MEDIUM = 2,
        HEAVY = 3,
        NOTIFICATION = 4,
        SUCCESS = 5,
        WARNING = 6,
        FAIL = 7,
    }

    public const string KEY_HAPTIC_ENABLED = "haptic_enabled";
    public const string DONT_TRIGGER_HAPTIC_TAG = "DontTriggerHaptic";

    /// <summary>Makes the back end at <see cref="Initialise"/>; unset, the desktop back end with a view nudge is made.</summary>
    public Func<HapticsManager, HapticsBase?>? m_createBackEnd;

    private HapticsBase? m_haptics;
    private bool m_supported;

    /// <summary>The back end in use, or null when none could be made.</summary>
    public HapticsBase? BackEnd => m_haptics;

    /// <summary>Whether the back end reports support; true when there is no back end.</summary>
    public bool Supported => m_supported;

    /// <summary>
    /// The player's switch, read from the store on every read (default on); writing stores it. It hides the
    /// component's own enabled flag, which stays reachable through a <see cref="Component"/> reference.
    /// </summary>
    public new bool Enabled
    {
        get => Canopy.Instance.Core?.GetBool(KEY_HAPTIC_ENABLED, true) ?? true;
        set
        {
            Canopy.Instance.Core?.SetBool(KEY_HAPTIC_ENABLED, value);
            Canopy.Instance.Analytics?.AddEvent(new HVAnalytics.Analytics.PlayerInteractionSchema("Haptics", HVAnalytics.Analytics.InteractionAction.TOGGLED, value ? 1 : 0));
        }
    }

    /// <summary>Makes the back end and reads its support; a back end that fails to be made leaves none.</summary>
    public void Initialise()
    {
        try
        {
            m_haptics = (m_createBackEnd ?? CreateDesktopBackEnd)(this);
        }
        catch (Exception ex)
        {
            World.Log.Warning($"Haptics: no back end could be made ({ex.Message}).");
            m_haptics = null;
        }
        m_supported = m_haptics?.IsSupported() ?? true;
    }

    /// <summary>One tap, now, when there is a back end, the device is supported and the switch is on.</summary>
    public void Trigger(HapticType type)
    {
        if (m_haptics != null && m_supported && Enabled)
        {
            m_haptics.Trigger(type);
        }
    }

    /// <summary>
    /// Taps <paramref name="hapticBurstAmount"/> times: each tap (the first inside this call) is followed by a wait
    /// of <paramref name="timeBetweenHapticsBurst"/> × r seconds, r uniform in [0, 1) anew each time, in real or
    /// scaled time; <paramref name="onComplete"/> runs after the last wait (at once for no taps). Taps go through
    /// <see cref="Trigger"/>, so the timing and the completion run even when nothing vibrates.
    /// </summary>
    public FrameTask TriggerBurst(int hapticBurstAmount, float timeBetweenHapticsBurst, HapticType hapticType, bool useRealTime, Action? onComplete) =>
        StartTask(Burst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime, onComplete));

    protected override void LateUpdate()
    {
        if (!World.Input.Down || !Enabled)
        {
            return;
        }
        var selected = EventSystem.Current?.SelectedObject;
        if (selected == null || selected.GetComponent<Selectable>() == null || selected.CompareTag(DONT_TRIGGER_HAPTIC_TAG))
        {
            return;
        }
        if (Canopy.Instance.Haptics is { } access)
        {
            access.Trigger(HapticType.SELECTION);
        }
        else
        {
            Trigger(HapticType.SELECTION);
        }
    }

    private IEnumerator Burst(int amount, float timeBetween, HapticType type, bool useRealTime, Action? onComplete)
    {
        // Seeded from the game's clock: bursts vary over a run yet a run replays exactly.
        var clock = World.Clock;
        var random = new Random(unchecked((int)(clock.RealSinceStart * 1000.0) * 31 + clock.FrameCount));
        for (int i = 0; i < amount; i++)
        {
            Trigger(type);
            float wait = timeBetween * (float)random.NextDouble();
            yield return useRealTime ? new WaitForRealSeconds(wait) : new WaitForSeconds(wait);
        }
        onComplete?.Invoke();
    }

    private static HapticsBase CreateDesktopBackEnd(HapticsManager manager) =>
        new HapticsDesktop(manager.SceneObject.AddComponent<ImpulseSource>());
}
