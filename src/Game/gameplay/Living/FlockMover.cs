using System.Numerics;
using System.Runtime.CompilerServices;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// Moves a flock agent's object by the velocity the flock sends (plus a drift of its own), turning to face where it goes, and eases its height
/// towards <see cref="TargetHeight"/> (the flock itself works on the horizontal plane only).
/// <para>Timing: moves once per frame on scaled game time, after the agent's update has sent the frame's velocity.</para>
/// </summary>
public sealed class FlockMover : Component, IFlockableAgent
{
    private Vector3 m_velocity;
    // Degrees about world up, and the local rotation that heading was last written as.
    private float m_heading;
    private Quaternion m_written;
    private bool m_headingKnown;

    /// <summary>A velocity of its own added to the flock's, such as a bird's own way out when the flock scatters.</summary>
    public Vector3 Drift { get; set; }

    /// <summary>Height the object climbs or sinks to, in world units.</summary>
    public float TargetHeight { get; set; }

    /// <summary>Metres per second of climb or descent at most.</summary>
    public float ClimbRate { get; set; } = 4f;

    /// <summary>Degrees per second the heading turns at most.</summary>
    public float TurnRate { get; set; } = 540f;

    public void SetVelocity(Vector3 velocity) => m_velocity = velocity;

    public Vector3 GetCurrentVelocity() => m_velocity;

    [MethodImpl(HotPath.Options)]
    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var velocity = m_velocity + Drift;
        var p = Transform.Position + velocity * dt;
        float dy = TargetHeight - p.Y;
        p.Y += Math.Clamp(dy, -ClimbRate * dt, ClimbRate * dt);
        Transform.Position = p;
        if (velocity.X * velocity.X + velocity.Z * velocity.Z > 0.04f)
        {
            Turn(MathF.Atan2(velocity.X, velocity.Z) * Rotation.Rad2Deg, TurnRate * dt);
        }
    }

    /// <summary>
    /// Turns the heading about world up towards <paramref name="target"/> degrees by at most <paramref name="maxDegrees"/>,
    /// the shorter way. The heading is kept as an angle, which the many movers of a city turn far more cheaply than a
    /// rotation, and the world rotation is not read back (that would compose the moved transform again): a rotation
    /// written by other code shows as a local rotation other than the one written last, and is read then.
    /// </summary>
    private void Turn(float target, float maxDegrees)
    {
        if (!m_headingKnown || Transform.LocalRotation != m_written)
        {
            var forward = Transform.Rotation.Rotate(Vector3.UnitZ);
            m_heading = MathF.Atan2(forward.X, forward.Z) * Rotation.Rad2Deg;
            m_headingKnown = true;
        }
        float delta = Damping.DeltaAngle(m_heading, target);
        m_heading = MathF.Abs(delta) <= maxDegrees ? target : m_heading + MathF.CopySign(maxDegrees, delta);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_heading * Rotation.Deg2Rad);
        m_written = Transform.LocalRotation;
    }
}
