using System.Numerics;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// A camera placement that the brain on the real camera can make live. The enabled camera with the highest
/// <see cref="Priority"/> is live; on a tie, the one most recently enabled or raised.
/// <para>
/// Without targets its pose is its own transform, so code may place or turn it directly. With
/// <see cref="Follow"/> it moves to the target plus <see cref="FollowOffset"/>; with <see cref="LookAt"/> it
/// turns to face that target. Targets are tracked once per frame, in the brain's late update (after game code
/// has moved things), and the result is written to this object's transform; with no brain in the world the
/// camera does not track. Damping runs on the brain's time (real time unless the brain says otherwise).
/// </para>
/// </summary>
public sealed class VirtualCamera : Component
{
    private int m_priority;
    private bool m_hasTracked;
    private int m_trackedFrame = -1;

    /// <summary>Higher wins. Raising it (or enabling the camera) makes it the newest among equals.</summary>
    public int Priority
    {
        get => m_priority;
        set
        {
            if (value > m_priority && SceneObject != null)
            {
                Stamp = CameraRegistry.For(World).NextStamp();
            }
            m_priority = value;
        }
    }

    /// <summary>Target whose position the camera keeps at <see cref="FollowOffset"/>; null: the camera stays where it is put.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Target the camera turns to face; null: the camera keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Camera position relative to <see cref="Follow"/>, read in <see cref="FollowSpace"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    public FollowOffsetSpace FollowSpace { get; set; } = FollowOffsetSpace.World;

    /// <summary>Seconds the position takes to close about 63% of a gap to its goal; 0 follows exactly.</summary>
    public float FollowDamping { get; set; }

    /// <summary>Seconds the aim takes to close about 63% of a turn to face the target; 0 aims exactly.</summary>
    public float LookAtDamping { get; set; }

    /// <summary>Point aimed at, relative to <see cref="LookAt"/> in world axes.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>The lens's vertical field of view in degrees (clamped to 1..179).</summary>
    public float FieldOfView
    {
        get => m_fieldOfView;
        set => m_fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : m_fieldOfView;
    }

    private float m_fieldOfView = 60f;

    /// <summary>The pose the camera had after its latest tracking step (or its transform, if it has not tracked yet).</summary>
    public CameraPose State => new(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>True while this camera is live on some brain.</summary>
    public bool IsLive
    {
        get
        {
            foreach (var brain in CameraRegistry.For(World).Brains)
            {
                if (brain.ActiveVirtualCamera == this)
                {
                    return true;
                }
            }
            return false;
        }
    }

    internal long Stamp { get; private set; }

    /// <summary>The next tracking step jumps straight to its goals instead of damping towards them (after a teleport).</summary>
    public void SnapToTargets() => m_hasTracked = false;

    protected internal override void OnEnable()
    {
        var registry = CameraRegistry.For(World);
        Stamp = registry.NextStamp();
        m_hasTracked = false;
        registry.Cameras.Add(this);
    }

    protected internal override void OnDisable() => CameraRegistry.For(World).Cameras.Remove(this);

    /// <summary>Moves towards the targets by one step of <paramref name="deltaTime"/>; runs at most once per frame.</summary>
    [MethodImpl(HotPath.Options)]
    internal void Track(float deltaTime)
    {
        int frame = World.Clock.FrameCount;
        if (frame == m_trackedFrame)
        {
            return;
        }
        m_trackedFrame = frame;
        bool snap = !m_hasTracked;
        m_hasTracked = true;

        if (Follow != null && !Follow.SceneObject.IsDestroyed)
        {
            var offset = FollowSpace == FollowOffsetSpace.TargetLocal ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset;
            var goal = Follow.Position + offset;
            Transform.Position = snap ? goal : Vector3.Lerp(Transform.Position, goal, Approach(FollowDamping, deltaTime));
        }

        if (LookAt != null && !LookAt.SceneObject.IsDestroyed)
        {
            var dir = LookAt.Position + LookAtOffset - Transform.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var goal = Rotation.LookRotation(dir, Vector3.UnitY);
                Transform.Rotation = snap ? goal : Quaternion.Slerp(Transform.Rotation, goal, Approach(LookAtDamping, deltaTime));
            }
        }
    }

    /// <summary>Share of the remaining gap closed in one step: exponential, so the result does not depend on the frame rate.</summary>
    private static float Approach(float damping, float deltaTime) =>
        damping <= 0f ? 1f : 1f - MathF.Exp(-MathF.Max(deltaTime, 0f) / damping);
}
