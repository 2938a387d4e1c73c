/*
 * Pins down the engine's space conventions: a left-handed frame with x right, y up and z forward,
 * the sense of positive angles, and the order in which Euler angles apply. The first tests rotate
 * known axes and compare directions, and the later ones build on them to check how transforms
 * compose, reparent and order their children. Tests that create scene objects make a HeadlessHost
 * first; those of pure rotation maths need none.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Space;

public class HandednessTests
{
    /// <summary>
    /// Compares by distance, since rotations built from sines and cosines rarely land on exact
    /// values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_the_view_right_and_positive_pitch_tilts_it_down()
    {
        Near(Axis.Right, Rotation.Euler(0, 90, 0).Rotate(Axis.Forward));
        Near(Axis.Down, Rotation.Euler(90, 0, 0).Rotate(Axis.Forward));
        // Seen from the positive end of an axis, positive angles turn clockwise: about +z, up goes to -x.
        Near(Axis.Left, Rotation.Euler(0, 0, 90).Rotate(Axis.Up));
    }

    [Fact]
    public void Cross_products_follow_the_left_handed_frame()
    {
        // The raw cross product has no handedness of its own: x cross y is z in any frame. The
        // operand order used elsewhere must therefore match these results, or a sideways vector
        // points the wrong way.
        Near(Axis.Forward, Vector3.Cross(Axis.Right, Axis.Up));
        // Travelling forward, cross(travel, up) points left.
        Near(Axis.Left, Vector3.Cross(Axis.Forward, Axis.Up));
        Near(Axis.Right, Vector3.Cross(Axis.Up, Axis.Forward));
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = Rotation.Euler(30, 45, 60);
        // In a product the rightmost rotation acts first, so roll about z comes first and yaw
        // about y last. The stepwise version below spells out the same order one rotation at a
        // time.
        var expected = Rotation.AngleAxis(45, Axis.Up) * Rotation.AngleAxis(30, Axis.Right) * Rotation.AngleAxis(60, Axis.Forward);
        var v = new Vector3(0.3f, -0.7f, 0.2f);
        Near(expected.Rotate(v), q.Rotate(v));
        var stepwise = Rotation.AngleAxis(45, Axis.Up).Rotate(Rotation.AngleAxis(30, Axis.Right).Rotate(Rotation.AngleAxis(60, Axis.Forward).Rotate(v)));
        Near(stepwise, q.Rotate(v));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 0)]
    [InlineData(300, 120, 15)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        // Angles come back in the range they went in, such as 300 and not -60. Every pitch used is
        // within 90 degrees of level, as a steeper one could equally be described by another set
        // of angles.
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Near(new Vector3(x, y, z), back, 0.05f);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_with_up_kept_up()
    {
        var q = Rotation.LookRotation(new Vector3(1, 0, 1), Axis.Up);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), q.Rotate(Axis.Forward));
        Near(Axis.Up, q.Rotate(Axis.Up));
        // Right is up cross forward: (0, 1, 0) cross (1, 0, 1) gives (1, 0, -1).
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), q.Rotate(Axis.Right));
        // Straight down still gives a valid rotation.
        Near(Axis.Down, Rotation.LookRotation(Axis.Down, Axis.Up).Rotate(Axis.Forward));
    }

    [Fact]
    public void Transforms_compose_position_rotation_and_scale_down_the_hierarchy()
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Parent turned right: its forward is +x, and the scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Axis.Right, child.Transform.Forward);
        Near(Axis.Back, child.Transform.Right);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // Detaching keeps the world pose, so the child's local values take over what the parent
        // supplied, including its scale of 2.
        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Axis.Right, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        child.Transform.LookAt(new Vector3(12, 0, -5));
        Near(Axis.Back, child.Transform.Forward);
    }

    [Fact]
    public void Sibling_index_orders_children_and_a_cycle_is_refused()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        var c = new SceneObject("c", root.Transform);

        c.Transform.SetAsFirstSibling();
        // An index past the end is clamped to the last place. The order goes from a, b, c to c, a,
        // b and then to c, b, a.
        a.Transform.SetSiblingIndex(5);

        Assert.Equal(new[] { "c", "b", "a" }, root.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(0, c.Transform.SiblingIndex);
        // b is already a child of root, so putting root under it would close a loop.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }
}
