/*
 * Checks raycasts and overlap queries against one box, sphere or capsule at a time and against
 * small rows of them. Each test creates a headless host first, since the shapes and the static
 * physics calls work on the current world. No test runs a physics step, so the queries have to
 * read poses straight from the objects. Expected values are worked out by hand from the fixed
 * sizes given to the shapes, so changing a size there means recalculating them.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Uses the kind as the object's name too, which lets the overlap tests compare names. A kind
    /// other than "box" or "sphere" becomes a capsule.
    /// </summary>
    private static SceneObject Shape(string kind, Vector3 position, Quaternion rotation, bool trigger = false, int layer = 0)
    {
        var obj = new SceneObject(kind) { Layer = layer };
        obj.Transform.SetPositionAndRotation(position, rotation);
        switch (kind)
        {
            case "box":
                obj.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f, 1f, 4f); c.IsTrigger = trigger; });
                break;
            case "sphere":
                obj.AddComponent<SphereCollider>(c => { c.Radius = 1.5f; c.IsTrigger = trigger; });
                break;
            default:
                // The height of 3 includes the rounded ends: the inner segment runs from x = -1 to
                // 1, and the caps reach ±1.5.
                obj.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; c.Direction = CapsuleDirection.X; c.IsTrigger = trigger; });
                break;
        }
        return obj;
    }

    /// <summary>
    /// Points follow from the sizes. A ray at y = 1 meets the sphere of radius 1.5 at z = -√(2.25 -
    /// 1) ≈ -1.118, and dividing that point by 1.5 gives the normal. At x = 1.3 the capsule is hit
    /// on its cap, 0.3 beyond the segment's end: the height is √(0.25 - 0.09) = 0.4 and the normal
    /// (0.3, 0.4) / 0.5 = (0.6, 0.8).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float, Vector3> RayCases => new()
    {
        // kind, ray origin, direction, expected point, distance, normal
        { "box", new Vector3(0f, 10f, 0f), -Vector3.UnitY, new Vector3(0f, 0.5f, 0f), 9.5f, Vector3.UnitY },
        { "box", new Vector3(0f, 0f, -10f), Vector3.UnitZ, new Vector3(0f, 0f, -2f), 8f, -Vector3.UnitZ },
        { "sphere", new Vector3(-10f, 0f, 0f), Vector3.UnitX, new Vector3(-1.5f, 0f, 0f), 8.5f, -Vector3.UnitX },
        { "sphere", new Vector3(0f, 1f, -10f), Vector3.UnitZ, new Vector3(0f, 1f, -MathF.Sqrt(1.25f)), 10f - MathF.Sqrt(1.25f), new Vector3(0f, 1f / 1.5f, -MathF.Sqrt(1.25f) / 1.5f) },
        // Capsule along x, 3 long, radius 0.5: the side, then the rounded end.
        { "capsule", new Vector3(0.7f, 5f, 0f), -Vector3.UnitY, new Vector3(0.7f, 0.5f, 0f), 4.5f, Vector3.UnitY },
        { "capsule", new Vector3(10f, 0f, 0f), -Vector3.UnitX, new Vector3(1.5f, 0f, 0f), 8.5f, Vector3.UnitX },
        { "capsule", new Vector3(1.3f, 5f, 0f), -Vector3.UnitY, new Vector3(1.3f, MathF.Sqrt(0.25f - 0.09f), 0f), 5f - MathF.Sqrt(0.16f), new Vector3(0.6f, 0.8f, 0f) },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Rays_hit_each_shape_exactly(string kind, Vector3 origin, Vector3 direction, Vector3 point, float distance, Vector3 normal)
    {
        _ = new HeadlessHost();
        var target = Shape(kind, Vector3.Zero, Quaternion.Identity);
        // The direction is deliberately three units long: the distance must still come back in
        // world units, not in multiples of the direction.
        Assert.True(Engine.Physics.Raycast(origin, direction * 3f, out var hit));
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(point, hit.Point, new Vector3Comparer(1e-4f));
        Assert.Equal(normal, hit.Normal, new Vector3Comparer(1e-4f));
        Assert.Same(target.Transform, hit.Transform);
        // A limit just short of the surface must miss, which proves that the maximum distance is
        // applied.
        Assert.False(Engine.Physics.Raycast(origin, direction, distance - 0.01f));
    }

    [Fact]
    public void Rays_hit_oriented_boxes_on_their_turned_faces_and_miss_from_inside()
    {
        _ = new HeadlessHost();
        var box = Shape("box", new Vector3(5f, 0f, 0f), Rotation.Euler(0f, 45f, 0f));
        // A 2 × 4 footprint turned 45°: from the left the ray meets a face whose normal points back-left.
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out var hit));
        // Half sizes 1 and 2 each project onto x by 1/√2 at 45°, so the leftmost corner is at 5 -
        // 2.121 ≈ 2.879. The ray meets a face, so its hit must lie to the right of that.
        float corner = 5f - (1f + 2f) / MathF.Sqrt(2f);
        Assert.True(hit.Point.X > corner - 1e-3f, $"{hit.Point}");
        // A normal at right angles to the box's up axis means a side face was hit, not the top or
        // bottom.
        Assert.Equal(0f, Vector3.Dot(hit.Normal, box.Transform.Up), 4);
        Assert.True(hit.Normal.X < 0f);
        Assert.Equal(0f, box.GetComponent<BoxCollider>()!.Bounds.Center.Y, 4);
        // A ray from inside the box does not hit it.
        Assert.False(Engine.Physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitX));
    }

    [Fact]
    public void The_nearest_hit_wins_and_raycast_all_lists_hits_nearest_first()
    {
        var host = new HeadlessHost();
        // The far shape is made first, so creation order cannot produce the nearest-first result
        // by chance.
        var far = Shape("sphere", new Vector3(0f, 0f, 20f), Quaternion.Identity);
        var near = Shape("box", new Vector3(0f, 0f, 10f), Quaternion.Identity);
        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        var all = Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new Collider[] { near.GetComponent<BoxCollider>()!, far.GetComponent<SphereCollider>()! }, all.Select(h => h.Collider));
        // The box's near face is at z = 10 - 2 = 8, beyond the limit of 5; no hits gives an empty
        // array.
        Assert.Empty(Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 5f));

        // Queries see where objects stand now, even before a physics step.
        near.Transform.Position = new Vector3(50f, 0f, 10f);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(far.GetComponent<SphereCollider>(), hit.Collider);
        // Switched-off objects are not hit.
        far.SetActive(false);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        _ = host;
    }

    [Fact]
    public void Layer_masks_filter_hits_and_default_casts_skip_the_ignore_raycast_layer()
    {
        _ = new HeadlessHost();
        Shape("box", new Vector3(0f, 0f, 10f), Quaternion.Identity, layer: LayerTable.IgnoreRaycastLayer);
        var wall = Shape("sphere", new Vector3(0f, 0f, 20f), Quaternion.Identity, layer: 9);
        // The name must be registered before GetMask("Walls") below can find layer 9.
        World.Current.Physics.Layers.SetLayerName(9, "Walls");

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall.Transform, hit.Transform);
        // With every layer, the box on "Ignore Raycast" (near face at z = 8) comes first.
        Assert.Equal(8f, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, layerMask: Engine.Physics.AllLayers)[0].Point.Z, 4);
        // This mask covers neither layer 2 nor layer 9, so both shapes are passed over.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, LayerMask.GetMask("Default", "UI")));
        // An unknown name adds nothing to the mask and does not spoil the known one beside it.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, LayerMask.GetMask("Walls", "no such layer")));
        Assert.Equal(-1, LayerMask.NameToLayer("no such layer"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        // "Walls" already belongs to layer 9, so a second layer cannot take it.
        Assert.Throws<ArgumentException>(() => World.Current.Physics.Layers.SetLayerName(10, "Walls"));
        // Layer 5 refuses a new name even though "Menus" is not in use.
        Assert.Throws<ArgumentException>(() => World.Current.Physics.Layers.SetLayerName(5, "Menus"));
    }

    [Fact]
    public void Triggers_are_hit_unless_the_global_switch_or_the_call_says_otherwise()
    {
        _ = new HeadlessHost();
        var zone = Shape("box", new Vector3(0f, 0f, 10f), Quaternion.Identity, trigger: true);
        var wall = Shape("sphere", new Vector3(0f, 0f, 20f), Quaternion.Identity);

        Assert.True(Engine.Physics.QueriesHitTriggers);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(zone.Transform, hit.Transform);

        // The switch is static, so its value is kept and put back once the switched-off checks are
        // done.
        bool saved = Engine.Physics.QueriesHitTriggers;
        Engine.Physics.QueriesHitTriggers = false;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(wall.Transform, hit.Transform);
        Assert.Single(Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ));
        // The argument on the call overrides the global switch, which is still off here.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, queryTriggers: QueryTriggerInteraction.Collide));
        Assert.Same(zone.Transform, hit.Transform);
        Engine.Physics.QueriesHitTriggers = saved;

        // The reverse case: the switch is on again, yet Ignore on the call skips the trigger.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, queryTriggers: QueryTriggerInteraction.Ignore));
        Assert.Same(wall.Transform, hit.Transform);
        Assert.Equal(2, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Length);
    }

    [Fact]
    public void Overlap_queries_find_the_colliders_touching_a_sphere_or_box()
    {
        _ = new HeadlessHost();
        var a = Shape("sphere", new Vector3(0f, 0f, 0f), Quaternion.Identity);
        var b = Shape("box", new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var c = Shape("capsule", new Vector3(0f, 0f, 8f), Quaternion.Identity, layer: 9);

        // The query centre is 1.25 from both surfaces: 2.75 - 1.5 from the sphere and 4 - 2.75
        // from the box's face. A radius of 1.3 just reaches both. The names are compared in order
        // too.
        Assert.Equal(new[] { "sphere", "box" }, Engine.Physics.OverlapSphere(new Vector3(2.75f, 0f, 0f), 1.3f).Select(x => x.Name));
        // Here the sphere's surface is 1.0 away and the box 1.5, both out of reach of 0.9.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(2.5f, 0f, 0f), 0.9f));
        // The second argument is half extents: the query reaches z = 5 + 2.6 = 7.6 and the capsule
        // begins at 7.5. Read as a full size it would stop at 6.3 and miss.
        Assert.Equal(new[] { "capsule" }, Engine.Physics.OverlapBox(new Vector3(0f, 0f, 5f), new Vector3(1f, 1f, 2.6f)).Select(x => x.Name));
        Assert.Empty(Engine.Physics.OverlapBox(new Vector3(0f, 0f, 5f), new Vector3(1f, 1f, 2.6f), Quaternion.Identity, LayerMask.GetMask("Default")));
        // The box's top is at y = 0.5, so the gap of 0.4 is within the radius.
        Assert.True(Engine.Physics.CheckSphere(new Vector3(5f, 0.9f, 0f), 0.5f));
        _ = (a, b, c);
    }
}
