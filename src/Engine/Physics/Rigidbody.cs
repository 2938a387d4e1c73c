using System.Numerics;

namespace Searchlight.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their amount.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton metres), applied over the next physics step.</summary>
    Force,

    /// <summary>An acceleration, applied over the next physics step whatever the mass.</summary>
    Acceleration,

    /// <summary>An instantaneous impulse (newton seconds): the velocity changes at once by impulse / mass.</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Moves its object (and the colliders on it and its children) by physics. The centre of mass is the centre of
/// the colliders' combined bounds unless <see cref="CenterOfMass"/> is set. Each physics step: forces, gravity and
/// drag change the velocities, contacts are resolved, then the pose advances by one step and is written to the
/// transform. A transform moved by code between steps is taken as a teleport. A kinematic body is moved only by
/// code (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform); its velocity is derived from
/// that motion and it pushes dynamic bodies without being pushed. A body that stays nearly still for
/// <see cref="SleepDelay"/> seconds sleeps until something moving touches it or code moves or pushes it.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Seconds of near stillness after which a body sleeps.</summary>
    public const float SleepDelay = 0.5f;

    private float m_mass = 1f;
    private Vector3 m_velocity;
    private Vector3 m_angularVelocity;
    private bool m_isKinematic;
    private Vector3? m_centerOfMass;

    // ----- step state, owned by the physics world -----
    internal int Slot = -1;
    internal Vector3 Com;              // world centre of mass
    internal Quaternion Orientation = Quaternion.Identity;
    /// <summary>Centre of mass relative to the object's origin, in world units along the object's axes.</summary>
    internal Vector3 ComOffset;
    internal Vector3 InvInertiaLocal;
    internal Vector3 UnitInertia = new(1f / 6f);
    internal Mat3 InvInertiaWorld;
    internal float InvMass;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool HasWritten;
    internal Vector3 ForceAccum;
    internal Vector3 TorqueAccum;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal float StillTime;
    internal long MassVersion = -1;
    internal Vector3 PreSolveVelocity;
    internal Vector3 PreSolveAngular;

    public float Mass
    {
        get => m_mass;
        set => m_mass = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive number.");
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Linear damping per second: velocity shrinks by 1 / (1 + drag × step) each step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Keeps the body from turning under contacts and torques; its angular velocity stays zero.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Fastest spin the solver lets the body reach, radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 50f;

    /// <summary>The body sleeps when both its speed (m/s) and its spin (rad/s) stay below this.</summary>
    public float SleepThreshold { get; set; } = 0.1f;

    public bool IsSleeping { get; private set; }

    /// <summary>Moved only by code; pushes dynamic bodies. Switching it off keeps the last derived velocity.</summary>
    public bool IsKinematic
    {
        get => m_isKinematic;
        set
        {
            if (m_isKinematic != value)
            {
                m_isKinematic = value;
                WakeUp();
            }
        }
    }

    public Vector3 Velocity
    {
        get => m_velocity;
        set
        {
            m_velocity = value;
            WakeUp();
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => m_angularVelocity;
        set
        {
            m_angularVelocity = FreezeRotation ? Vector3.Zero : value;
            WakeUp();
        }
    }

    /// <summary>Centre of mass in the object's local space; setting it overrides the one derived from the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World.Physics.RefreshMass(this);
            var s = Transform.LossyScale;
            return new Vector3(SafeDiv(ComOffset.X, s.X), SafeDiv(ComOffset.Y, s.Y), SafeDiv(ComOffset.Z, s.Z));
        }
        set
        {
            m_centerOfMass = value;
            MassVersion = -1;
        }
    }

    /// <summary>The world position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World.Physics.RefreshMass(this);
            return Transform.Position + Vector3.Transform(ComOffset, Transform.Rotation);
        }
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    internal Vector3? CenterOfMassOverride => m_centerOfMass;

    /// <summary>Adds a force (or an impulse, per <paramref name="mode"/>) at the centre of mass. Does nothing to a kinematic body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (m_isKinematic || !float.IsFinite(force.X + force.Y + force.Z))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                ForceAccum += force;
                break;
            case ForceMode.Acceleration:
                ForceAccum += force * m_mass;
                break;
            case ForceMode.Impulse:
                m_velocity += force / m_mass;
                break;
            case ForceMode.VelocityChange:
                m_velocity += force;
                break;
        }
        WakeUp();
    }

    /// <summary>Adds a torque about the centre of mass (world axes), read per <paramref name="mode"/>. Does nothing to a kinematic or rotation-frozen body.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (m_isKinematic || FreezeRotation || !float.IsFinite(torque.X + torque.Y + torque.Z))
        {
            return;
        }
        var physics = World.Physics;
        physics.RefreshMass(this);
        var invInertia = Mat3.RotatedDiagonal(Transform.Rotation, InvInertiaLocal);
        switch (mode)
        {
            case ForceMode.Force:
                TorqueAccum += torque;
                break;
            case ForceMode.Acceleration:
                // An angular acceleration whatever the inertia: store it as the torque that produces it.
                TorqueAccum += InertiaTimes(torque);
                break;
            case ForceMode.Impulse:
                m_angularVelocity += invInertia.Mul(torque);
                break;
            case ForceMode.VelocityChange:
                m_angularVelocity += torque;
                break;
        }
        WakeUp();
    }

    /// <summary>A force at a world point: the force at the centre of mass plus the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => m_velocity + Vector3.Cross(m_angularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body to a world position at the next physics step; a kinematic body pushes what it meets on the way.</summary>
    public void MovePosition(Vector3 position)
    {
        PendingPosition = position;
        WakeUp();
    }

    /// <summary>Turns the body to a world rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PendingRotation = Quaternion.Normalize(rotation);
        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        StillTime = 0f;
    }

    /// <summary>Stops the body and lets it sleep until something wakes it.</summary>
    public void Sleep()
    {
        IsSleeping = true;
        m_velocity = Vector3.Zero;
        m_angularVelocity = Vector3.Zero;
    }

    internal void SetVelocities(Vector3 linear, Vector3 angular)
    {
        m_velocity = linear;
        m_angularVelocity = FreezeRotation ? Vector3.Zero : angular;
    }

    internal void ClearAccumulators()
    {
        ForceAccum = Vector3.Zero;
        TorqueAccum = Vector3.Zero;
    }

    private Vector3 InertiaTimes(Vector3 v)
    {
        var local = Vector3.Transform(v, Quaternion.Conjugate(Transform.Rotation));
        var inertia = new Vector3(
            InvInertiaLocal.X > 0f ? 1f / InvInertiaLocal.X : 0f,
            InvInertiaLocal.Y > 0f ? 1f / InvInertiaLocal.Y : 0f,
            InvInertiaLocal.Z > 0f ? 1f / InvInertiaLocal.Z : 0f);
        return Vector3.Transform(local * inertia, Transform.Rotation);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable() => World.Physics.Unregister(this);
}
