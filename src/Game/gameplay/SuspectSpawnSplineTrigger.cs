using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// A trigger volume on the helicopter's route. The first time the helicopter enters it, the suspect car is made
/// from <see cref="ConfigParams.targetCar"/> under the trigger's top-most ancestor, put on <see cref="m_spline"/>,
/// handed to the helicopter as its target, and the helicopter banks. Once only.
/// </summary>
public sealed class SuspectSpawnSplineTrigger : Component
{
    public SplinePath? m_spline;
    public bool m_triggered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_triggered)
        {
            return;
        }
        var helicopter = other.GetComponent<Helicopter>();
        if (helicopter == null)
        {
            return;
        }
        var template = GenericConfig<ConfigParams>.Instance!.targetCar;
        if (template == null)
        {
            World.Log.Warning($"The suspect spawn trigger '{SceneObject.Path}' fired, but the tunables have no suspect car template.");
            return;
        }
        var car = template.Instantiate<ScannableCar>(TopMostAncestor());
        if (car == null)
        {
            return;
        }
        if (m_spline != null)
        {
            car.SetSpline(m_spline);
        }
        helicopter.SetTargetCar(car);
        m_triggered = true;
        helicopter.BankAroundCorner();
    }

    private Transform TopMostAncestor()
    {
        var t = Transform;
        while (t.Parent != null)
        {
            t = t.Parent;
        }
        return t;
    }
}
