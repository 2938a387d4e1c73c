/*
 * Checks that a child's world position, rotation and scale stay right after something above it
 * changes, when values kept from an earlier read would be out of date. Both theories build Top,
 * Parent and Child with a separate Other, use the child's world values once, apply the change
 * named by the case, and use them again. Positions and angles are compared with a small tolerance.
 * Scales are compared exactly, which works because nothing is rotated and the factors are small
 * whole numbers or halves.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Objects;

/// <summary>World positions set on a child land where asked after every kind of change above it.</summary>
public class WorldPoseTests
{
    public static TheoryData<string> ParentChanges => new() { "move", "turn", "scale", "grandparent", "reparent" };

    [Theory]
    [MemberData(nameof(ParentChanges))]
    public void A_world_position_set_after_the_parents_change_lands_where_asked(string change)
    {
        _ = new HeadlessHost();
        var top = new SceneObject("Top");
        var parent = new SceneObject("Parent", top.Transform);
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(-4f, 1f, 2f);
        var child = new SceneObject("Child", parent.Transform);
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        var target = new Vector3(5f, -1f, 7f);
        var turn = Rotation.Euler(new Vector3(-15f, 40f, 5f));
        // This first write and the reads after it settle the child under the parent's old pose, so
        // that anything kept from that pose would show up as an error after the change.
        child.Transform.Position = target;
        child.Transform.Rotation = turn;
        Near(target, child.Transform.Position);
        Assert.True(Rotation.Angle(turn, child.Transform.Rotation) < 0.01f);

        switch (change)
        {
            case "move": parent.Transform.Position = new Vector3(-3f, 0f, 9f); break;
            case "turn": parent.Transform.Rotation = Rotation.Euler(new Vector3(10f, 70f, -20f)); break;
            // With the parent at (1, 2, 3), the target (5, -1, 7) must now become the local
            // position (4 / 2, -3 / 0.5, 4 / 3) = (2, -6, 1.333).
            case "scale": parent.Transform.LocalScale = new Vector3(2f, 0.5f, 3f); break;
            case "grandparent": top.Transform.Position = new Vector3(8f, 8f, -8f); break;
            // The parent keeps its local position (1, 2, 3) and so jumps to (-3, 3, 5) in the
            // world, under Other at (-4, 1, 2).
            case "reparent": parent.Transform.SetParent(other.Transform, worldPositionStays: false); break;
        }
        child.Transform.Position = target;
        child.Transform.Rotation = turn;

        Near(target, child.Transform.Position);
        Assert.True(Rotation.Angle(turn, child.Transform.Rotation) < 0.01f, $"turned {Rotation.Angle(turn, child.Transform.Rotation)}° off");
        // Works out the local position separately from the parent's matrix. In the "move" case the
        // parent is at (-3, 0, 9), so the child belongs at (8, -1, -2).
        Near(Vector3.Transform(target, Inverse(parent.Transform.LocalToWorldMatrix)), child.Transform.LocalPosition);
    }

    public static TheoryData<string> ScaleChanges => new() { "parent", "grandparent", "own", "reparent", "unparent" };

    [Theory]
    [MemberData(nameof(ScaleChanges))]
    public void The_world_scale_read_before_a_change_above_follows_it(string change)
    {
        _ = new HeadlessHost();
        var top = new SceneObject("Top");
        top.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var parent = new SceneObject("Parent", top.Transform);
        parent.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        var other = new SceneObject("Other");
        other.Transform.LocalScale = new Vector3(5f, 5f, 5f);
        var child = new SceneObject("Child", parent.Transform);
        child.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        // Read twice with clean transforms, so the second read comes from what the first kept.
        _ = child.Transform.Position;
        // The scales multiply down the chain: (2 * 3 * 1, 2 * 1 * 4, 2 * 1 * 1) = (6, 8, 2).
        Assert.Equal(new Vector3(6f, 8f, 2f), child.Transform.LossyScale);
        Assert.Equal(new Vector3(6f, 8f, 2f), child.Transform.LossyScale);

        Vector3 expected;
        // Each expected scale is the product of the new chain. For "parent" that is 2 * (1, 1,
        // 0.5) * (1, 4, 1) = (2, 8, 1); for "reparent" it is 5 * (1, 4, 1) = (5, 20, 5).
        switch (change)
        {
            case "parent": parent.Transform.LocalScale = new Vector3(1f, 1f, 0.5f); expected = new Vector3(2f, 8f, 1f); break;
            case "grandparent": top.Transform.LocalScale = Vector3.One; expected = new Vector3(3f, 4f, 1f); break;
            case "own": child.Transform.LocalScale = Vector3.One; expected = new Vector3(6f, 2f, 2f); break;
            case "reparent": child.Transform.SetParent(other.Transform, worldPositionStays: false); expected = new Vector3(5f, 20f, 5f); break;
            // This is the "unparent" case: with nothing above it, the child's world scale is its
            // own local scale.
            default: child.Transform.SetParent(null, worldPositionStays: false); expected = new Vector3(1f, 4f, 1f); break;
        }

        Assert.Equal(expected, child.Transform.LossyScale);
        // The scale was first read with the change still fresh. Reading the position brings the
        // transform up to date, and the second read must give the same answer from that state.
        _ = child.Transform.Position;
        Assert.Equal(expected, child.Transform.LossyScale);
    }

    /// <summary>
    /// Throws when the matrix has no inverse, as with a scale of zero, so the test stops there
    /// instead of comparing against useless numbers.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : throw new InvalidOperationException();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
