using System.Numerics;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>Which way a <see cref="SplineController"/> travels along its spline.</summary>
public enum SplineDirection
{
    /// <summary>From relative position 0 towards 1.</summary>
    Forward,

    /// <summary>From relative position 1 towards 0.</summary>
    Reverse,
}

/// <summary>What a <see cref="SplineController"/> does when it reaches the end it travels towards.</summary>
public enum SplineEndMode
{
    /// <summary>Stays at the end; <see cref="SplineController.EndReached"/> is raised once for that arrival.</summary>
    Stop,

    /// <summary>Carries on from the other end; raised at every wrap.</summary>
    Loop,

    /// <summary>Turns round (the direction flips); raised at every turn.</summary>
    PingPong,
}

/// <summary>
/// Moves its object along <see cref="Spline"/> at <see cref="Speed"/> world units per second of scaled
/// game time. It moves in <see cref="Update"/>, once per frame (not in the physics step), and holds the
/// object to its place on the spline every frame it is enabled, at speed 0 too (an object moved by other code is
/// put back); switching the component off (<see cref="Component.Enabled"/>) leaves the object where it is, to
/// physics or to other code.
/// <para>
/// Distances are converted to the spline's own units through the spline's world scale, so the speed is
/// in world units. A negative speed moves against <see cref="Direction"/>. Setting <see cref="Spline"/> or
/// <see cref="RelativePosition"/> does not move the object by itself; the next frame's move (or
/// <see cref="ApplyPose"/>) does.
/// </para>
/// </summary>
public sealed class SplineController : Component
{
    // Relative distance at which an end counts as reached, so float rounding of a length cannot push an
    // arrival into the next frame.
    private const double ArrivalTolerance = 1e-6;

    private SplinePath? m_spline;
    private double m_relative;
    private bool m_arrivalReported;
    // Where in the spline's arc-length table the last pose was found; the next one is usually there too.
    private int m_sample = -1;
    private Placement m_placed;
    // The facing the last direction of travel gave: along a straight road the direction repeats to the bit, a third
    // of the time in traffic.
    private Vector3 m_facingAlong;
    private Quaternion m_facing;
    private bool m_facingKnown;

    /// <summary>Raised when the controller arrives at the end it travels towards; see <see cref="EndMode"/>.
    /// Handlers may change the spline, the relative position, the direction or the enabled flag; the
    /// object is placed afterwards from the controller's state as the handlers left it.</summary>
    public event Action<SplineController>? EndReached;

    /// <summary>The spline followed; null (or a destroyed one) makes the controller do nothing.</summary>
    public SplinePath? Spline
    {
        get => Component.IsAlive(m_spline) ? m_spline : null;
        set
        {
            m_spline = value;
            m_arrivalReported = false;
        }
    }

    /// <summary>World units per second of scaled game time.</summary>
    public float Speed { get; set; }

    public SplineDirection Direction { get; set; } = SplineDirection.Forward;

    public SplineEndMode EndMode { get; set; } = SplineEndMode.Stop;

    /// <summary>Position on the spline, 0 (start) to 1 (end); values outside are clamped.</summary>
    public float RelativePosition
    {
        get => (float)m_relative;
        set
        {
            m_relative = float.IsNaN(value) ? 0.0 : Math.Clamp(value, 0f, 1f);
            m_arrivalReported = false;
        }
    }

    /// <summary>Turn the object to face its direction of travel, with world up (true by default).</summary>
    public bool AlignToTangent { get; set; } = true;

    /// <summary>Sideways distance from the centre line, in world units; positive is to the right of the
    /// direction of travel (so it changes side when the direction flips), measured in the horizontal plane.</summary>
    public float LateralOffset { get; set; }

    /// <summary>Each frame: moves by Speed × the scaled frame time and places the object.</summary>
    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves by <paramref name="deltaSeconds"/> of travel at the current speed, reports an arrival,
    /// then places the object. The engine calls it every frame with the scaled frame time.</summary>
    [MethodImpl(HotPath.Options)]
    public void Step(float deltaSeconds)
    {
        var spline = Spline;
        if (spline == null)
        {
            return;
        }
        float sign = Direction == SplineDirection.Forward ? 1f : -1f;
        double worldStep = (double)Speed * deltaSeconds * sign;
        if (worldStep != 0.0)
        {
            double ownLength = spline.Length * (double)spline.WorldScale;
            double delta = ownLength > 1e-9 ? worldStep / ownLength : Math.Sign(worldStep) * 2.0;
            Advance(delta);
        }
        ApplyPose();
    }

    /// <summary>Places the object at the controller's relative position now.</summary>
    [MethodImpl(HotPath.Options)]
    public void ApplyPose()
    {
        var spline = Spline;
        if (spline == null)
        {
            return;
        }
        float u = (float)m_relative;
        float sign = TravelSign() < 0 ? -1f : 1f;
        if (m_placed.Holds(this, spline, u, sign))
        {
            return;
        }
        spline.GetWorldPointAndTangent(u, ref m_sample, out var point, out var tangent);
        var travel = tangent * sign;
        if (LateralOffset != 0f)
        {
            var right = Vector3.Cross(Vector3.UnitY, new Vector3(travel.X, 0f, travel.Z));
            if (right.LengthSquared() > 1e-12f)
            {
                point += Vector3.Normalize(right) * LateralOffset;
            }
        }
        Transform.Position = point;
        if (AlignToTangent)
        {
            if (!m_facingKnown || !SameBits(travel, m_facingAlong))
            {
                m_facing = Rotation.LookRotation(travel, Vector3.UnitY);
                m_facingAlong = travel;
                m_facingKnown = true;
            }
            Transform.Rotation = m_facing;
        }
        m_placed = new Placement(this, spline, u, sign);
    }

    /// <summary>
    /// What a pose was made from and the object's own place as it was left. When all of it still holds, placing
    /// again would write the same values: a controller standing still (all the traffic after a takedown) leaves its
    /// object alone. Anything that moved the object, its parent or the spline, or changed the spline's curve or the
    /// controller's settings, makes it place again.
    /// </summary>
    private readonly struct Placement
    {
        private readonly SplinePath? m_spline;
        private readonly int m_revision;
        private readonly float m_u;
        private readonly float m_sign;
        private readonly float m_offset;
        private readonly bool m_aligned;
        private readonly Vector3 m_localPosition;
        private readonly Quaternion m_localRotation;
        private readonly Matrix4x4 m_splineToWorld;
        private readonly Matrix4x4 m_parentToWorld;
        private readonly Quaternion m_parentRotation;

        public Placement(SplineController controller, SplinePath spline, float u, float sign)
        {
            var t = controller.Transform;
            m_spline = spline;
            m_revision = spline.Revision;
            m_u = u;
            m_sign = sign;
            m_offset = controller.LateralOffset;
            m_aligned = controller.AlignToTangent;
            m_localPosition = t.LocalPosition;
            m_localRotation = t.LocalRotation;
            m_splineToWorld = spline.Transform.LocalToWorldMatrix;
            m_parentToWorld = t.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            m_parentRotation = t.Parent?.Rotation ?? Quaternion.Identity;
        }

        [MethodImpl(HotPath.Options)]
        public bool Holds(SplineController controller, SplinePath spline, float u, float sign)
        {
            // A moving controller fails the first test.
            if (BitConverter.SingleToInt32Bits(u) != BitConverter.SingleToInt32Bits(m_u) || !ReferenceEquals(spline, m_spline) || sign != m_sign)
            {
                return false;
            }
            var t = controller.Transform;
            return controller.LateralOffset == m_offset && controller.AlignToTangent == m_aligned
                && t.LocalPosition == m_localPosition && t.LocalRotation == m_localRotation
                && spline.Revision == m_revision
                && spline.Transform.LocalToWorldMatrix == m_splineToWorld
                && (t.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity) == m_parentToWorld
                && (t.Parent?.Rotation ?? Quaternion.Identity) == m_parentRotation;
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private float TravelSign() => (Direction == SplineDirection.Forward ? 1f : -1f) * (Speed < 0f ? -1f : 1f);

    private void Advance(double delta)
    {
        double next = m_relative + delta;
        bool arrived = delta > 0 ? next >= 1.0 - ArrivalTolerance : next <= ArrivalTolerance;
        if (!arrived)
        {
            m_relative = next;
            m_arrivalReported = false;
            return;
        }
        switch (EndMode)
        {
            case SplineEndMode.Loop:
                m_relative = Math.Abs(delta) >= 1.0 ? (delta > 0 ? 0.0 : 1.0) : next - Math.Floor(next);
                if (delta > 0 && m_relative > 1.0 - 1e-9)
                {
                    m_relative = 0.0;
                }
                else if (delta < 0 && m_relative < 1e-9)
                {
                    m_relative = 1.0;
                }
                Raise();
                break;
            case SplineEndMode.PingPong:
                double over = delta > 0 ? next - 1.0 : -next;
                over = Math.Clamp(over, 0.0, 1.0);
                m_relative = delta > 0 ? 1.0 - over : over;
                Direction = Direction == SplineDirection.Forward ? SplineDirection.Reverse : SplineDirection.Forward;
                Raise();
                break;
            default:
                m_relative = delta > 0 ? 1.0 : 0.0;
                if (!m_arrivalReported)
                {
                    m_arrivalReported = true;
                    Raise();
                }
                break;
        }
    }

    private void Raise()
    {
        try
        {
            EndReached?.Invoke(this);
        }
        catch (Exception ex)
        {
            World.Log.Error($"An EndReached handler of the spline controller on '{SceneObject.Path}' failed: {ex}");
        }
    }
}
