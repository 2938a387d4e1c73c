using System.Collections;
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// A traffic car: drives on its spline controller, is knocked off the road by the suspect and the patrol cars,
/// and slows to a stop when <see cref="GameplayEvents.SlowdownPedestrians"/> is raised. Its body is kinematic
/// while it drives; a knock hands it to physics for good.
/// </summary>
public sealed class PedestrianCar : Component
{
    public const float HIT_FORCE = 7f;

    public SplineController? m_splineController;
    public Rigidbody? m_rigidbody;

    /// <summary>Seed of the random spin a knock gives the car.</summary>
    public int m_randomSeed;

    private Random? m_random;

    protected override void Awake()
    {
        GameplayEvents.SlowdownPedestrians += OnSlowdownPedestrians;
        m_splineController = GetComponent<SplineController>();
        m_rigidbody = GetComponent<Rigidbody>();
    }

    protected override void OnDestroy() => GameplayEvents.SlowdownPedestrians -= OnSlowdownPedestrians;

    /// <summary>
    /// Knocks the car off the road, away from the world point <paramref name="hitPoint"/> and upwards, with a random
    /// spin. Only the first call does anything: it switches the controller off and makes the body dynamic.
    /// </summary>
    public void PhysicsOffRoad(Vector3 hitPoint)
    {
        if (m_splineController == null || !m_splineController.Enabled)
        {
            return;
        }
        m_splineController.Enabled = false;
        if (m_rigidbody == null)
        {
            return;
        }
        m_rigidbody.IsKinematic = false;
        var away = Transform.Position - hitPoint;
        // A hit at the car's own origin has no direction: the car is thrown straight up.
        var n = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
        m_rigidbody.AddForce(new Vector3(HIT_FORCE * n.X, HIT_FORCE, HIT_FORCE * n.Z), ForceMode.Impulse);
        var spin = InsideUnitCircle();
        m_rigidbody.AddTorque(new Vector3(HIT_FORCE * spin.X, HIT_FORCE * spin.Y, 0f), ForceMode.Impulse);
    }

    private void OnSlowdownPedestrians()
    {
        if (IsDestroyed)
        {
            return;
        }
        StartTask(SlowDown());
    }

    private IEnumerator SlowDown()
    {
        while (m_splineController != null && m_splineController.Speed != 0f)
        {
            float rate = GenericConfig<ConfigParams>.Instance!.pedestrianSlowdownSpeed;
            m_splineController.Speed = MoveTowards(m_splineController.Speed, 0f, rate * Time.DeltaTime);
            yield return null;
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private Vector2 InsideUnitCircle()
    {
        m_random ??= new Random(m_randomSeed);
        double angle = m_random.NextDouble() * Math.Tau;
        double radius = Math.Sqrt(m_random.NextDouble());
        return new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)));
    }
}
