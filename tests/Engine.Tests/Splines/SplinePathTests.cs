/*
 * Checks a spline's geometry against shapes whose answers are known: straight lines, a quarter
 * circle, a square and paths with coincident points. Relative positions run from 0 to 1 evenly by
 * arc length, and the tests convert them to points, tangents and distances and back through
 * nearest-point searches. Local queries ignore the object's transform, while world queries apply
 * it. Edits to control points are gathered up and take effect at the next query or late update,
 * which raises Refreshed once. A HeadlessHost is created before any spline, as splines are
 * components on scene objects.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Splines;

public class SplinePathTests
{
    // Handle length of the usual four-segment cubic approximation of a circle: 4/3 · tan(π/8) per unit radius.
    private const float CircleHandle = 0.5522847f;

    /// <summary>
    /// The tolerance is a distance between points, so one limit covers all three axes together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Handles are offsets from their own point. At the start the outgoing one runs along +z, and
    /// at the end the incoming one sits on the +x side, so both are tangent to the circle.
    /// </summary>
    private static SplinePath QuarterCircle(float radius, Transform? parent = null)
    {
        // From (r, 0, 0) round to (0, 0, r) about the origin, in the ground plane.
        var spline = new SceneObject("Arc", parent).AddComponent<SplinePath>();
        var a = spline.AddPoint(new Vector3(radius, 0, 0));
        var b = spline.AddPoint(new Vector3(0, 0, radius));
        a.HandleOut = new Vector3(0, 0, radius * CircleHandle);
        b.HandleIn = new Vector3(radius * CircleHandle, 0, 0);
        return spline;
    }

    [Fact]
    public void StraightLineHasItsLengthEvenPointsAndNearestPositions()
    {
        _ = new HeadlessHost();
        // Unevenly spaced points on one line: relative positions must still be even along the length.
        var spline = SplinePath.CreateBezier("Line", [Vector3.Zero, new Vector3(1, 0, 0), new Vector3(10, 0, 0)]);

        Assert.Equal(10f, spline.Length, 3);
        // A quarter of the length is x = 2.5, already on the second segment. Sharing the range
        // equally between the two segments would put it on the first, short one.
        AssertNear(new Vector3(2.5f, 0, 0), spline.GetWorldPoint(0.25f), 1e-3f);
        AssertNear(new Vector3(5f, 0, 0), spline.GetWorldPoint(0.5f), 1e-3f);
        AssertNear(Vector3.UnitX, spline.GetWorldTangent(0.8f), 1e-4f);

        // The query point drops straight onto the line at x = 3, which is 0.3 of the length. The
        // two below project beyond the ends and are held to 0 and 1.
        Assert.Equal(0.3f, spline.GetNearestRelativePosition(new Vector3(3, 5, 0)), 4);
        Assert.Equal(0f, spline.GetNearestRelativePosition(new Vector3(-4, 1, 0)), 4);
        Assert.Equal(1f, spline.GetNearestRelativePosition(new Vector3(25, -2, 3)), 4);
    }

    [Fact]
    public void QuarterCircleWithExplicitHandlesHasTheArcLengthAndShape()
    {
        _ = new HeadlessHost();
        var spline = QuarterCircle(10f);

        // A quarter of the circumference at radius 10 is 5π, about 15.71. The cubic only
        // approximates a circle, hence the loose tolerance.
        Assert.Equal(MathF.PI * 5f, spline.Length, 0.01f);
        float c = 10f * MathF.Sqrt(0.5f);
        AssertNear(new Vector3(c, 0, c), spline.GetLocalPoint(0.5f), 0.01f);
        AssertNear(new Vector3(-MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)), spline.GetLocalTangent(0.5f), 1e-3f);
        AssertNear(Vector3.UnitZ, spline.GetLocalTangent(0f), 1e-4f);
        AssertNear(-Vector3.UnitX, spline.GetLocalTangent(1f), 1e-4f);

        // A point outside the arc at 30° from the start lies closest to a third of the way along.
        var outside = new Vector3(MathF.Cos(MathF.PI / 6f), 0, MathF.Sin(MathF.PI / 6f)) * 14f;
        Assert.Equal(1f / 3f, spline.GetNearestRelativePosition(outside), 0.003f);
    }

    [Fact]
    public void AutomaticHandlesThroughPointsOnAnArcFollowTheCircle()
    {
        _ = new HeadlessHost();
        // Seven points 15 degrees apart cover the quarter circle. No handles are given, so the
        // shape between the points comes from the automatic ones.
        var points = Enumerable.Range(0, 7)
            .Select(i => i * MathF.PI / 12f)
            .Select(a => new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 10f);
        var spline = SplinePath.CreateBezier("Arc", points);

        Assert.Equal(MathF.PI * 5f, spline.Length, MathF.PI * 5f * 0.01f);
        for (float u = 0f; u <= 1f; u += 0.05f)
        {
            var p = spline.GetLocalPoint(u);
            // Measures the distance from the centre in the ground plane, so a bulge or dent
            // between control points shows as a radius other than 10.
            Assert.Equal(10f, new Vector2(p.X, p.Z).Length(), 0.05f);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 0.25f)]
    [InlineData(7.5f, 0.75f)]
    [InlineData(10f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(15f, 1f)]
    public void DistanceAndRelativePositionConvertBothWaysAndClamp(float distance, float relative)
    {
        _ = new HeadlessHost();
        var spline = SplinePath.CreateBezier("Line", [Vector3.Zero, new Vector3(0, 0, 4), new Vector3(0, 0, 10)]);

        Assert.Equal(relative, spline.DistanceToRelative(distance), 4);
        // Distances outside the line are clamped on the way in, so the round trip returns the
        // clamped value: 15 becomes 1 and comes back as 10.
        Assert.Equal(Math.Clamp(distance, 0f, 10f), spline.RelativeToDistance(spline.DistanceToRelative(distance)), 3);
        Assert.Equal(spline.Length, spline.RelativeToDistance(1.7f));
        Assert.Equal(0f, spline.RelativeToDistance(-0.2f));
    }

    [Fact]
    public void WorldQueriesFollowAMovedRotatedAndScaledParent()
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5, 1, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0); // +x turns to -z
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var spline = SplinePath.CreateBezier("Line", [Vector3.Zero, new Vector3(10, 0, 0)], parent: parent.Transform);

        // Length stays in the spline's local units. The world length is 20, which is this value
        // times WorldScale.
        Assert.Equal(10f, spline.Length, 3);
        Assert.Equal(2f, spline.WorldScale, 5);
        AssertNear(new Vector3(5, 0, 0), spline.GetLocalPoint(0.5f), 1e-3f);
        // Local (5, 0, 0) is scaled to (10, 0, 0), turned to (0, 0, -10) and moved by (5, 1, 0).
        AssertNear(new Vector3(5, 1, -10), spline.GetWorldPoint(0.5f), 1e-3f);
        AssertNear(Vector3.UnitX, spline.GetLocalTangent(0.5f), 1e-4f);
        AssertNear(-Vector3.UnitZ, spline.GetWorldTangent(0.5f), 1e-4f);
        // In the world the line runs from z = 0 to z = -20 at x = 5, so z = -14 is 14 / 20 of the
        // way.
        Assert.Equal(0.7f, spline.GetNearestRelativePosition(new Vector3(8, 1, -14)), 4);

        // Moving the parent later moves the world answers with it.
        parent.Transform.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 0, -10), spline.GetWorldPoint(0.5f), 1e-3f);
    }

    [Fact]
    public void ClosedSplineRunsBackToItsFirstPoint()
    {
        _ = new HeadlessHost();
        var spline = SplinePath.CreateBezier("Square",
            [Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4)], closed: true);
        spline.Interpolation = SplineInterpolation.Linear;

        // Closing adds a segment from the last point to the first: four points give four segments,
        // where an open path would have three.
        Assert.Equal(4, spline.SegmentCount);
        Assert.Equal(16f, spline.Length, 3);
        // 0.875 of 16 units is 14, which is 2 units down the closing edge from (0, 0, 4) towards
        // the origin.
        AssertNear(new Vector3(0, 0, 2), spline.GetLocalPoint(0.875f), 1e-3f);
        AssertNear(-Vector3.UnitZ, spline.GetLocalTangent(0.875f), 1e-4f);
        // Near the start corner, the point on the closing edge is found from either side of u = 0.
        Assert.Equal(0.99375f, spline.GetNearestRelativePosition(new Vector3(-1, 0, 0.1f)), 4);
    }

    [Fact]
    public void ExplicitHandlesShapeTheEndsOfABridge()
    {
        _ = new HeadlessHost();
        var spline = new SceneObject("- Bridge").AddComponent<SplinePath>();
        spline.Interpolation = SplineInterpolation.Bezier;
        var start = spline.AddPoint(Vector3.Zero);
        var end = spline.AddPoint(new Vector3(10, 0, 10));
        start.AutoHandles = false;
        // Has to be set before end's automatic handles are switched off, because the handle that
        // end keeps is aimed at start's handle point, here (0, 0, 5).
        start.HandleOut = Vector3.UnitZ * 5f;
        end.AutoHandles = false;
        // The incoming handle lies on the -x side of the point, so the path arrives travelling
        // along +x.
        end.HandleIn = -Vector3.UnitX * 5f;

        AssertNear(Vector3.UnitZ, spline.GetWorldTangent(0f), 1e-4f);
        AssertNear(Vector3.UnitX, spline.GetWorldTangent(1f), 1e-4f);
        AssertNear(new Vector3(10, 0, 10), spline.GetWorldPoint(1f), 1e-4f);
        // Switching automatic handles off kept the handle that was not set: the automatic one it had then,
        // aimed half-way to the start's handle point (so its incoming handle was (-5, 0, -2.5)).
        Assert.Equal(new Vector3(5, 0, 2.5f), end.HandleOut);
    }

    [Fact]
    public void RefreshedIsRaisedOnceForABatchOfChangesAndTheTableFollows()
    {
        var host = new HeadlessHost();
        var spline = SplinePath.CreateBezier("Line", [Vector3.Zero, new Vector3(10, 0, 0)]);
        int refreshes = 0;
        spline.Refreshed += _ => refreshes++;
        Assert.Equal(10f, spline.Length, 3);
        // The Length query above may itself have caused a refresh, so counting starts again from a
        // table that is up to date.
        refreshes = 0;

        spline.AddPoint(new Vector3(20, 0, 0));
        spline.ControlPoints[2].Position = new Vector3(30, 0, 0);
        // Neither edit raises the event by itself. The Length query that follows rebuilds the
        // table once for both.
        Assert.Equal(0, refreshes);
        Assert.Equal(30f, spline.Length, 3);
        Assert.Equal(1, refreshes);
        _ = spline.GetWorldPoint(0.5f);
        // Neither another query nor a whole frame raises the event when nothing has changed since
        // the last refresh.
        host.Step();
        Assert.Equal(1, refreshes);

        // A change nobody queries is still reported, in the frame's late update.
        spline.ControlPoints[0].Position = new Vector3(-10, 0, 0);
        host.Step();
        Assert.Equal(2, refreshes);
    }

    [Fact]
    public void PointsOnTopOfEachOtherAddNoLengthAndThePathRunsOnPastThem()
    {
        _ = new HeadlessHost();
        var spline = new SceneObject("Kinked").AddComponent<SplinePath>();
        spline.Interpolation = SplineInterpolation.Linear;
        spline.AddPoint(Vector3.Zero);
        spline.AddPoint(new Vector3(10, 0, 0));
        spline.AddPoint(new Vector3(10, 0, 0));
        spline.AddPoint(new Vector3(10, 0, 10));

        // The two legs of 10 units count, and the doubled point between them adds nothing.
        Assert.Equal(20f, spline.Length, 3);
        // Half-way lies exactly where the stretch of no length sits.
        AssertNear(new Vector3(10, 0, 0), spline.GetWorldPoint(0.5f), 1e-4f);
        AssertNear(Vector3.UnitX, spline.GetWorldTangent(0.49f), 1e-4f);
        // 0.52 of 20 units is 10.4, so the point lies 0.4 into the second leg. Likewise 0.48 is
        // 9.6, still on the first.
        AssertNear(new Vector3(10, 0, 0.4f), spline.GetWorldPoint(0.52f), 1e-3f);
        AssertNear(Vector3.UnitZ, spline.GetWorldTangent(0.52f), 1e-4f);
        AssertNear(new Vector3(9.6f, 0, 0), spline.GetWorldPoint(0.48f), 1e-3f);
        AssertNear(new Vector3(10, 0, 10), spline.GetWorldPoint(1f), 1e-4f);

        // The table follows a moved point.
        spline.ControlPoints[3].Position = new Vector3(10, 0, 30);
        Assert.Equal(40f, spline.Length, 3);
        // The last leg is now 30 units, so half of 40 is 10 units past the corner, where half-way
        // used to be the corner itself.
        AssertNear(new Vector3(10, 0, 10), spline.GetWorldPoint(0.5f), 1e-3f);
    }

    [Fact]
    public void SplinesWithoutLengthAnswerSafely()
    {
        _ = new HeadlessHost();
        var empty = new SceneObject("Empty").AddComponent<SplinePath>();
        var single = SplinePath.CreateBezier("One", [new Vector3(1, 2, 3)]);

        Assert.Equal(0f, empty.Length);
        Assert.Equal(Vector3.Zero, empty.GetWorldPoint(0.5f));
        // With no length there is nothing to divide by, so any distance maps to 0.
        Assert.Equal(0f, empty.DistanceToRelative(5f));
        // A single point answers for every relative position. It has no direction either, so the
        // tangent falls back to +z.
        Assert.Equal(new Vector3(1, 2, 3), single.GetWorldPoint(0.7f));
        Assert.Equal(Vector3.UnitZ, single.GetWorldTangent(0.7f));
        Assert.Equal(0f, single.GetNearestRelativePosition(Vector3.One));
    }
}
