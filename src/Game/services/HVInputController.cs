using HVGameplay;
using Searchlight.Engine;

namespace HVCore;

/// <summary>
/// Pointer state gated by the service layer: per finger, pressed, held and released this frame, all answering
/// false while an input-stopping pop-up is open or an interstitial is marked as showing.
/// Samples in its update and clears the per-frame flags in its late update.
/// </summary>
public sealed class HVInputController : Component
{
    private bool[] m_held = [];
    private bool[] m_pressed = [];
    private bool[] m_released = [];
    private readonly List<object> m_stoppingPopUps = new();
    private List<Type> m_popUpsToStopInput = new();

    public bool m_stopInputDuringAds = true;

    /// <summary>Nothing in this system shows interstitials, but the mark is honoured.</summary>
    public bool InterstitialShowing { get; set; }

    public int FingerCount => m_held.Length;

    protected override void Awake()
    {
        CoreEvents.OnPopUpShown += OnPopUpShown;
        CoreEvents.OnPopUpClosed += OnPopUpClosed;
    }

    protected override void OnDestroy()
    {
        CoreEvents.OnPopUpShown -= OnPopUpShown;
        CoreEvents.OnPopUpClosed -= OnPopUpClosed;
    }

    public void Initialise(int maxFingerCount, bool stopInputDuringAds, IEnumerable<Type> popUpsToStopInput)
    {
        int n = Math.Max(0, maxFingerCount);
        m_held = new bool[n];
        m_pressed = new bool[n];
        m_released = new bool[n];
        m_stopInputDuringAds = stopInputDuringAds;
        m_popUpsToStopInput = popUpsToStopInput.ToList();
        m_stoppingPopUps.Clear();
    }

    /// <summary>A pop-up opened: one whose class is listed stops input until it closes.</summary>
    public void OnPopUpShown(object popUp)
    {
        if (m_popUpsToStopInput.Contains(popUp.GetType()) && !m_stoppingPopUps.Contains(popUp))
        {
            m_stoppingPopUps.Add(popUp);
        }
    }

    public void OnPopUpClosed(object popUp)
    {
        m_stoppingPopUps.Remove(popUp);
        InterstitialShowing = false;
    }

    public bool GetMouseButtonDown(int i) => Allowed(i) && m_pressed[i];
    public bool GetMouseButton(int i) => Allowed(i) && m_held[i];
    public bool GetMouseButtonUp(int i) => Allowed(i) && m_released[i];

    protected override void Update()
    {
        var input = World.Input;
        for (int i = 0; i < m_held.Length; i++)
        {
            // The engine has one pointer; further fingers never press.
            m_pressed[i] = i == 0 && input.Down;
            m_held[i] = i == 0 && input.Held;
            m_released[i] = i == 0 && input.Up;
        }
    }

    protected override void LateUpdate()
    {
        Array.Clear(m_pressed);
        Array.Clear(m_released);
    }

    private bool Allowed(int i) => i >= 0 && i < m_held.Length && !InterstitialShowing && m_stoppingPopUps.Count == 0;
}
