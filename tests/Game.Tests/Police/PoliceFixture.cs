using System.Numerics;
using HVGameplay;
using Searchlight.Content.Police;
using Searchlight.Content.Pursuit;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Police;

/// <summary>
/// A headless world with fresh tunables, a ground, a long straight road along +z and the shipped suspect-car and
/// patrol-car templates. Counts the traffic slow-downs raised in its world and unsubscribes when disposed.
/// </summary>
internal sealed class PoliceFixture : IDisposable
{
    public PoliceFixture(HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        Config = new ConfigParams { policeCar = PoliceCarTemplate.Template, targetCar = SuspectCarTemplate.Template };
        GenericConfig<ConfigParams>.Instance = Config;
        Road = SplinePath.CreateBezier("Road", [new Vector3(0, 0, 0), new Vector3(0, 0, 1000)]);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 500);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 1200));
        GameplayEvents.SlowdownPedestrians += OnSlowdown;
    }

    public HeadlessHost Host { get; }
    public ConfigParams Config { get; }
    public SplinePath Road { get; }
    public int Slowdowns { get; private set; }

    public void Dispose() => GameplayEvents.SlowdownPedestrians -= OnSlowdown;

    private void OnSlowdown()
    {
        Slowdowns++;
    }

    /// <summary>
    /// The shipped suspect car on the road, <paramref name="distance"/> units along it, driving at its cruising speed;
    /// or, with <paramref name="parked"/>, standing there (its controller off).
    /// </summary>
    public ScannableCar Suspect(float distance = 100f, bool parked = false)
    {
        var car = SuspectCarTemplate.Template.Instantiate<ScannableCar>()!;
        car.SetSpline(Road);
        var controller = car.m_splineController!;
        controller.RelativePosition = Road.DistanceToRelative(distance);
        controller.Enabled = !parked;
        car.Transform.Position = Road.GetWorldPoint(controller.RelativePosition);
        return car;
    }

    /// <summary>A shipped patrol car configured on <paramref name="suspect"/>.</summary>
    public PoliceCar Patrol(ScannableCar suspect)
    {
        var patrol = PoliceCarTemplate.Template.Instantiate<PoliceCar>()!;
        patrol.Config(suspect);
        return patrol;
    }

    /// <summary>A traffic car on the road at <paramref name="distance"/>, standing still, with a kinematic body.</summary>
    public PedestrianCar Traffic(float distance, float lateral = 0f)
    {
        var car = new SceneObject("Traffic car");
        car.AddComponent<SplineController>(c =>
        {
            c.Spline = Road;
            c.Speed = 0f;
            c.RelativePosition = Road.DistanceToRelative(distance);
            c.LateralOffset = lateral;
        });
        car.Transform.Position = Road.GetWorldPoint(Road.DistanceToRelative(distance)) + new Vector3(lateral, 0, 0);
        car.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.8f, 1.4f, 4.4f); b.Center = new Vector3(0, 0.8f, 0); });
        car.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        return car.AddComponent<PedestrianCar>(p => p.m_randomSeed = 3);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the scaled seconds it took, or -1 past <paramref name="maxSeconds"/>.</summary>
    public float SecondsUntil(Func<bool> done, float maxSeconds)
    {
        float elapsed = 0f;
        while (elapsed < maxSeconds)
        {
            Host.Step();
            elapsed += Host.FrameTime * Time.TimeScale;
            if (done())
            {
                return elapsed;
            }
        }
        return -1f;
    }
}
