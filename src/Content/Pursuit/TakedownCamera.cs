using Searchlight.Engine;

namespace Searchlight.Content.Pursuit;

/// <summary>
/// Makes the takedown felt: the moment the suspect's car crashes (rammed or its tyres shot), the gameplay camera
/// shakes and leans in for a close look at the wreck. Once per car.
/// </summary>
public sealed class TakedownCamera : Component
{
    /// <summary>The field of view of the close look, in degrees (the scan leaves it at 45).</summary>
    public const float CLOSE_LOOK_FOV = 30f;

    public Helicopter? m_helicopter;
    public float m_impulse = 3f;

    private ScannableCar? m_seenCrash;

    protected override void Update()
    {
        var car = m_helicopter?.TargetCar;
        if (!IsAlive(car) || !car!.IsCrashed || car == m_seenCrash)
        {
            return;
        }
        m_seenCrash = car;
        GetComponent<ImpulseSource>()?.GenerateImpulse(m_impulse);
        GetComponent<GameplayCamera>()?.ZoomTo(CLOSE_LOOK_FOV);
    }
}
