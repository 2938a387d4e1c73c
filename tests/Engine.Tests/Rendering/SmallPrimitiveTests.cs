using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Rendering;

/// <summary>The small sphere and capsule stand in for the full ones on small things: same size and shape, fewer faces.</summary>
public class SmallPrimitiveTests
{
    public static TheoryData<string> Pairs => ["sphere", "capsule"];

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_small_primitive_fills_the_same_box_with_a_quarter_of_the_triangles_and_unit_outward_normals(string kind)
    {
        var (full, small) = kind == "sphere" ? (Mesh.Sphere, Mesh.SmallSphere) : (Mesh.Capsule, Mesh.SmallCapsule);

        Assert.Equal(full.BoundsMin, small.BoundsMin);
        Assert.Equal(full.BoundsMax, small.BoundsMax);
        Assert.InRange(small.TriangleCount, full.TriangleCount / 5, full.TriangleCount / 3);
        for (int i = 0; i < small.Vertices.Length; i++)
        {
            Assert.Equal(1f, small.Normals[i].Length(), 3);
            // Outward: the normal points away from the axis the shape is built round.
            var v = small.Vertices[i];
            var fromAxis = new System.Numerics.Vector3(v.X, kind == "sphere" ? v.Y : MathF.Sign(v.Y) * MathF.Max(0f, MathF.Abs(v.Y) - 0.5f), v.Z);
            Assert.True(System.Numerics.Vector3.Dot(small.Normals[i], fromAxis) >= -1e-4f, $"vertex {i} at {v} faces inward");
        }
    }
}
