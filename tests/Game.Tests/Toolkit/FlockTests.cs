/*
 * Checks flock steering: the pull towards the lead, the push between agents, the matching of the
 * lead's velocity, the speed limit and the queries over the flock. MakeLead and MakeAgent build
 * the scene and need a live HeadlessHost. Some tests call the calculation directly and see the raw
 * velocity; others step the host, which makes each agent send its limited velocity to a Mover, and
 * then read what the Mover recorded.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class FlockTests
{
    private sealed class Lead : Component, IFlockLead
    {
        public Vector3 Velocity;
        public Vector3 GetVelocity() => Velocity;
        public Transform GetTransform() => Transform;
    }

    /// <summary>
    /// Keeps each velocity sent, so a test can count the sends as well as read the last. It reports
    /// the last one as its current velocity, as if the agent reached it at once, and zero before
    /// the first send.
    /// </summary>
    private sealed class Mover : IFlockableAgent
    {
        public readonly List<Vector3> Sent = new();
        public void SetVelocity(Vector3 velocity) => Sent.Add(velocity);
        public Vector3 GetCurrentVelocity() => Sent.Count > 0 ? Sent[^1] : Vector3.Zero;
    }

    /// <summary>
    /// FlockLead and Lead share one scene object, so moving the returned component's transform
    /// moves the lead itself.
    /// </summary>
    private static FlockLead MakeLead(Vector3 velocity = default)
    {
        var obj = new SceneObject("lead");
        var flock = obj.AddComponent<FlockLead>();
        flock.RegisterFlockable(obj.AddComponent<Lead>(l => l.Velocity = velocity));
        return flock;
    }

    /// <summary>
    /// Setting the lead also enters the agent in that lead's flock, in call order, which decides
    /// ties in the closest-agent queries. A null lead leaves the agent on its own.
    /// </summary>
    private static (FlockAgent agent, Mover mover) MakeAgent(FlockLead? lead, Vector3 position)
    {
        var obj = new SceneObject("agent");
        obj.Transform.Position = position;
        var agent = obj.AddComponent<FlockAgent>(a => a.m_personalSpaceWeighting = 1f);
        var mover = new Mover();
        agent.RegisterFlockableAgent(mover);
        agent.SetFlockLead(lead);
        return (agent, mover);
    }

    /// <summary>
    /// The pull grows in a straight line from distance 2 to 8: at 5 the share is (5 - 2) / (8 - 2)
    /// = 0.5, so 23.4 towards the lead at the origin. The full 46.8 is above the speed limit of 10,
    /// which this calculation does not apply.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(5f, 0.5f)]
    [InlineData(8f, 1f)]
    [InlineData(30f, 1f)]
    public void Attraction_ramps_from_the_minimum_to_the_maximum_range_on_the_horizontal_plane(float distance, float share)
    {
        using var host = new HeadlessHost();
        var lead = MakeLead();
        // Height is ignored: only the horizontal offset counts.
        var (agent, _) = MakeAgent(lead, new Vector3(distance, 40f, 0f));

        var v = agent.CalculateFlockVelocity();

        Assert.Equal(-46.8f * share, v.X, 3);
        Assert.Equal(0f, v.Y);
    }

    [Fact]
    public void Repulsion_reaches_ten_ranges_and_weakens_with_distance_and_the_lead_velocity_is_matched()
    {
        using var host = new HeadlessHost();
        var lead = MakeLead(new Vector3(0f, 0f, 4f));
        var (a, _) = MakeAgent(lead, Vector3.Zero);
        var (b, _) = MakeAgent(lead, new Vector3(10f, 0f, 0f));
        var (c, _) = MakeAgent(lead, new Vector3(-20f, 0f, 0f));

        // The push points away from b at x = 10. c, 20 away on the other side, adds nothing: the
        // sum further down uses the same push after c has moved off.
        var push = lead.CumulativeRepulsiveForce(a);
        Assert.Equal(-0.15f, push.X, 4);

        c.Transform.Position = new Vector3(-20f, 0f, 100f);
        a.SetFollowMode(FlockAgent.FollowMode.DONT_MOVE_TOWARDS_LEADER);
        // 0.5 × lead velocity + 2 × 0.05 × (−0.15, 0, 0); no pull towards the lead.
        var v = a.CalculateFlockVelocity();
        Assert.Equal(-0.015f, v.X, 4);
        Assert.Equal(2f, v.Z, 4);
    }

    [Fact]
    public void Speed_is_limited_and_an_agent_that_cannot_move_or_has_no_lead_sends_zero()
    {
        using var host = new HeadlessHost();
        // Half of this lead velocity is 50, so the limit of 10 is sure to cut in.
        var lead = MakeLead(new Vector3(0f, 0f, 100f));
        var (fast, fastMover) = MakeAgent(lead, new Vector3(50f, 0f, 0f));
        var (still, stillMover) = MakeAgent(lead, new Vector3(-50f, 0f, 0f));
        still.SetCanMove(false);
        var (_, loneMover) = MakeAgent(null, Vector3.Zero);

        host.StepFrames(3);

        Assert.Equal(10f, fastMover.Sent[^1].Length(), 3);
        Assert.All(stillMover.Sent, v => Assert.Equal(Vector3.Zero, v));
        // An agent that can't move still sends zero on each frame, so its mover isn't left running
        // on an older velocity.
        Assert.Equal(3, stillMover.Sent.Count);
        Assert.All(loneMover.Sent, v => Assert.Equal(Vector3.Zero, v));
        // The remembered velocity is the one after limiting, equal to what was sent.
        Assert.Equal(fast.LastKnownVelocity, fastMover.Sent[^1]);
    }

    [Fact]
    public void Closest_agent_queries_skip_the_asker_keep_the_first_of_a_tie_and_compare_the_radius_with_squared_distances()
    {
        using var host = new HeadlessHost();
        var lead = MakeLead();
        var (me, _) = MakeAgent(lead, Vector3.Zero);
        // The height of 9 is ignored, so this agent is 3 away, level with tied, and wins by having
        // joined first.
        var (first, _) = MakeAgent(lead, new Vector3(3f, 9f, 0f));
        var (tied, _) = MakeAgent(lead, new Vector3(0f, 0f, 3f));
        var (far, _) = MakeAgent(lead, new Vector3(6f, 0f, 0f));

        Assert.Same(first, lead.GetClosestAgent(me));
        // The radius is compared with the squared distance, and strictly: far is 6 away, so 36 <
        // 37 finds it but a radius of 36 does not. Callers have to pass a squared value.
        Assert.Same(far, lead.GetClosestAgentThatCanDoSomething(me, a => a == far, 37f));
        Assert.Null(lead.GetClosestAgentThatCanDoSomething(me, a => a == far, 36f));
        Assert.Null(lead.GetClosestAgentThatCanDoSomething(me, _ => false, 1000f));
        _ = tied;
    }

    [Fact]
    public void The_centre_counts_the_lead_once_and_a_lone_agent_has_no_closest()
    {
        using var host = new HeadlessHost();
        var lead = MakeLead();
        lead.Transform.Position = new Vector3(2f, 0f, 0f);
        // The lead counts as a member, so an empty flock has a centre too: the lead's own
        // position.
        Assert.Equal(new Vector3(2f, 0f, 0f), lead.GetCentrePosition());

        var (only, _) = MakeAgent(lead, new Vector3(6f, 0f, 4f));
        // The mean of lead and agent: x is (2 + 6) / 2 = 4 and z is (0 + 4) / 2 = 2.
        Assert.Equal(new Vector3(4f, 0f, 2f), lead.GetCentrePosition());
        Assert.Null(lead.GetClosestAgent(only));

        only.RemoveFlockLead();
        Assert.Equal(0, lead.SizeOfFlock());
    }

    [Fact]
    public void Agents_on_the_same_spot_a_max_speed_of_0_and_equal_ranges_give_finite_velocities()
    {
        using var host = new HeadlessHost();
        var lead = MakeLead(new Vector3(1f, 0f, 0f));
        // Two agents on one spot have no direction between them, so normalising their offset would
        // give NaN.
        var (a, moverA) = MakeAgent(lead, Vector3.One);
        var (b, moverB) = MakeAgent(lead, Vector3.One);

        var pushA = lead.CumulativeRepulsiveForce(a);
        var pushB = lead.CumulativeRepulsiveForce(b);
        Assert.True(float.IsFinite(pushA.X) && float.IsFinite(pushA.Z) && pushA.Length() > 0f);
        // Equal pushes would move both agents alike and leave them on the same spot.
        Assert.True(Vector3.Distance(pushA, -pushB) < 1e-3f, "the two are pushed apart, in opposite directions");

        // Equal ranges leave the attraction ramp with no width to divide by. A NaN velocity would
        // fail the length check below.
        lead.m_minAttractionRange = lead.m_maxAttractionRange = 5f;
        host.Step();
        Assert.Equal(10f, moverA.Sent[^1].Length(), 3);

        lead.m_maxVelocity = 0f;
        host.Step();
        Assert.Equal(Vector3.Zero, moverA.Sent[^1]);
        Assert.Equal(Vector3.Zero, moverB.Sent[^1]);
    }
}
