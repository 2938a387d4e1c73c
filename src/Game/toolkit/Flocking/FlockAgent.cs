using System.Numerics;
using System.Runtime.CompilerServices;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// One member of a flock. Every frame it asks for a velocity made of three terms — the lead's velocity, a pull
/// towards the lead when far from it, and a push away from the other agents — limits it to the lead's maximum
/// speed and sends it to its mover. An agent that cannot move, or has no lead, sends zero.
/// <para>The personal-space weighting is drawn from <see cref="m_randomSeed"/>, not from the world's shared random
/// stream, so adding or removing a flock never changes what the rest of the game draws.</para>
/// </summary>
public sealed class FlockAgent : Component
{
    public enum FollowMode
    {
        NORMAL = 0,
        DONT_MOVE_TOWARDS_LEADER = 1,
    }

    public float m_minPersonalSpaceWeighting = 0.8f;
    public float m_maxPersonalSpaceWeighting = 1.25f;
    public float m_personalSpaceWeighting = 1f;
    public bool m_canMove = true;
    public FollowMode m_followMode;
    public FlockLead? m_flockLead;
    public IFlockableAgent? m_flockableAgent;
    public Vector3 m_lastKnownVelocity;
    public int m_randomSeed;

    public Vector3 LastKnownVelocity => m_lastKnownVelocity;

    protected override void Start()
    {
        float fraction = new Random(m_randomSeed).NextSingle();
        m_personalSpaceWeighting = m_minPersonalSpaceWeighting + (m_maxPersonalSpaceWeighting - m_minPersonalSpaceWeighting) * fraction;
    }

    protected override void OnDestroy() => m_flockLead?.RemoveAgent(this);

    public void RegisterFlockableAgent(IFlockableAgent agent) => m_flockableAgent = agent;

    public void SetFlockLead(FlockLead? lead)
    {
        m_flockLead?.RemoveAgent(this);
        m_flockLead = lead;
        m_flockLead?.RegisterFlockAgent(this);
    }

    public void RemoveFlockLead() => SetFlockLead(null);

    public void SetCanMove(bool canMove) => m_canMove = canMove;

    public void SetFollowMode(FollowMode followMode) => m_followMode = followMode;

    protected override void Update() => Tick();

    /// <summary>The frame's work: the flock velocity, limited, sent to the mover.</summary>
    [MethodImpl(HotPath.Options)]
    public void Tick()
    {
        if (!m_canMove || m_flockLead == null)
        {
            m_flockableAgent?.SetVelocity(Vector3.Zero);
            return;
        }
        var v = CalculateFlockVelocity();
        float max = Math.Max(0f, m_flockLead.MaxVelocity);
        float speed = v.Length();
        if (!float.IsFinite(speed))
        {
            v = Vector3.Zero;
        }
        else if (speed > max)
        {
            v *= max / speed;
        }
        m_lastKnownVelocity = v;
        m_flockableAgent?.SetVelocity(v);
    }

    [MethodImpl(HotPath.Options)]
    public Vector3 CalculateFlockVelocity()
    {
        var lead = m_flockLead;
        if (lead == null)
        {
            return Vector3.Zero;
        }
        float repulsionWeight = lead.RepulsionWeighting;
        var leadVelocity = lead.GetLeadVelocity();
        var repulsion = lead.CumulativeRepulsiveForce(this);
        var attraction = Vector3.Zero;
        if (m_followMode == FollowMode.DONT_MOVE_TOWARDS_LEADER)
        {
            repulsionWeight *= 0.05f;
        }
        else
        {
            var d = FlockLead.Flat(lead.GetLeadTransform().Position - Transform.Position);
            float distance = d.Length();
            float min = lead.MinAttractionRange, max = lead.MaxAttractionRange;
            float k = max > min ? Math.Clamp((distance - min) / (max - min), 0f, 1f) : (distance >= max ? 1f : 0f);
            if (distance > 1e-6f)
            {
                attraction = k * (d / distance);
            }
        }
        return lead.VelocityMatchWeighting * leadVelocity + lead.AttractionWeighting * attraction
            + repulsionWeight * m_personalSpaceWeighting * repulsion;
    }
}
