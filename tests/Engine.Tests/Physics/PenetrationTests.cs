using System.Numerics;

namespace Searchlight.Engine.Tests.Physics;

public class PenetrationTests
{
    private static Collider Make(string spec)
    {
        var obj = new SceneObject(spec);
        var parts = spec.Split(' ');
        float size = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        return parts[0] switch
        {
            "box" => obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(size)),
            "sphere" => obj.AddComponent<SphereCollider>(c => c.Radius = size),
            _ => obj.AddComponent<CapsuleCollider>(c => { c.Radius = size; c.Height = 4f * size; }),
        };
    }

    public static TheoryData<string, Vector3, float, string, Vector3, float, bool, Vector3, float> Cases => new()
    {
        // A, its position, its yaw; B, its position, its yaw; overlap expected, direction to move A, distance.
        { "sphere 1", Vector3.Zero, 0f, "sphere 1", new Vector3(1.5f, 0f, 0f), 0f, true, -Vector3.UnitX, 0.5f },
        { "sphere 1", Vector3.Zero, 0f, "sphere 1", new Vector3(2.5f, 0f, 0f), 0f, false, Vector3.Zero, 0f },
        { "box 2", Vector3.Zero, 0f, "box 2", new Vector3(0.2f, 1.7f, 0f), 0f, true, -Vector3.UnitY, 0.3f },
        { "box 2", new Vector3(0f, 2.1f, 0f), 0f, "box 2", Vector3.Zero, 0f, false, Vector3.Zero, 0f },
        // A cube turned 45° about y meets a cube face-on along x: its edge reaches √2 from its centre.
        { "box 2", new Vector3(2.3f, 0f, 0f), 45f, "box 2", Vector3.Zero, 0f, true, Vector3.UnitX, 1f + MathF.Sqrt(2f) - 2.3f },
        { "sphere 1", new Vector3(0f, 1.8f, 0f), 0f, "box 2", Vector3.Zero, 0f, true, Vector3.UnitY, 0.2f },
        // Sphere centre inside the box: out through the nearest face.
        { "sphere 0.5", new Vector3(0.7f, 0f, 0.1f), 0f, "box 2", Vector3.Zero, 0f, true, Vector3.UnitX, 0.8f },
        // Capsule along y (radius 0.5, 2 long) standing on a sphere; and side by side with another.
        { "capsule 0.5", new Vector3(0f, 1.9f, 0f), 0f, "sphere 1", Vector3.Zero, 0f, true, Vector3.UnitY, 0.1f },
        { "capsule 0.5", new Vector3(0.8f, 0.3f, 0f), 0f, "capsule 0.5", Vector3.Zero, 0f, true, Vector3.UnitX, 0.2f },
        { "capsule 0.5", new Vector3(0f, 0f, 1.4f), 0f, "box 2", Vector3.Zero, 0f, true, Vector3.UnitZ, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Penetration_gives_the_shortest_separating_move(string a, Vector3 posA, float yawA, string b, Vector3 posB, float yawB,
        bool overlaps, Vector3 direction, float distance)
    {
        _ = new HeadlessHost();
        var ca = Make(a);
        var cb = Make(b);
        bool result = Engine.Physics.ComputePenetration(ca, posA, Rotation.Euler(0f, yawA, 0f), cb, posB, Rotation.Euler(0f, yawB, 0f),
            out var dir, out float dist);
        Assert.Equal(overlaps, result);
        Assert.Equal(direction, dir, new Vector3Comparer(1e-4f));
        Assert.Equal(distance, dist, 4);
        if (overlaps)
        {
            // Moving A by the answer leaves the two just touching, neither overlapping nor apart.
            var movedA = posA + dir * (dist + 1e-3f);
            Assert.False(Engine.Physics.ComputePenetration(ca, movedA, Rotation.Euler(0f, yawA, 0f), cb, posB, Rotation.Euler(0f, yawB, 0f), out _, out _));
            var shortA = posA + dir * (dist - 1e-2f);
            Assert.True(Engine.Physics.ComputePenetration(ca, shortA, Rotation.Euler(0f, yawA, 0f), cb, posB, Rotation.Euler(0f, yawB, 0f), out _, out _));
        }
    }

    [Fact]
    public void Penetration_uses_the_given_poses_and_the_objects_scale()
    {
        _ = new HeadlessHost();
        var a = Make("sphere 0.5");
        a.Transform.LocalScale = new Vector3(2f);
        var b = Make("sphere 0.5");
        // Radius 1 after scaling; the objects' own positions (both at the origin) are not used.
        Assert.True(Engine.Physics.ComputePenetration(a, new Vector3(0f, 0f, 10f), Quaternion.Identity, b, new Vector3(0f, 0f, 11.25f), Quaternion.Identity,
            out var dir, out float dist));
        Assert.Equal(-Vector3.UnitZ, dir, new Vector3Comparer(1e-5f));
        Assert.Equal(0.25f, dist, 4);
    }
}
