using System.Globalization;
using HVAudio;
using HVCore;
using HVGameplay;
using Searchlight.Content.Sounds;
using Searchlight.Engine;

namespace Searchlight.Content.Ui.Hud;

/// <summary>
/// Warns that the suspect is about to get away: once its car, still on the road, is less than
/// <see cref="WARNING_SECONDS"/> of driving from the end of its road, a banner counts the seconds down and a tick
/// sounds with each new number. The count runs on a <see cref="TimerWidget"/>, started from the road left over the
/// car's speed and set again whenever that forecast moves away from it (a speed boost, a car that slows), so it
/// counts steadily one a second yet still ends when the car would reach the end.
/// </summary>
public sealed class EscapeWarning : Component
{
    public const float WARNING_SECONDS = 8f;
    public const string CAPTION = "SUSPECT GETTING AWAY";

    /// <summary>How far, in seconds, the count may drift from the forecast before it is set again.</summary>
    public const float RESYNC_SECONDS = 0.5f;

    public SceneObject? m_banner;
    public Text? m_count;
    public TimerWidget? m_timer;
    public AudioClipReference? m_tick;

    /// <summary>The whole seconds shown, or −1 while no warning shows.</summary>
    public int SecondsShown { get; private set; } = -1;

    /// <summary>Ticks sounded since creation.</summary>
    public int Ticks { get; private set; }

    protected override void Awake()
    {
        m_tick ??= World.Resources.Load<AudioClipReference>(GameSounds.EscapeWarningPath);
        m_banner?.SetActive(false);
    }

    protected override void Update()
    {
        var car = PursuitTarget.Current();
        float? left = car == null || car.IsCrashed ? null : SecondsToEscape(car);
        if (left is not { } seconds || seconds > WARNING_SECONDS)
        {
            SecondsShown = -1;
            m_banner?.SetActive(false);
            m_timer?.PauseTimer();
            return;
        }
        m_banner?.SetActive(true);
        int whole = CountDown(seconds);
        if (whole == SecondsShown)
        {
            return;
        }
        SecondsShown = whole;
        Ticks++;
        if (Canopy.Instance.Audio != null)
        {
            Halvern.PlayOneShotSFX(m_tick);
        }
    }

    // Starts the timer when the warning appears, sets it again when it strays from the forecast, and returns the
    // whole seconds it shows. Without a timer the forecast itself is shown.
    private int CountDown(float forecast)
    {
        if (m_timer == null)
        {
            int whole = Math.Max(0, (int)MathF.Ceiling(forecast));
            if (m_count != null && whole != SecondsShown)
            {
                m_count.Value = whole.ToString(CultureInfo.InvariantCulture);
            }
            return whole;
        }
        if (SecondsShown < 0)
        {
            m_timer.StartCountDown(forecast, null);
        }
        else if (MathF.Abs(m_timer.GetTime() - forecast) > RESYNC_SECONDS)
        {
            m_timer.AddTime(forecast - m_timer.GetTime());
            m_timer.ResumeTimer();
        }
        return Shown(m_timer.GetTime());
    }

    /// <summary>The number the timer's read-out shows for a time left: the second under way, so 8 until 7 is reached.</summary>
    private static int Shown(float secondsLeft) => (int)MathF.Floor(MathF.Max(0f, secondsLeft)) + 1;

    /// <summary>Seconds until the car reaches the end of its road at its speed now; null for a car off any road.</summary>
    public static float? SecondsToEscape(ScannableCar car)
    {
        var controller = car.m_splineController;
        var road = controller?.Spline;
        if (controller == null || road == null || !controller.Enabled)
        {
            return null;
        }
        float left = (1f - controller.RelativePosition) * road.Length * road.WorldScale;
        return left / MathF.Max(controller.Speed, 0.5f);
    }
}
