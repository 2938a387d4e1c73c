/*
 * Rides a controller along short splines and checks where it puts its object, frame by frame. Each
 * test creates a HeadlessHost, most with a fixed frame time, then gets a rider from the Rider
 * helper and steps the host, so distance travelled is speed times frame time times frames. The
 * splines are mostly straight lines of round length, which lets positions be worked out by hand.
 * Events, end modes, offsets, changes of spline and the rule that an idle rider is not rewritten
 * are covered this way.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Splines;

public class SplineControllerTests
{
    /// <summary>
    /// The optional configure step runs after the spline and speed are set, so it can override them
    /// or set a start position before the first frame.
    /// </summary>
    private static SplineController Rider(SplinePath spline, float speed, Action<SplineController>? configure = null) =>
        new SceneObject("Rider").AddComponent<SplineController>(c =>
        {
            c.Spline = spline;
            c.Speed = speed;
            configure?.Invoke(c);
        });

    /// <summary>
    /// Starts at the origin and runs along +z, so the world z of a rider on an unmoved line is its
    /// relative position times the length.
    /// </summary>
    private static SplinePath LineAlongZ(float length) =>
        SplinePath.CreateBezier("Road", [Vector3.Zero, new Vector3(0, 0, length)]);

    [Theory]
    [InlineData(SplineDirection.Forward, 0f, 1f)]
    [InlineData(SplineDirection.Reverse, 1f, 0f)]
    public void EndReachedIsRaisedOnceInTheFrameOfArrival(SplineDirection direction, float from, float end)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var rider = Rider(LineAlongZ(10f), 5f, c =>
        {
            c.Direction = direction;
            c.RelativePosition = from;
        });
        var frames = new List<int>();
        rider.EndReached += _ => frames.Add(Time.FrameCount);

        // At 5 units a second and 0.1 seconds a frame, the rider covers 0.5 units a frame. After
        // 19 frames it has gone 9.5 of the 10 units, and it arrives in frame 20.
        host.StepFrames(19);
        Assert.Empty(frames);
        Assert.NotEqual(end, rider.RelativePosition);
        // Runs ten frames beyond the arrival, so an event raised again while the rider rests at
        // the end would be caught.
        host.StepFrames(11);

        Assert.Equal([20], frames);
        Assert.Equal(end, rider.RelativePosition);
        Assert.Equal(new Vector3(0, 0, end * 10f), rider.Transform.Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void SpeedIsInWorldUnitsPerSecondOfScaledTime(float timeScale)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var rider = Rider(LineAlongZ(100f), 5f);
        host.World.Clock.TimeScale = timeScale;

        // RunFor counts unscaled time: two seconds at a time scale of 0.5 move the rider for one
        // scaled second, which is 5 units.
        host.RunFor(2f);

        Assert.Equal(10f * timeScale, rider.Transform.Position.Z, 3);
    }

    [Fact]
    public void SpeedOnAScaledSplineIsStillInWorldUnits()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var parent = new SceneObject("Scaled");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var spline = SplinePath.CreateBezier("Road", [Vector3.Zero, new Vector3(0, 0, 10)], parent: parent.Transform);
        var rider = Rider(spline, 4f);

        host.RunFor(2f);

        // The line is 10 units long locally but 20 in the world. Two seconds at speed 4 cover 8
        // world units, and 8 / 20 is 0.4.
        Assert.Equal(8f, rider.Transform.Position.Z, 3);
        Assert.Equal(0.4f, rider.RelativePosition, 4);
    }

    [Theory]
    [InlineData(SplineDirection.Forward, 2f, 0f)]
    [InlineData(SplineDirection.Reverse, -2f, 180f)]
    public void LateralOffsetIsToTheRightOfTravelAndTheObjectFacesIt(SplineDirection direction, float x, float yaw)
    {
        var host = new HeadlessHost();
        var rider = Rider(LineAlongZ(100f), 1f, c =>
        {
            c.Direction = direction;
            c.RelativePosition = 0.5f;
            c.LateralOffset = 2f;
        });

        host.Step();

        // The side follows the travel, not the spline: heading along +z, right is +x, but in
        // reverse the rider faces -z with a yaw of 180 and its right is -x.
        Assert.Equal(x, rider.Transform.Position.X, 4);
        Assert.Equal(yaw, rider.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void LoopWrapsAndPingPongTurnsRoundReportingEachEnd()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var loop = Rider(LineAlongZ(10f), 5f, c => c.EndMode = SplineEndMode.Loop);
        var bounce = Rider(LineAlongZ(10f), 5f, c => c.EndMode = SplineEndMode.PingPong);
        int loops = 0, bounces = 0;
        loop.EndReached += _ => loops++;
        bounce.EndReached += _ => bounces++;

        host.StepFrames(50); // 25 units of travel

        // 25 units are two and a half lengths of the line. The looping rider passes the end at 10
        // and 20 and stands at 5. The bouncing one turns at the far end at 10 and at the start at
        // 20, so it is also at 5, heading forward again.
        Assert.Equal(2, loops);
        Assert.Equal(0.5f, loop.RelativePosition, 4);
        Assert.Equal(2, bounces);
        Assert.Equal(0.5f, bounce.RelativePosition, 4);
        Assert.Equal(SplineDirection.Forward, bounce.Direction);
    }

    [Fact]
    public void AHandlerCanSwitchSplinesAtTheEndAndTravelGoesOnFromThere()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var bridge = LineAlongZ(5f);
        var road = SplinePath.CreateBezier("Road", [new Vector3(0, 0, 5), new Vector3(10, 0, 5)]);
        var rider = Rider(bridge, 5f);
        int ends = 0;
        void OnEnd(SplineController c)
        {
            ends++;
            // Unsubscribes first, so reaching the end of the next spline does not call this
            // handler again.
            c.EndReached -= OnEnd;
            // The relative position is set while the old spline is still assigned and must carry
            // over to the new one, where 0.2 of 10 units is (2, 0, 5).
            c.RelativePosition = 0.2f;
            c.Spline = road;
        }
        rider.EndReached += OnEnd;

        // The bridge is 5 units long, so the tenth frame reaches its end. The pose in that same
        // frame must already be on the road.
        host.StepFrames(10);
        Assert.Equal(1, ends);
        Assert.Same(road, rider.Spline);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 5), rider.Transform.Position) < 1e-4f);

        host.StepFrames(2);
        Assert.Equal(3f, rider.Transform.Position.X, 4);
    }

    [Fact]
    public void ADisabledControllerLeavesTheObjectAlone()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var rider = Rider(LineAlongZ(10f), 5f);
        host.StepFrames(2);
        rider.Enabled = false;
        rider.Transform.Position = new Vector3(3, 3, 3);

        host.StepFrames(5);

        // The hand-set position stays, and progress stays at the 1 unit covered in the first two
        // frames.
        Assert.Equal(new Vector3(3, 3, 3), rider.Transform.Position);
        Assert.Equal(0.1f, rider.RelativePosition, 4);
    }
    [Fact]
    public void AControllerStandingStillLeavesItsObjectAloneUntilSomethingItPlacesFromChanges()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var road = LineAlongZ(10f);
        var parent = new SceneObject("Lane");
        var rider = Rider(road, 0f, c => c.RelativePosition = 0.5f);
        rider.Transform.SetParent(parent.Transform);
        host.Step();
        Assert.Equal(new Vector3(0, 0, 5), rider.Transform.Position);

        // Clearing the flag by hand turns it into a detector: any write to the transform in the
        // next frames would set it again.
        rider.Transform.HasChanged = false;
        host.StepFrames(3);
        Assert.False(rider.Transform.HasChanged);

        // Makes one change, runs one frame, and expects the rider back at its place on the road,
        // facing the way it travels. The tangent always points along the spline, so it is negated
        // for reverse travel.
        void PlacedAgain(Action change, Vector3 expected)
        {
            change();
            host.Step();
            Assert.Equal(expected, rider.Transform.Position);
            var facing = rider.Transform.Rotation.Rotate(Vector3.UnitZ);
            var travel = road.GetWorldTangent(0.5f) * (rider.Direction == SplineDirection.Reverse ? -1f : 1f);
            Assert.Equal(0f, Vector3.Distance(travel, facing), 5);
        }

        PlacedAgain(() => rider.Transform.Position = new Vector3(3, 3, 3), new Vector3(0, 0, 5));
        PlacedAgain(() => rider.Transform.Rotation = Rotation.Euler(0, 90, 0), new Vector3(0, 0, 5));
        // Moving the parent carries the rider off the road although its local pose is unchanged,
        // so a check of local values alone would miss this.
        PlacedAgain(() => parent.Transform.Position = new Vector3(0, 4, 0), new Vector3(0, 0, 5));
        PlacedAgain(() => road.Transform.Position = new Vector3(2, 0, 0), new Vector3(2, 0, 5));
        // The changes accumulate. Stretching the road to 20 units puts its middle at z = 10, while
        // x = 2 remains from the road's own move above.
        PlacedAgain(() => road.ControlPoints[1].Position = new Vector3(0, 0, 20), new Vector3(2, 0, 10));
        PlacedAgain(() => rider.LateralOffset = 1f, new Vector3(3, 0, 10));
        // The offset of 1 lies to the right of travel, so turning round moves the rider from x = 3
        // to x = 1.
        PlacedAgain(() => rider.Direction = SplineDirection.Reverse, new Vector3(1, 0, 10));
    }

    [Fact]
    public void EveryPoseIsTheSplinesOwnPointWhereverTheLastOneWas()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var curve = SplinePath.CreateBezier("Curve", [Vector3.Zero, new Vector3(10, 0, 10), new Vector3(0, 0, 20), new Vector3(10, 0, 30)]);
        var kinked = new SceneObject("Kinked").AddComponent<SplinePath>();
        kinked.Interpolation = SplineInterpolation.Linear;
        foreach (var p in new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 10), new Vector3(10, 0, 10) })
        {
            // The repeated point gives a segment of zero length exactly half-way along the 20
            // units, which is where the jumps to 0.5 below land.
            kinked.AddPoint(p);
        }
        var rider = Rider(curve, 7f, c => c.EndMode = SplineEndMode.Loop);

        void AssertOnSpline()
        {
            var spline = rider.Spline!;
            // Exact equality is meant: the pose must be what a fresh query gives, whatever
            // position the rider held before.
            Assert.Equal(spline.GetWorldPoint(rider.RelativePosition), rider.Transform.Position);
        }

        for (int i = 0; i < 60; i++)
        {
            host.Step();
            AssertOnSpline();
        }
        // Jumps back and forth, onto a spline with a table of another size, onto the stretch of no length and past it.
        foreach (float jump in new[] { 0.1f, 0.9f, 0.5f })
        {
            rider.RelativePosition = jump;
            // Places the object at once, without waiting for a frame, so no travel is added to the
            // position just set.
            rider.ApplyPose();
            AssertOnSpline();
        }
        rider.Spline = kinked;
        // With no speed, the steps below place the rider without moving it on from the position
        // assigned.
        rider.Speed = 0f;
        foreach (float at in new[] { 0.95f, 0.5f, 0.5f, 0.49f, 0.51f, 0f, 1f })
        {
            rider.RelativePosition = at;
            host.Step();
            AssertOnSpline();
        }
    }
}
