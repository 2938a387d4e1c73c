using System.Numerics;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// A physics shape on a scene object, sized by the object's world scale. It takes part in contacts and
/// queries while it is enabled on an active object; switching it off (or its object, or destroying it) ends its
/// contacts, and the partners hear the exit in the next physics step. A trigger only reports overlaps; a solid
/// collider is pushed and reports collisions when it or its partner belongs to a <see cref="Rigidbody"/>.
/// </summary>
public abstract class Collider : Component
{
    private static long s_nextId;

    /// <summary>Registration order within the process; orders contact pairs and callbacks stably.</summary>
    internal long Id { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>Index in the physics world's collider list while registered, else -1.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>This step's placement, valid while registered.</summary>
    internal WorldShape Shape;
    internal Bounds ShapeBounds;
    internal bool ShapeMoved;

    /// <summary>The registered body this collider moves with during the current step, or null.</summary>
    internal Rigidbody? StepBody { get; set; }

    /// <summary>A trigger reports overlaps with <see cref="Component.OnTriggerEnter"/> etc. and pushes nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Sliding friction, 0..1 or more; a pair uses the mean of its two values.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Restitution 0..1; a pair uses the larger of its two values.</summary>
    public float Bounciness { get; set; }

    private Rigidbody? m_attachedBody;
    private long m_attachedVersion = -1;

    /// <summary>The rigid body on this object or its nearest ancestor that has one.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            // Every physics step asks for every collider; the answer changes only with the hierarchy.
            long version = World.HierarchyVersion;
            if (version != m_attachedVersion)
            {
                m_attachedBody = SceneObject.GetComponentInParent<Rigidbody>();
                m_attachedVersion = version;
            }
            return m_attachedBody;
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape where the object stands now.</summary>
    public Bounds Bounds => BuildShape(Transform.Position, Transform.Rotation).ComputeBounds();

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => BuildShape(Transform.Position, Transform.Rotation).ClosestPoint(point);

    /// <summary>Casts a ray against this collider alone, whatever its layer or trigger flag; a ray that starts inside misses.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var shape = BuildShape(Transform.Position, Transform.Rotation);
        var dir = ray.Direction.LengthSquared() > 0f ? Vector3.Normalize(ray.Direction) : Vector3.Zero;
        if (dir == Vector3.Zero || !RayTests.Cast(shape, ray.Origin, dir, maxDistance, out float t, out var normal))
        {
            return false;
        }
        hit = new RaycastHit(ray.Origin + dir * t, normal, t, this);
        return true;
    }

    /// <summary>The shape placed with the object at <paramref name="position"/> and <paramref name="rotation"/>, at the object's world scale.</summary>
    internal abstract WorldShape BuildShape(Vector3 position, Quaternion rotation);

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    [MethodImpl(HotPath.Options)]
    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation)
    {
        var scale = Transform.LossyScale;
        var centre = position + Vector3.Transform(Center * scale, rotation);
        return WorldShape.Box(centre, rotation, Size * scale * 0.5f);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius follows the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    [MethodImpl(HotPath.Options)]
    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation)
    {
        var scale = Transform.LossyScale;
        var centre = position + Vector3.Transform(Center * scale, rotation);
        float s = MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        return WorldShape.Sphere(centre, MathF.Abs(Radius) * s);
    }
}

/// <summary>The axis a capsule's length runs along, in the object's local space.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule: a segment swept by a sphere of <see cref="Radius"/>, <see cref="Height"/> long end to end along
/// <see cref="Direction"/>. The height scales with that axis, the radius with the larger of the other two; a
/// height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation)
    {
        var scale = Transform.LossyScale;
        var centre = position + Vector3.Transform(Center * scale, rotation);
        (Vector3 axis, float along, float across) = Direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (Vector3.UnitY, MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        float radius = MathF.Abs(Radius) * across;
        float half = MathF.Max(MathF.Abs(Height) * along * 0.5f - radius, 0f);
        var worldAxis = Vector3.Transform(axis, rotation) * half;
        return WorldShape.Capsule(centre - worldAxis, centre + worldAxis, radius);
    }
}
