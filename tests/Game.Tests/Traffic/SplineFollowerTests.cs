/*
 * Drives cars onto a straight road running from z 0 to z 100 and checks the bridge spline
 * JoinSpline builds, the hand-over to the road, and the direction kept afterwards. Most tests take
 * a car from Car, call JoinSpline, then step the shared host until the follower has left its
 * bridge. A relative position p on the road lies at z = 100p, which is how the expected numbers
 * are read.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Traffic;

public sealed class SplineFollowerTests
{
    private readonly HeadlessHost m_host = new();
    private readonly SplinePath m_road = SplinePath.CreateBezier("Road", [new Vector3(0, 0, 0), new Vector3(0, 0, 100)]);

    /// <summary>
    /// The controller goes on, with speed and direction set, before the follower, so the follower
    /// has one to use. Every car faces +z, even a reversing one; only the direction argument
    /// differs.
    /// </summary>
    private SplineFollower Car(Vector3 position, SplineDirection direction, float speed = 10f)
    {
        var car = new SceneObject("Car");
        car.Transform.Position = position;
        car.Transform.Rotation = Rotation.LookRotation(Vector3.UnitZ);
        car.AddComponent<SplineController>(c => { c.Speed = speed; c.Direction = direction; });
        return car.AddComponent<SplineFollower>();
    }

    [Fact]
    public void Joining_at_half_from_far_away_bridges_to_the_midpoint_then_drives_on_from_there()
    {
        var follower = Car(new Vector3(40, 0, 10), SplineDirection.Forward);
        // Counted rather than flagged, so the last assertion can show that the callback ran once
        // even after a further frame.
        int switched = 0;

        follower.JoinSpline(m_road, 0.5f, () => switched++);

        var bridge = follower.Bridge!;
        Assert.Equal("- Bridge Spline to [Road]", bridge.Name);
        AssertNear(new Vector3(40, 0, 10), bridge.GetWorldPoint(0f));
        AssertNear(new Vector3(0, 0, 50), bridge.GetWorldPoint(1f));
        AssertNear(Vector3.UnitZ, bridge.GetWorldTangent(1f)); // arrives along the road
        var controller = follower.m_controller!;

        // The gap is about 57 units in a straight line (40 across, 40 along). The time limit ends
        // the wait for a car that never arrives.
        Assert.True(m_host.RunUntil(() => switched > 0, 20f));

        Assert.Same(m_road, controller.Spline);
        Assert.False(follower.m_isOnBridge);
        Assert.Equal(0.5f, controller.RelativePosition, 4);
        m_host.Step();
        Assert.True(bridge.IsDestroyed);
        Assert.True(controller.RelativePosition > 0.5f);
        Assert.True(follower.Transform.Position.Z > 50f);
        Assert.Equal(1, switched);
    }

    [Fact]
    public void A_car_moving_in_reverse_keeps_reversing_on_the_joined_spline()
    {
        var follower = Car(new Vector3(-30, 0, 80), SplineDirection.Reverse);
        bool switched = false;

        follower.JoinSpline(m_road, 0.5f, () => switched = true);

        Assert.Equal(SplineDirection.Forward, follower.m_controller!.Direction); // the bridge is driven forwards
        // In reverse the car will travel towards z 0, so the bridge has to end pointing along −z
        // although it is itself driven forwards.
        AssertNear(-Vector3.UnitZ, follower.Bridge!.GetWorldTangent(1f));
        Assert.True(m_host.RunUntil(() => switched, 20f));
        m_host.RunFor(0.5f);

        Assert.Equal(SplineDirection.Reverse, follower.m_controller.Direction);
        Assert.True(follower.m_isOriginallyBackward);
        Assert.True(follower.m_controller.RelativePosition < 0.5f);
        Assert.True(follower.Transform.Position.Z < 50f);
    }

    [Fact]
    public void A_second_join_replaces_the_bridge()
    {
        var follower = Car(new Vector3(20, 0, 0), SplineDirection.Forward);
        follower.JoinSpline(m_road, 0.9f, null);
        // Held before the second join, because Bridge then refers to the replacement.
        var first = follower.Bridge!;

        follower.JoinSpline(m_road, 0.2f, null);
        m_host.Step();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, follower.Bridge);
        Assert.Equal(0.2f, follower.m_targetPosition, 4);
        Assert.True(m_host.RunUntil(() => !follower.m_isOnBridge, 20f));
        Assert.Same(m_road, follower.m_controller!.Spline);
    }

    /// <summary>
    /// The sideways offset of 15 does not move the nearest point on a straight road. In the second
    /// row z 60 gives 60 / 100 = 0.6, which is inside 0 to 1 and passes unclamped.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.25f, 0.75f, 0.25f)] // nearest is z 10, clamped up to 0.25
    [InlineData(60f, 0f, 1f, 0.6f)]
    public void Joining_without_a_point_takes_the_nearest_clamped(float z, float min, float max, float expected)
    {
        var follower = Car(new Vector3(15, 0, z), SplineDirection.Forward);

        follower.JoinSpline(m_road, min, max, null);

        Assert.Equal(expected, follower.m_targetPosition, 3);
    }

    [Fact]
    public void On_its_first_frame_it_joins_its_controllers_spline_and_adds_a_controller_when_missing()
    {
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(10, 0, 30);
        // Only the spline is set, so the first frame must supply the controller, with speed 5, and
        // start the join. From z 30 the nearest point is 30 / 100 = 0.3.
        var follower = car.AddComponent<SplineFollower>(f => f.m_spline = m_road);

        m_host.Step();

        Assert.NotNull(follower.m_controller);
        Assert.Equal(5f, follower.m_controller!.Speed);
        Assert.True(follower.m_isOnBridge);
        Assert.Equal(0.3f, follower.m_targetPosition, 3);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
