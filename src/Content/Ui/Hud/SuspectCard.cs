using Searchlight.Content.Pursuit;
using Searchlight.Engine;

namespace Searchlight.Content.Ui.Hud;

/// <summary>
/// Tells the player what to chase: when the suspect's car appears, a card names it ("FIND: ORANGE SEDAN") with a
/// swatch of its paint, and stays until the car is scanned.
/// </summary>
public sealed class SuspectCard : Component
{
    public const string PREFIX = "FIND: ";

    public SceneObject? m_card;
    public Text? m_text;
    public Image? m_swatch;

    private ScannableCar? m_shownFor;

    public bool Showing => m_card is { ActiveSelf: true };

    protected override void Awake()
    {
        GameplayEvents.CarScannedEvent += OnCarScanned;
        m_card?.SetActive(false);
    }

    protected override void OnDestroy() => GameplayEvents.CarScannedEvent -= OnCarScanned;

    protected override void Update()
    {
        var car = PursuitTarget.Current();
        if (car == null || car == m_shownFor)
        {
            return;
        }
        m_shownFor = car;
        var description = car.GetComponent<SuspectDescription>();
        if (description == null || m_card == null)
        {
            return;
        }
        if (m_text != null)
        {
            m_text.Value = PREFIX + description.Text;
        }
        if (m_swatch != null)
        {
            m_swatch.Color = description.m_paint;
        }
        m_card.SetActive(true);
    }

    private void OnCarScanned(ScannableCar car)
    {
        if (car.World == World && m_card != null && !m_card.IsDestroyed)
        {
            m_card.SetActive(false);
        }
    }
}
