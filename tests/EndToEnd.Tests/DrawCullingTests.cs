using System.Numerics;
using Searchlight.Desktop.Drawing.Culling;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>Which renderers and lights a frame draws: bounding spheres, the view volume and per-draw lights.</summary>
public class DrawCullingTests
{
    // A camera at the origin looking along +z, 60° high, clipping at 0.3 and 100.
    private static ViewFrustum Ahead(float aspect) =>
        new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, aspect, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, 1f, true)]       // straight ahead
    [InlineData(0f, 0f, -10f, 1f, 1f, false)]     // behind
    [InlineData(0f, 0f, 0.1f, 0.05f, 1f, false)]  // between the eye and the near plane
    [InlineData(0f, 0f, 150f, 1f, 1f, false)]     // beyond the far plane
    [InlineData(0f, 0f, 100.5f, 1f, 1f, true)]    // straddles the far plane
    [InlineData(20f, 0f, 10f, 1f, 1f, false)]     // far off to the right
    [InlineData(6.5f, 0f, 10f, 1f, 1f, true)]     // centre outside the right plane, sphere reaching in
    [InlineData(-6.5f, 0f, 10f, 1f, 1f, true)]    // the same on the left
    [InlineData(8f, 0f, 10f, 0.5f, 1f, false)]    // outside a square view ...
    [InlineData(8f, 0f, 10f, 0.5f, 2f, true)]     // ... inside one twice as wide
    [InlineData(0f, 8f, 10f, 0.5f, 2f, false)]    // width does not widen the view upwards
    [InlineData(0f, -8f, 10f, 0.5f, 2f, false)]
    public void ASphereIsSeenUnlessWhollyOutsideAPlane(float x, float y, float z, float radius, float aspect, bool seen) =>
        Assert.Equal(seen, Ahead(aspect).Intersects(new BoundingSphere(new Vector3(x, y, z), radius)));

    [Theory]
    [InlineData(-1f, -1f, 9f, 1f, 1f, 11f, true)]       // straight ahead
    [InlineData(-1f, -1f, -11f, 1f, 1f, -9f, false)]    // behind
    [InlineData(-1f, -1f, 150f, 1f, 1f, 160f, false)]   // beyond the far plane
    [InlineData(-100f, -0.5f, 50f, 100f, 0.5f, 51f, true)] // a long flat strip across the view
    [InlineData(20f, -1f, 9f, 30f, 1f, 11f, false)]     // off to the right
    public void ABoxIsSeenUnlessWhollyOutsideAPlane(float x0, float y0, float z0, float x1, float y1, float z1, bool seen)
    {
        var min = new Vector3(x0, y0, z0);
        var max = new Vector3(x1, y1, z1);

        Assert.Equal(seen, Ahead(1f).Intersects(min, max));
        // Never stricter than the sphere around the same box.
        if (seen)
        {
            Assert.True(Ahead(1f).Intersects(BoundingSphere.FromBox(min, max, Matrix4x4.Identity)));
        }
    }

    [Fact]
    public void ALongBoxJustOutsideTheViewIsLeftOutThoughItsSphereReachesIn()
    {
        // Just right of the right plane (x = 3.46 at z = 6), reaching far off to the side.
        var min = new Vector3(4f, -0.5f, 5f);
        var max = new Vector3(40f, 0.5f, 6f);

        Assert.True(Ahead(1f).Intersects(BoundingSphere.FromBox(min, max, Matrix4x4.Identity)));
        Assert.False(Ahead(1f).Intersects(min, max));
    }

    [Fact]
    public void TheViewVolumeFollowsTheCameraAxes()
    {
        // Looking straight down from 50 m, screen up along +z.
        var down = new ViewFrustum(new Vector3(0f, 50f, 0f), -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, 60f, 0.5f, 0.3f, 1000f);

        Assert.True(down.Intersects(new BoundingSphere(new Vector3(0f, 0f, 25f), 1f)));
        Assert.False(down.Intersects(new BoundingSphere(new Vector3(25f, 0f, 0f), 1f)));   // narrow across
        Assert.False(down.Intersects(new BoundingSphere(new Vector3(0f, 100f, 0f), 1f)));  // above the eye
    }

    public static TheoryData<Matrix4x4> Placements => new()
    {
        Matrix4x4.Identity,
        Matrix4x4.CreateTranslation(10f, -3f, 7f),
        Matrix4x4.CreateScale(3f, 0.5f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) * Matrix4x4.CreateTranslation(-5f, 2f, 40f),
        Matrix4x4.CreateFromYawPitchRoll(2f, 0f, 0f) * Matrix4x4.CreateScale(0.2f, 4f, 2f) * Matrix4x4.CreateTranslation(1f, 1f, 1f),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheSphereHoldsEveryCornerOfThePlacedBox(Matrix4x4 localToWorld)
    {
        var min = new Vector3(1f, -2f, 0f);
        var max = new Vector3(3f, 2f, 6f);

        var sphere = BoundingSphere.FromBox(min, max, localToWorld);

        Assert.Equal(Vector3.Transform((min + max) / 2f, localToWorld), sphere.Centre);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            float distance = Vector3.Distance(Vector3.Transform(corner, localToWorld), sphere.Centre);
            Assert.True(distance <= sphere.Radius + 1e-4f, $"corner {i} is {distance} away, radius {sphere.Radius}");
        }
    }

    [Fact]
    public void CachedBoundsFollowMovesParentsAndMeshChanges()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var obj = new SceneObject("Box", parent.Transform);
        var mesh = new Mesh("Unit", [new(-1f, -1f, -1f), new(1f, 1f, 1f), new(1f, -1f, 1f)], [0, 1, 2]);
        var renderer = obj.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
        host.Step();
        var bounds = new RendererBounds();

        Assert.Equal(Vector3.Zero, bounds.Of(renderer).Centre);

        obj.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector3(5f, 0f, 0f), bounds.Of(renderer).Centre);

        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        Assert.Equal(new Vector3(5f, 0f, 10f), bounds.Of(renderer).Centre);

        mesh.Set([new(0f, 0f, 0f), new(4f, 0f, 0f), new(4f, 2f, 0f)], [0, 1, 2]);
        var afterEdit = bounds.Of(renderer);
        Assert.Equal(new Vector3(7f, 1f, 10f), afterEdit.Centre);
        Assert.Equal(MathF.Sqrt(5f), afterEdit.Radius, 4);

        renderer.Mesh = Mesh.Box;
        Assert.Equal(MathF.Sqrt(0.75f), bounds.Of(renderer).Radius, 4);
    }

    [Fact]
    public void ADrawGetsOnlyTheLightsThatReachIt()
    {
        Vector3[] positions = [new(0f, 5f, 0f), new(20f, 5f, 0f), new(0f, 5f, 30f), new(9f, 0f, 0f)];
        float[] ranges = [8f, 8f, 8f, 5f];

        // Light 0 is overhead, light 3 reaches the sphere's rim (9 - 5 < 4 + 1), lights 1 and 2 fall short.
        Assert.Equal(0b1001u, LightSelection.MaskFor(new BoundingSphere(Vector3.Zero, 4.5f), positions, ranges));
        Assert.Equal(0b0001u, LightSelection.MaskFor(new BoundingSphere(Vector3.Zero, 3.5f), positions, ranges));
        Assert.Equal(0b1111u, LightSelection.MaskFor(new BoundingSphere(new Vector3(5f, 0f, 5f), 40f), positions, ranges));
        Assert.Equal(0u, LightSelection.MaskFor(new BoundingSphere(new Vector3(0f, 0f, -50f), 2f), positions, ranges));
    }
}
