/*
 * Checks the camera framing, the random points in spheres and boxes, and the overlap test used for
 * spawning. Each test first creates a HeadlessHost, because scene objects and the screen size come
 * from it; the camera tests pick that size to fix the aspect. Expected camera distances are worked
 * out by hand from the field of view, while the random tests check bounds and spread over 300
 * samples instead of exact values.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class CameraAndCollisionTests
{
    /// <summary>
    /// The limit itself is not large: 1944 / 1080 = 1.8 gives false, while 2340 / 1080 = 2.17 gives
    /// true.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)] // 1.78
    [InlineData(1080, 1944, false)] // exactly 1.8
    [InlineData(1080, 2340, true)]
    public void Large_devices_are_taller_than_the_standard_aspect(int width, int height, bool large)
    {
        _ = new HeadlessHost(width, height);
        Assert.Equal(large, CameraUtils.PlayingOnLargeDevice());
    }

    [Fact]
    public void PositionCamera_backs_off_along_forward_until_the_padded_box_fits()
    {
        _ = new HeadlessHost(1080, 1920);
        var camera = new SceneObject("cam").AddComponent<Camera>(c => c.FieldOfView = 60f);
        // With the camera looking down, world x runs across the screen and world z along its
        // height.
        camera.Transform.Rotation = Rotation.Euler(90f, 0f, 0f); // straight down
        var points = new[] { new Vector3(-4f, 0f, 2f), new Vector3(6f, 0f, -8f), new Vector3(1f, 0f, 10f) }
            .Select((p, i) => { var o = new SceneObject($"p{i}"); o.Transform.Position = p; return o; }).ToList();

        CameraUtils.PositionCamera(camera, points, Vector3.Zero, 1f);

        // The box is x -4..6, y 0..0, z -8..10: the width (10 + 2) decides at a portrait aspect.
        float aspect = 1080f / 1920f;
        // The angle across is the field of view times the aspect: 60 × 0.5625 = 33.75°, so the
        // distance is 6 / tan 16.875° = 19.8. The height, 18 + 2, would need only 10 / tan 30° =
        // 17.3, and the larger distance wins.
        float byWidth = 12f * 0.5f / MathF.Tan(60f * Rotation.Deg2Rad * aspect * 0.5f);
        var centre = new Vector3(1f, 0f, 1f);
        Assert.True(Vector3.Distance(centre - byWidth * camera.Transform.Forward, camera.Transform.Position) < 1e-3f);
        // The box lies at y = 0 and the camera looks straight down, so its height equals the
        // distance.
        Assert.Equal(byWidth, camera.Transform.Position.Y, 3);
        foreach (var p in points)
        {
            var v = camera.WorldToViewportPoint(p.Transform.Position);
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
        }
    }

    [Fact]
    public void PositionCamera_with_boxes_grows_from_the_origin()
    {
        // A square screen gives width and height the same 90° angle, which keeps the sum below
        // simple.
        _ = new HeadlessHost(1000, 1000);
        var camera = new SceneObject("cam").AddComponent<Camera>(c => c.FieldOfView = 90f);
        // Looking along +z: the box's x and y size count. The origin (0, 10, 0) stretches the box up to y = 10.
        CameraUtils.PositionCamera(camera, [new Bounds(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f))], new Vector3(0f, 10f, 0f), 0f);

        // Size (2, 11, 6), centre (0, 4.5, 3); tan 45° = 1, so the distance is the half height 5.5.
        Assert.True(Vector3.Distance(new Vector3(0f, 4.5f, 3f - 5.5f), camera.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Random_points_stay_inside_their_sphere_or_box()
    {
        _ = new HeadlessHost();
        var obj = new SceneObject("ball");
        obj.Transform.Position = new Vector3(5f, 0f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var sphere = obj.AddComponent<SphereCollider>(c => c.Radius = 1.5f);
        // The box has no height, so every sample must have y exactly 1.
        var box = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(2f, 0f, 4f));

        var inSphere = Enumerable.Range(0, 300).Select(_ => sphere.RandomPointInSphere()).ToList();
        var inBox = Enumerable.Range(0, 300).Select(_ => ColliderExtension.RandomPointInBounds(box)).ToList();

        Assert.All(inSphere, p => Assert.True(Vector3.Distance(p, obj.Transform.Position) <= 3f + 1e-4f));
        // The x scale of 2 turns the radius 1.5 into 3. With the unscaled radius no point could
        // lie further out than 1.5.
        Assert.Contains(inSphere, p => Vector3.Distance(p, obj.Transform.Position) > 2f); // uses the scaled radius
        Assert.All(inBox, p =>
        {
            Assert.InRange(p.X, -1f, 1f);
            Assert.Equal(1f, p.Y);
            Assert.InRange(p.Z, -2f, 2f);
        });
        Assert.True(inBox.Select(p => p.X).Distinct().Count() > 250);
    }

    [Fact]
    public void Spawn_overlap_is_decided_by_the_penetration_test_among_near_live_objects()
    {
        var host = new HeadlessHost();
        // Unit boxes touch when their centres are 1 apart, so 0.9 overlaps by 0.1 and 1.1 leaves a
        // gap of 0.1.
        var target = Box("target", Vector3.Zero, Vector3.One);
        var touching = Box("touching", new Vector3(0.9f, 0f, 0f), Vector3.One);
        var apart = Box("apart", new Vector3(1.1f, 0f, 0f), Vector3.One);
        var bare = new SceneObject("bare");

        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [apart, touching], 5f));
        // The list may hold objects without a collider, the target itself and null; none of them
        // counts as an overlap.
        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [apart, bare, target, null], 5f));
        // Overlapping but beyond the distance looked at: not checked.
        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [touching], 0.9f));
        // The current rotation counts: turned 45°, "apart" reaches the target.
        apart.Transform.Rotation = Rotation.Euler(0f, 0f, 45f);
        // The half diagonal of a unit box is 0.707, so the turned corner reaches x = 1.1 - 0.707 =
        // 0.393, inside the target's 0.5.
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [apart], 5f));

        SceneObject.Destroy(touching);
        host.Step();
        // Turning apart back leaves the destroyed object as the only one that could still overlap,
        // so false shows that it is skipped.
        apart.Transform.Rotation = Quaternion.Identity;
        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [touching, apart], 5f));

        // A target without a collider always counts as overlapping.
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(bare, [], 5f));
    }

    private static SceneObject Box(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        return obj;
    }
}
