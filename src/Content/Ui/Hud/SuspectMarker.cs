using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Ui.Hud;

/// <summary>
/// Gives the suspect's car a marker at the screen's edge while it drives out of view: registered when the car
/// appears, removed when it crashes (the camera then frames it) or goes.
/// </summary>
public sealed class SuspectMarker : Component
{
    public OnScreenIndicators? m_indicators;

    private ScannableCar? m_tracked;
    private bool m_registered;

    public bool Tracking => m_registered;

    protected override void Update()
    {
        if (!IsAlive(m_indicators))
        {
            return;
        }
        var car = PursuitTarget.Current();
        if (car != m_tracked)
        {
            Release();
            m_tracked = car;
            if (car != null && !car.IsCrashed)
            {
                m_indicators!.AddTarget(car.SceneObject);
                m_registered = true;
            }
        }
        else if (car != null && car.IsCrashed)
        {
            Release();
        }
    }

    private void Release()
    {
        if (m_registered && m_tracked != null)
        {
            m_indicators!.RemoveTarget(m_tracked.SceneObject);
        }
        m_registered = false;
    }
}
