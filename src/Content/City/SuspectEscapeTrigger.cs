using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// A trigger volume at the end of the suspect's road: the suspect's car reaching it has escaped, and the stage is
/// lost. Fires once.
/// </summary>
public sealed class SuspectEscapeTrigger : Component
{
    public bool m_fired;

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_fired)
        {
            return;
        }
        var car = other.GetComponent<ScannableCar>() ?? other.AttachedRigidbody?.GetComponent<ScannableCar>();
        if (car == null)
        {
            return;
        }
        m_fired = true;
        if (!GameManager.Exist)
        {
            World.Log.Warning("The suspect escaped, but no game manager is running to end the stage.");
            return;
        }
        GameManager.Instance!.GameOver();
    }
}
