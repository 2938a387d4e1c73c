/*
 * Checks the two things that can happen to a traffic car: braking when the slowdown event is sent,
 * and being knocked off its road into free physics. The constructor lays a ground slab beneath a
 * straight road, and Car places a driving car on it and runs one frame. xUnit creates a new
 * instance for each test, so host, road and ground are new each time, while the event bus and the
 * tunables are static. Tests then send the event or call PhysicsOffRoad and advance the host by
 * seconds.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Traffic;

/// <summary>Raises the static bus, so runs apart from other such tests.</summary>
public sealed class PedestrianCarTests
{
    /// <summary>
    /// Fields are initialised from top to bottom, so the world exists before the road is created.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly SplinePath m_road = SplinePath.CreateBezier("Road", [new Vector3(0, 0, 0), new Vector3(0, 0, 500)]);

    public PedestrianCarTests()
    {
        // Restores the default tunables, since one test below changes the slowdown rate on the
        // shared instance.
        GenericConfig<ConfigParams>.Instance = new ConfigParams();
        var ground = new SceneObject("Ground");
        // The slab is 1 thick and centred at -0.5, which puts its top at height 0. It reaches from
        // -50 to 550 along Z, past both ends of the road.
        ground.Transform.Position = new Vector3(0, -0.5f, 250);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 600));
    }

    /// <summary>
    /// Starts the car at a tenth of the 500 unit road, about Z = 50, clear of both ends. The fixed
    /// seed makes the random part of a knock repeatable, and the frame at the end lets the
    /// components start before a test uses them.
    /// </summary>
    private PedestrianCar Car(float speed)
    {
        var car = new SceneObject("Traffic car");
        car.AddComponent<SplineController>(c => { c.Spline = m_road; c.Speed = speed; c.RelativePosition = 0.1f; });
        car.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.8f, 1.4f, 4.4f); b.Center = new Vector3(0, 0.8f, 0); });
        car.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var pedestrian = car.AddComponent<PedestrianCar>(p => p.m_randomSeed = 7);
        m_host.Step();
        return pedestrian;
    }

    [Fact]
    public void A_car_at_10_stops_after_2_seconds_at_the_default_rate()
    {
        var car = Car(10f);
        var controller = car.m_splineController!;

        GameplayEvents.SendSlowdownPedestrians();
        Assert.Equal(10f - 5f / 60f, controller.Speed, 3); // the first step runs at once
        // At 5 units per second, a speed of 10 lasts 2 s. Stopping the run just short of that
        // leaves a small positive speed, and the last three frames must bring it to exactly 0, not
        // below.
        m_host.RunFor(2f - 3f / 60f);
        Assert.True(controller.Speed > 0f);
        m_host.RunFor(3f / 60f);

        Assert.Equal(0f, controller.Speed);
        float z = car.Transform.Position.Z;
        m_host.RunFor(0.5f);
        Assert.Equal(z, car.Transform.Position.Z, 4);
    }

    [Fact]
    public void The_slowdown_rate_comes_from_the_tunables_and_follows_the_time_scale()
    {
        // At a rate of 10 the car needs 1 s of game time, which is 2 s of running at half time
        // scale. After 1.5 s it still has speed left; after 2.1 s it has none.
        GenericConfig<ConfigParams>.Instance!.pedestrianSlowdownSpeed = 10f;
        Time.TimeScale = 0.5f;
        var car = Car(10f);

        GameplayEvents.SendSlowdownPedestrians();
        m_host.RunFor(1.5f);
        Assert.True(car.m_splineController!.Speed > 0f);
        m_host.RunFor(0.6f);

        Assert.Equal(0f, car.m_splineController.Speed);
    }

    [Fact]
    public void A_destroyed_car_no_longer_hears_the_slowdown()
    {
        var car = Car(10f);
        var controller = car.m_splineController!;
        SceneObject.Destroy(car.SceneObject);
        // Destruction waits for the end of a frame, so one has to pass before the event is sent.
        // The controller reference is kept only to read its unchanged speed.
        m_host.Step();

        GameplayEvents.SendSlowdownPedestrians();

        Assert.Equal(10f, controller.Speed);
    }

    [Fact]
    public void Knocked_off_once_it_flies_away_from_the_hit_and_up_and_a_second_knock_changes_nothing()
    {
        var car = Car(8f);
        var body = car.m_rigidbody!;
        var position = car.Transform.Position;

        // Hit from the left and slightly above. The car must still fly right and upwards, so the
        // height of the hit does not press it down.
        car.PhysicsOffRoad(position + new Vector3(-1, 0.5f, 0));
        var velocity = body.Velocity;
        var spin = body.AngularVelocity;
        // Comes from the opposite side, so if it counted it would visibly change the velocity and
        // spin captured just before.
        car.PhysicsOffRoad(position + new Vector3(1, 0, 0));

        Assert.False(car.m_splineController!.Enabled);
        Assert.False(body.IsKinematic);
        Assert.Equal(velocity, body.Velocity);
        Assert.Equal(spin, body.AngularVelocity);
        // The car was driving along Z at 8, yet its Z speed is about zero: the knock replaces the
        // driving speed instead of adding to it.
        Assert.True(velocity.X > 6f && velocity.Y > 6f && MathF.Abs(velocity.Z) < 1e-3f, $"velocity {velocity}");
        Assert.True(spin.Length() > 0f, "spun");
        Assert.Equal(0f, spin.Z, 3);
        m_host.RunFor(0.3f);
        Assert.True(car.Transform.Position.Y > 1f, "thrown upwards");
    }

    [Fact]
    public void A_knocked_car_comes_to_rest_on_the_ground_and_stays_off_its_road()
    {
        var car = Car(8f);
        var start = car.Transform.Position;

        car.PhysicsOffRoad(start + new Vector3(0, 0, -1));
        m_host.RunFor(8f);
        var body = car.m_rigidbody!;
        var rest = car.Transform.Position;
        // One more second tells rest from slow drift. A car still driven by its road would cover
        // about 8 units in that time.
        m_host.RunFor(1f);

        // Either sign of rest is accepted, as a body may lie still without having been put to
        // sleep.
        Assert.True(body.IsSleeping || body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.True(Vector3.Distance(rest, car.Transform.Position) < 0.02f);
        Assert.InRange(car.Transform.Position.Y, -0.1f, 1.5f);
        Assert.True(car.Transform.Position.Z > start.Z + 1f, "thrown forward, away from a hit behind");
    }
}
