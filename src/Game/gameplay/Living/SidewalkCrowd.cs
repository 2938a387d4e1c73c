using System.Numerics;
using System.Runtime.CompilerServices;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The lead of a few people strolling to and fro along a stretch of sidewalk. When the suspect's car crashes within
/// <see cref="m_fearRadius"/>, the crowd runs away from the wreck along the sidewalk, the people no longer keeping
/// together, and stays where it stopped.
/// <para>People never touch the pursuit: they have no colliders and draw nothing from the world's shared random stream.
/// The crowd waits where it is while it rests out of the camera's sight (<see cref="IsResting"/>).</para>
/// </summary>
public sealed class SidewalkCrowd : Component, IFlockLead
{
    /// <summary>The ends of the stroll, in the parent's space (so they move with the stage).</summary>
    public Vector3 m_from;
    public Vector3 m_to;
    public float m_walkSpeed = 1.3f;
    public float m_runSpeed = 6.5f;
    public float m_runDistance = 26f;
    public float m_fearRadius = 45f;

    /// <summary>How far past the main camera's far plane the crowd must be to rest: room for the people's spread.</summary>
    public float m_restMargin = 50f;

    private readonly List<FlockAgent> m_people = new();
    private Vector3 m_velocity;
    private Vector3 m_runTarget;
    private bool m_towardsEnd = true;
    private bool m_resting;

    public bool IsRunning { get; private set; }

    public void AddPerson(FlockAgent person) => m_people.Add(person);

    /// <summary>True while the crowd rests out of the camera's sight: its people are switched off where they are.</summary>
    public bool IsResting => m_resting;

    public Vector3 GetVelocity() => m_velocity;

    public Transform GetTransform() => Transform;

    protected override void Awake() => GetComponent<FlockLead>()?.RegisterFlockable(this);

    protected override void OnEnable() => GameplayEvents.SlowdownPedestrians += OnCrash;

    protected override void OnDisable() => GameplayEvents.SlowdownPedestrians -= OnCrash;

    private void OnCrash()
    {
        var wreck = WreckFinder.CrashedCar(World);
        if (wreck == null)
        {
            return;
        }
        RunFrom(wreck.Transform.Position);
    }

    /// <summary>Runs along the sidewalk away from <paramref name="danger"/>, if it is near enough.</summary>
    public void RunFrom(Vector3 danger)
    {
        var here = Transform.Position;
        if (Flat(danger - here).LengthSquared() > m_fearRadius * m_fearRadius)
        {
            return;
        }
        var along = Flat(InParent(m_to) - InParent(m_from));
        var direction = along.LengthSquared() > 1e-4f ? Vector3.Normalize(along) : Vector3.UnitZ;
        if (Vector3.Dot(here - danger, direction) < 0f)
        {
            direction = -direction;
        }
        m_runTarget = here + direction * m_runDistance;
        IsRunning = true;
        foreach (var person in m_people)
        {
            person.SetFollowMode(FlockAgent.FollowMode.DONT_MOVE_TOWARDS_LEADER);
        }
    }

    [MethodImpl(HotPath.Options)]
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || Rest())
        {
            return;
        }
        var here = Transform.Position;
        var goal = IsRunning ? m_runTarget : InParent(m_towardsEnd ? m_to : m_from);
        float speed = IsRunning ? m_runSpeed : m_walkSpeed;
        var to = Flat(goal - here);
        float distance = to.Length();
        if (distance < 0.5f)
        {
            m_towardsEnd = !m_towardsEnd;
            m_velocity = Vector3.Zero;
            return;
        }
        m_velocity = to / distance * MathF.Min(speed, distance / dt);
        Transform.Position = here + m_velocity * dt;
    }

    /// <summary>
    /// Out of the main camera's sight, by <see cref="m_restMargin"/> past its far plane, the crowd rests: the people's
    /// agents and movers are switched off where they stand and the lead waits, until the camera comes near again.
    /// </summary>
    private bool Rest() => OutOfSight.Rest(ref m_resting, Transform.Position, m_restMargin, m_people);

    private Vector3 InParent(Vector3 local) => Transform.Parent?.TransformPoint(local) ?? local;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>Finds the suspect's car once it has crashed.</summary>
public static class WreckFinder
{
    public static ScannableCar? CrashedCar(World world)
    {
        foreach (var car in world.FindObjectsOfType<ScannableCar>())
        {
            if (car.IsCrashed)
            {
                return car;
            }
        }
        return null;
    }
}
