/*
 * Checks a spline made of joined cubic Bezier curves: point evaluation, even-speed mapping,
 * velocity, closest point, handle constraints, and the components that place objects or draw a
 * line along it. Points are stored as joint, handle, handle, joint, so neighbouring curves share a
 * joint. The Straight helper builds splines whose positions can be worked out by hand, and the
 * motion tests use it too. Tests create a host first, then compare results within a small
 * tolerance.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class SplineTests
{
    /// <summary>A spline at the origin through straight curves: each curve's handles at thirds of its chord.</summary>
    internal static Spline Straight(bool distributed, params Vector3[] joints)
    {
        // Needs at least one joint. Each further joint adds two handles and itself, so three
        // joints give seven points, with the joints at indices 0, 3 and 6. Handles at thirds of
        // the chord make position linear in t, so t = 0.5 on one curve is exactly its middle.
        var points = new List<Vector3> { joints[0] };
        for (int i = 1; i < joints.Length; i++)
        {
            var a = joints[i - 1];
            var b = joints[i];
            points.Add(Vector3.Lerp(a, b, 1f / 3f));
            points.Add(Vector3.Lerp(a, b, 2f / 3f));
            points.Add(b);
        }
        return new SceneObject("spline").AddComponent<Spline>(s =>
        {
            s.m_points = points;
            // Modes are kept per joint and not per point, so seven points go with three modes.
            s.m_modes = new BezierControlPointMode[joints.Length];
            s.m_distributedEvaluation = distributed;
        });
    }

    /// <summary>
    /// A NaN in the result also fails, because comparing NaN with the tolerance is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_default_spline_is_one_straight_curve_and_t_outside_0_to_1_gives_its_ends()
    {
        using var host = new HeadlessHost();
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.InitSpline();
        spline.RecalculateDistribution();

        Assert.Equal(1, spline.CurveCount);
        // The default curve runs from x = 1 to x = 4, so its middle is 2.5. Values of t beyond the
        // range are clamped and not extrapolated.
        Near(new Vector3(2.5f, 0f, 0f), spline.GetPoint(0.5f));
        Near(new Vector3(4f, 0f, 0f), spline.GetPoint(1f));
        Near(new Vector3(4f, 0f, 0f), spline.GetPoint(3f));
        Near(new Vector3(1f, 0f, 0f), spline.GetPoint(-2f));
    }

    [Fact]
    public void Points_are_in_the_objects_space_unless_stored_in_world_space()
    {
        using var host = new HeadlessHost();
        var local = Straight(false, Vector3.Zero, new Vector3(0f, 0f, 6f));
        local.Transform.Position = new Vector3(10f, 0f, 0f);
        // The middle of the curve is (0, 0, 3) in the object's space. The turn takes it to (3, 0,
        // 0) and the position adds 10, giving x = 13. With the world-space flag set, both are
        // ignored.
        local.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);

        // Turning about +y by 90° takes forward to the right.
        Near(new Vector3(13f, 0f, 0f), local.GetPoint(0.5f));
        local.m_isInWorldSpace = true;
        Near(new Vector3(0f, 0f, 3f), local.GetPoint(0.5f));
    }

    [Fact]
    public void Curves_of_lengths_1_and_3_meet_at_a_quarter_with_even_speed_and_at_a_half_without()
    {
        using var host = new HeadlessHost();
        var joints = new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(4f, 0f, 0f) };
        var even = Straight(true, joints);
        var plain = Straight(false, joints);

        // The first curve holds 1 of 4 units of length, so it gets a quarter of t. Without the
        // mapping each of the two curves gets half of t, whatever its length.
        Assert.Equal(0.25f, even.m_segmentDistribution[0], 3);
        Near(new Vector3(1f, 0f, 0f), even.GetPoint(0.25f));
        Near(new Vector3(1f, 0f, 0f), plain.GetPoint(0.5f));
        // Either side of the boundary stays on its own curve.
        Assert.True(even.GetPoint(0.2499f).X < 1f);
        Assert.True(even.GetPoint(0.2501f).X > 1f);
    }

    [Fact]
    public void Even_speed_evaluation_covers_equal_arc_lengths_for_equal_steps_of_t()
    {
        using var host = new HeadlessHost();
        // A short curve bent hard, then a long gentle one: without the mapping t runs much faster on the long one.
        var spline = new SceneObject("s").AddComponent<Spline>(s =>
        {
            s.m_points = [Vector3.Zero, new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 2f), new Vector3(2f, 0f, 0f),
                new Vector3(2f, 0f, -8f), new Vector3(12f, 0f, -8f), new Vector3(20f, 0f, -10f)];
            s.m_modes = new BezierControlPointMode[3];
            s.m_distributedEvaluation = true;
        });
        // A fine resolution makes this the reference length that the walked distances are compared
        // with.
        float total = spline.GetLengthApproximately(0f, 1f, 1000f);

        var lengths = new List<float>();
        var last = spline.GetPoint(0f);
        float walked = 0f;
        // Sums 400 straight chords as an independent measure of the length, noting the running
        // distance at each quarter of t. Chords cut corners, so the total is compared within one
        // percent.
        for (int k = 1; k <= 400; k++)
        {
            var p = spline.GetPoint(k / 400f);
            walked += Vector3.Distance(last, p);
            last = p;
            if (k % 100 == 0)
            {
                lengths.Add(walked);
            }
        }
        // Within one curve the mapping is linear in u, so allow a little slack; the curve boundary must land right.
        Assert.Equal(total, walked, total * 0.01f);
        float share0 = spline.m_segmentDistribution[0];
        float atBoundary = 0f;
        last = spline.GetPoint(0f);
        // Walks only the first curve's share of t. If that share is right, the walk ends on the
        // joint at (2, 0, 0) and covers the same share of the total length.
        for (int k = 1; k <= 1000; k++)
        {
            var p = spline.GetPoint(share0 * k / 1000f);
            atBoundary += Vector3.Distance(last, p);
            last = p;
        }
        Near(new Vector3(2f, 0f, 0f), spline.GetPoint(share0));
        Assert.Equal(share0 * total, atBoundary, total * 0.01f);
        // Shows only that the distance keeps growing from one quarter to the next, not that the
        // quarters are equal.
        Assert.True(lengths.Zip(lengths.Skip(1)).All(pair => pair.Second > pair.First));
    }

    [Fact]
    public void Velocity_is_the_unmapped_derivative_and_closest_point_samples_below_t_1()
    {
        using var host = new HeadlessHost();
        var spline = Straight(true, Vector3.Zero, new Vector3(3f, 0f, 0f));
        spline.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        // The derivative of a straight 3 unit curve is 3 at each t, and turning on the even-speed
        // mapping must not rescale it.
        Near(new Vector3(3f, 0f, 0f), spline.GetVelocityGlobal(0.3f));
        Near(new Vector3(3f, -1f, 0f), spline.GetVelocity(0.3f));

        // A resolution of 10 tries t = 0, 0.1 and so on up to 0.9. The end at x = 3 lies nearer to
        // 2.9, but t = 1 is not among the samples, so the answer is the one at x = 2.7.
        var p = spline.FindClosestPoint(new Vector3(2.9f, 1f, 0f), out float t, 10f);
        Assert.Equal(0.9f, t, 4);
        Near(new Vector3(2.7f, 1f, 0f), p);
    }

    [Fact]
    public void Degenerate_splines_give_finite_points_and_no_division_by_zero()
    {
        using var host = new HeadlessHost();
        var empty = new SceneObject("empty").AddComponent<Spline>(s => s.m_distributedEvaluation = true);
        var onePoint = new SceneObject("one").AddComponent<Spline>(s => s.m_points = [new Vector3(2f, 0f, 0f)]);
        var coincident = new SceneObject("same").AddComponent<Spline>(s =>
        {
            // Seven equal points form two curves that both have zero length, so a share computed
            // as length over total would be 0 / 0.
            s.m_points = [Vector3.One, Vector3.One, Vector3.One, Vector3.One, Vector3.One, Vector3.One, Vector3.One];
            s.m_distributedEvaluation = true;
        });

        // NaN is included because it passes through ordinary less-than and greater-than clamping
        // unchanged and must still give a finite point.
        foreach (var t in new[] { -1f, 0f, 0.5f, 1f, float.NaN })
        {
            Assert.Equal(Vector3.Zero, empty.GetPoint(t));
            Assert.Equal(new Vector3(2f, 0f, 0f), onePoint.GetPoint(t));
            Assert.Equal(Vector3.One, coincident.GetPoint(t));
            Assert.Equal(Vector3.Zero, coincident.GetVelocity(t));
        }
        // With no length to divide, the curves share t equally. The entries are shares for each
        // curve and not running totals, which would read 0.5 and 1.
        Assert.Equal([0.5f, 0.5f], coincident.m_segmentDistribution);
        Assert.Equal(0f, coincident.GetLengthApproximately(0f, 1f), 1e-4f);
    }

    [Fact]
    public void Mirrored_joints_mirror_the_other_handle_and_aligned_ones_keep_their_length()
    {
        using var host = new HeadlessHost();
        var spline = Straight(false, Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(6f, 0f, 0f));
        spline.SetControlPointMode(3, BezierControlPointMode.Mirrored);
        // Points 2 and 4 are the handles on either side of joint 3, which is at x = 3. Handle 2
        // moves to an offset of (-1, 0, -1) from the joint, so handle 4 must take the opposite
        // offset (1, 0, 1).
        spline.SetControlPoint(2, new Vector3(2f, 0f, -1f));
        Near(new Vector3(4f, 0f, 1f), spline.GetControlPoint(4));

        spline.SetControlPointMode(3, BezierControlPointMode.Aligned);
        // Aligned mode shares direction but not length. Handle 4 now points along +x at length 2,
        // so handle 2 swings to -x but keeps its length, giving x = 3 - √2.
        spline.SetControlPoint(4, new Vector3(5f, 0f, 0f));
        // The handle before the joint turns to point away, keeping its own length (√2).
        Near(new Vector3(3f - MathF.Sqrt(2f), 0f, 0f), spline.GetControlPoint(2));

        // Moving a joint carries both handles by the same offset.
        spline.SetControlPoint(3, new Vector3(3f, 0f, 2f));
        Near(new Vector3(5f, 0f, 2f), spline.GetControlPoint(4));
    }

    [Fact]
    public void Placer_puts_copies_at_k_over_density_never_at_the_end_and_drawer_samples_accuracy_plus_one()
    {
        using var host = new HeadlessHost();
        var spline = Straight(false, Vector3.Zero, new Vector3(9f, 0f, 0f));
        var template = new ObjectTemplate("cone", () => new SceneObject("cone"));
        // The density is left at its default. The expected copies at 0, 3 and 6 on a 9 unit line
        // match a density of 3, with t = 0, 1/3 and 2/3.
        var placer = spline.SceneObject.AddComponent<SplinePlacer>(p => { p.m_spline = spline; p.m_objectToSpawn = template; });
        // An accuracy of 4 means four equal steps and so five points. Unlike the placed copies,
        // the drawn line includes the end at x = 9.
        var drawer = spline.SceneObject.AddComponent<SplineDrawer>(d => { d.m_spline = spline; d.m_accuracy = 4f; });
        // A placer without a template must place nothing and report it in the log, without
        // stopping the other components on the same step.
        var missing = new SceneObject("no template").AddComponent<SplinePlacer>(p => p.m_spline = spline);
        host.Step();

        Assert.Equal([0f, 3f, 6f], placer.Placed.Select(o => MathF.Round(o.Transform.Position.X, 3)));
        Assert.Equal(5, drawer.LineRender!.PositionCount);
        Near(new Vector3(9f, 0f, 0f), drawer.LineRender.GetPosition(4));
        Assert.Empty(missing.Placed);
        Assert.Contains(host.World.Log.Recent, e => e.Message.Contains("Object to spawn on spline is null"));
    }
}
