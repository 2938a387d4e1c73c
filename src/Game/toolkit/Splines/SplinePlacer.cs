using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Places copies of an object template along a <see cref="Spline"/> when it starts: one at every t = k / density
/// for k below <see cref="m_density"/> (never at t = 1), each a child of the placer, optionally turned along the curve.
/// </summary>
public sealed class SplinePlacer : Component
{
    /// <summary>Density beyond which a mistyped value would flood the scene.</summary>
    private const float MAX_DENSITY = 10_000f;

    public Spline? m_spline;
    public float m_density = 3f;
    public ObjectTemplate? m_objectToSpawn;
    public bool m_faceDirection;
    public DirectionVector m_rotationDirection;

    private readonly List<SceneObject> m_placed = new();

    /// <summary>The copies placed, in order of t.</summary>
    public IReadOnlyList<SceneObject> Placed => m_placed;

    protected override void Start()
    {
        if (m_spline == null)
        {
            World.Log.Error($"Spline is null ({SceneObject.Path})");
            return;
        }
        if (m_objectToSpawn == null)
        {
            World.Log.Error($"Object to spawn on spline is null ({SceneObject.Path})");
            return;
        }
        float density = m_density;
        if (float.IsNaN(density) || density > MAX_DENSITY)
        {
            World.Log.Warning($"SplinePlacer on {SceneObject.Path}: density {m_density} is out of range; placing none.");
            return;
        }
        for (int k = 0; k < density; k++)
        {
            float t = k / density;
            var copy = m_objectToSpawn.Instantiate(m_spline.GetPoint(t), Quaternion.Identity, Transform);
            m_placed.Add(copy);
            if (m_faceDirection)
            {
                var target = Transform.LocalPosition + m_spline.GetVelocity(t);
                if (Vector3.DistanceSquared(target, copy.Transform.Position) > 1e-10f)
                {
                    copy.Transform.LookAt(target, Direction(Transform, m_rotationDirection));
                }
            }
        }
    }

    /// <summary>The axis of <paramref name="transform"/> that <paramref name="direction"/> names; zero for an unknown value.</summary>
    public static Vector3 Direction(Transform transform, DirectionVector direction) => direction switch
    {
        DirectionVector.UP => transform.Up,
        DirectionVector.DOWN => -transform.Up,
        DirectionVector.FORWARD => transform.Forward,
        DirectionVector.BACKWARD => -transform.Forward,
        DirectionVector.LEFT => -transform.Right,
        DirectionVector.RIGHT => transform.Right,
        _ => Vector3.Zero,
    };
}

/// <summary>An axis of an object, named from the object's point of view.</summary>
public enum DirectionVector
{
    UP = 0,
    DOWN = 1,
    FORWARD = 2,
    BACKWARD = 3,
    LEFT = 4,
    RIGHT = 5,
}
