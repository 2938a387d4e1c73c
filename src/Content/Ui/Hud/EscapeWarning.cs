using System.Globalization;
using HVAudio;
using HVCore;
using Searchlight.Content.Sounds;
using Searchlight.Engine;

namespace Searchlight.Content.Ui.Hud;

/// <summary>
/// Warns that the suspect is about to get away: once its car, still on the road, is less than
/// <see cref="WARNING_SECONDS"/> of driving from the end of its road, a banner counts the seconds down and a tick
/// sounds with each new number. The count is the road left over the car's speed now, in game time.
/// </summary>
public sealed class EscapeWarning : Component
{
    public const float WARNING_SECONDS = 8f;
    public const string CAPTION = "SUSPECT GETTING AWAY";

    public SceneObject? m_banner;
    public Text? m_count;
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
        var car = PursuitTarget.Of(World);
        float? left = car == null || car.IsCrashed ? null : SecondsToEscape(car);
        if (left is not { } seconds || seconds > WARNING_SECONDS)
        {
            SecondsShown = -1;
            m_banner?.SetActive(false);
            return;
        }
        int whole = Math.Max(0, (int)MathF.Ceiling(seconds));
        m_banner?.SetActive(true);
        if (whole == SecondsShown)
        {
            return;
        }
        SecondsShown = whole;
        if (m_count != null)
        {
            m_count.Value = whole.ToString(CultureInfo.InvariantCulture);
        }
        Ticks++;
        if (Canopy.Instance.Audio != null)
        {
            Halvern.PlayOneShotSFX(m_tick);
        }
    }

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
