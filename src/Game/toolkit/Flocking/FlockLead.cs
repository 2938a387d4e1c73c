using System.Numerics;
using System.Runtime.CompilerServices;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// The head of a flock: holds the weights every agent uses, the list of agents, and answers queries about them
/// (size, centre, closest agent). All distances are on the horizontal plane.
/// </summary>
public sealed class FlockLead : Component
{
    /// <summary>Distance below which two agents count as on the same spot.</summary>
    private const float COINCIDENT = 1e-3f;

    public float m_repulsiveRange = 1.5f;
    public float m_minAttractionRange = 2f;
    public float m_maxAttractionRange = 8f;
    public float m_repulsionWeighting = 2f;
    public float m_velocityMatchWeighting = 0.5f;
    public float m_attractionWeighting = 46.8f;
    public float m_maxVelocity = 10f;

    public readonly List<FlockAgent> m_flockAgentPawns = new();
    public IFlockLead? m_flockLead;

    public float MinAttractionRange => m_minAttractionRange;
    public float MaxAttractionRange => m_maxAttractionRange;
    public float RepulsionWeighting => m_repulsionWeighting;
    public float VelocityMatchWeighting => m_velocityMatchWeighting;
    public float AttractionWeighting => m_attractionWeighting;
    public float MaxVelocity => m_maxVelocity;

    public void RegisterFlockable(IFlockLead flockable) => m_flockLead = flockable;

    /// <summary>Appends the agent (no duplicate check) and returns the new flock size.</summary>
    public int RegisterFlockAgent(FlockAgent agent)
    {
        m_flockAgentPawns.Add(agent);
        return m_flockAgentPawns.Count;
    }

    public void RemoveAgent(FlockAgent agent) => m_flockAgentPawns.Remove(agent);

    public void ClearAgentList() => m_flockAgentPawns.Clear();

    public int SizeOfFlock() => m_flockAgentPawns.Count;

    public float RepulsiveForce(float distance) => m_repulsiveRange / Math.Max(distance, COINCIDENT);

    /// <summary>
    /// The push away from every other agent within ten repulsive ranges, each inversely proportional to its
    /// distance. Agents on the same spot push apart along a direction fixed by their places in the list, so
    /// they separate instead of producing a direction of no length.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    public Vector3 CumulativeRepulsiveForce(FlockAgent fromAgent)
    {
        var result = Vector3.Zero;
        var from = fromAgent.Transform.Position;
        float reach = 10f * m_repulsiveRange;
        float reachSquared = reach * reach;
        for (int i = 0; i < m_flockAgentPawns.Count; i++)
        {
            var other = m_flockAgentPawns[i];
            if (ReferenceEquals(other, fromAgent))
            {
                continue;
            }
            var d = Flat(other.Transform.Position - from);
            float lengthSquared = d.LengthSquared();
            if (lengthSquared >= reachSquared)
            {
                continue;
            }
            float length = MathF.Sqrt(lengthSquared);
            Vector3 direction;
            if (length < COINCIDENT)
            {
                // The pair's direction, seen from the earlier agent; the later one sees it reversed.
                int fromIndex = m_flockAgentPawns.IndexOf(fromAgent);
                int low = Math.Min(i, fromIndex), high = Math.Max(i, fromIndex);
                float angle = (low * 7 + high * 3) * 2.3999632f;
                direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (fromIndex < i ? 1f : -1f);
                length = COINCIDENT;
            }
            else
            {
                direction = d / length;
            }
            result -= direction * (m_repulsiveRange / length);
        }
        return result;
    }

    /// <summary>The nearest other agent, or null when the flock holds no other; ties keep the first found.</summary>
    public FlockAgent? GetClosestAgent(FlockAgent fromTarget) => Closest(fromTarget, null, float.PositiveInfinity);

    /// <summary>
    /// The nearest other agent that passes <paramref name="canDoDelegate"/> and whose squared distance is below
    /// <paramref name="radius"/> (the argument is compared with squared distances), or null.
    /// </summary>
    public FlockAgent? GetClosestAgentThatCanDoSomething(FlockAgent fromAgent, CanAgentDoSomething canDoDelegate, float radius) =>
        Closest(fromAgent, canDoDelegate, radius);

    private FlockAgent? Closest(FlockAgent from, CanAgentDoSomething? test, float limit)
    {
        FlockAgent? best = null;
        float bestDistance = limit;
        var origin = from.Transform.Position;
        foreach (var agent in m_flockAgentPawns)
        {
            if (ReferenceEquals(agent, from))
            {
                continue;
            }
            float d = Flat(agent.Transform.Position - origin).LengthSquared();
            if (d < bestDistance && (test == null || test(agent)))
            {
                bestDistance = d;
                best = agent;
            }
        }
        return best;
    }

    /// <summary>The mean of the lead component's own position and every agent's.</summary>
    public Vector3 GetCentrePosition()
    {
        var sum = Transform.Position;
        foreach (var agent in m_flockAgentPawns)
        {
            sum += agent.Transform.Position;
        }
        return sum / (m_flockAgentPawns.Count + 1);
    }

    public Vector3 GetLeadVelocity() => m_flockLead?.GetVelocity() ?? Vector3.Zero;

    public Transform GetLeadTransform() => m_flockLead?.GetTransform() ?? Transform;

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
