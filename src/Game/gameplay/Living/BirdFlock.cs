using System.Numerics;
using System.Runtime.CompilerServices;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The lead of a flock of birds over the rooftops: it circles its perch slowly and, when the helicopter comes within
/// <see cref="m_scareRadius"/>, bolts away from it, climbing; the birds scatter after it, each on a way of its own. Some
/// seconds after the helicopter has left it behind the flock settles into a circle again: over its roof, or where it
/// calmed down while the helicopter still hangs about over the roof.
/// <para>Birds never touch the pursuit: they have no colliders and draw nothing from the world's shared random stream.
/// The flock waits where it is while it rests out of the camera's sight (<see cref="IsResting"/>).</para>
/// </summary>
public sealed class BirdFlock : Component, IFlockLead
{
    public float m_circleRadius = 6f;
    public float m_circleSeconds = 14f;
    public float m_scareRadius = 30f;
    public float m_fleeSpeed = 14f;
    public float m_calmSeconds = 5f;
    public float m_scatterSpeed = 7f;
    public float m_perchHeight = 32f;
    public Transform? m_threat;

    /// <summary>How far past the main camera's far plane the flock must be to rest: room for the birds' spread.</summary>
    public float m_restMargin = 50f;

    private readonly List<FlockAgent> m_birds = new();
    private Vector3 m_perch;
    private Vector3 m_velocity;
    private Vector3 m_fleeDirection;
    private Vector3? m_refuge;
    private float m_angle;
    private float m_calmFor;
    private FlockLead? m_lead;
    private bool m_resting;

    public bool IsScattered { get; private set; }

    /// <summary>The centre of the calm flock's circle, in world space.</summary>
    public Vector3 Perch => Transform.Parent?.TransformPoint(m_perch) ?? m_perch;

    public void AddBird(FlockAgent bird) => m_birds.Add(bird);

    /// <summary>True while the flock rests out of the camera's sight: its birds are switched off where they are.</summary>
    public bool IsResting => m_resting;

    public Vector3 GetVelocity() => m_velocity;

    public Transform GetTransform() => Transform;

    protected override void Awake()
    {
        // Kept in the parent's space, so the flock stays over its roofs when the stage is moved into place.
        m_perch = Transform.LocalPosition;
        m_lead = GetComponent<FlockLead>();
        m_lead?.RegisterFlockable(this);
    }

    protected override void Start() => m_threat ??= World.FindObjectOfType<Helicopter>()?.Transform;

    [MethodImpl(HotPath.Options)]
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || Rest())
        {
            return;
        }
        var position = Transform.Position;
        bool threatened = m_threat != null && !m_threat.SceneObject.IsDestroyed && Flat(m_threat.Position - position).LengthSquared() < m_scareRadius * m_scareRadius;
        if (threatened && !IsScattered)
        {
            var away = Flat(position - m_threat!.Position);
            m_fleeDirection = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
            SetScattered(true);
        }
        m_calmFor = threatened ? m_calmSeconds : m_calmFor - dt;
        if (IsScattered && m_calmFor <= 0f)
        {
            SetScattered(false);
        }

        Vector3 goal;
        float speed;
        if (IsScattered)
        {
            goal = position + m_fleeDirection * m_fleeSpeed;
            speed = m_fleeSpeed;
        }
        else
        {
            m_angle += dt * MathF.Tau / m_circleSeconds;
            // While the helicopter hangs about over their roof the birds circle where they calmed down, so they do
            // not fly home into it and scatter again and again.
            if (m_refuge != null && HomeIsSafe())
            {
                m_refuge = null;
            }
            var centre = m_refuge ?? Perch;
            goal = centre + new Vector3(MathF.Cos(m_angle), 0f, MathF.Sin(m_angle)) * m_circleRadius;
            speed = 4f;
        }
        var to = Flat(goal - position);
        float distance = to.Length();
        m_velocity = distance > 1e-3f ? to / distance * MathF.Min(speed, distance / dt) : Vector3.Zero;
        float height = IsScattered ? m_perchHeight + 10f : m_perchHeight;
        var next = position + m_velocity * dt;
        next.Y += Math.Clamp(height - next.Y, -3f * dt, 6f * dt);
        Transform.Position = next;
    }

    /// <summary>
    /// Out of the main camera's sight, by <see cref="m_restMargin"/> past its far plane, the flock rests: the birds'
    /// agents and movers are switched off where they stand and the lead waits, until the camera comes near again.
    /// </summary>
    private bool Rest() => OutOfSight.Rest(ref m_resting, Transform.Position, m_restMargin, m_birds);

    private bool HomeIsSafe()
    {
        if (m_threat == null || m_threat.SceneObject.IsDestroyed)
        {
            return true;
        }
        float clear = m_scareRadius + m_circleRadius + 4f;
        return Flat(m_threat.Position - Perch).LengthSquared() > clear * clear;
    }

    private void SetScattered(bool scattered)
    {
        IsScattered = scattered;
        if (!scattered && !HomeIsSafe())
        {
            m_refuge = Transform.Position;
        }
        foreach (var bird in m_birds)
        {
            // Scattered birds fly with the lead but do not gather round it, so the flock spreads out.
            bird.SetFollowMode(scattered ? FlockAgent.FollowMode.DONT_MOVE_TOWARDS_LEADER : FlockAgent.FollowMode.NORMAL);
            if (bird.GetComponent<FlockMover>() is { } mover)
            {
                mover.TargetHeight = m_perchHeight + (scattered ? 12f : 0f) + (bird.m_randomSeed % 5) * 0.6f;
                mover.Drift = scattered ? ScatterDrift(bird.m_randomSeed) : Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// A bird's own way out of the scare: the flight direction fanned out by up to 70° either side and a speed of its
    /// own, both fixed by the bird's seed, so that the birds break apart instead of fleeing as one block.
    /// </summary>
    private Vector3 ScatterDrift(int seed)
    {
        uint s = (uint)seed;
        float angle = ((s % 15) / 14f - 0.5f) * 2f * 70f * MathF.PI / 180f;
        float speed = m_scatterSpeed * (0.6f + ((s / 15) % 5) * 0.1f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var fan = new Vector3(m_fleeDirection.X * cos - m_fleeDirection.Z * sin, 0f, m_fleeDirection.X * sin + m_fleeDirection.Z * cos);
        return fan * speed;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
