/*
 * Checks small components that forward trigger and collision messages to listener lists, and one
 * that destroys its object after a set time. The physics tests place boxes, attach a forwarder
 * with listeners, then move the boxes between steps and compare what was heard. The timing tests
 * advance the clock in frames of 0.1 s and look at whether the object still exists. Each test has
 * its own host, created before the objects it simulates.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class SmallBehaviourTests
{
    /// <summary>
    /// Makes the frame exactly as long as one physics step, so that each call advances the
    /// simulation by a single step and messages can be counted.
    /// </summary>
    private static void PhysicsStep(HeadlessHost host) => host.Step(host.World.Clock.PhysicsStep);

    private static SceneObject Box(string name, Vector3 position, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c => c.IsTrigger = trigger);
        return obj;
    }

    [Fact]
    public void ExecuteOnTrigger_forwards_enter_stay_and_exit_with_the_other_collider()
    {
        var host = new HeadlessHost();
        var zone = Box("zone", Vector3.Zero, trigger: true);
        var log = new List<string>();
        var forwarder = zone.AddComponent<ExecuteOnTrigger>();
        forwarder.m_onEnterEvents.AddListener(c => log.Add("enter " + c.Name));
        forwarder.m_onStayEvents.AddListener(c => log.Add("stay " + c.Name));
        forwarder.m_onExitEvents.AddListener(c => log.Add("exit " + c.Name));
        var car = Box("car", new Vector3(5f, 0f, 0f));

        PhysicsStep(host);
        Assert.Empty(log);
        car.Transform.Position = new Vector3(0.5f, 0f, 0f);
        PhysicsStep(host);
        PhysicsStep(host);
        // Two steps were spent overlapping and two more follow the move away. Together they must
        // give one enter, two stays and one exit. The log checks the order of messages, not the
        // step that delivered each one.
        car.Transform.Position = new Vector3(5f, 0f, 0f);
        PhysicsStep(host);
        PhysicsStep(host);

        Assert.Equal(["enter car", "stay car", "stay car", "exit car"], log);
    }

    [Fact]
    public void ExecuteOnCollision_forwards_the_collision_of_a_body_landing_and_lifting_off()
    {
        var host = new HeadlessHost();
        var ground = new SceneObject("ground");
        // The ground is 1 unit high and centred at y = -0.5, which puts its top at y = 0, below
        // the crate that starts at y = 1.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, 20f));
        var crate = Box("crate", new Vector3(0f, 1f, 0f));
        var body = crate.AddComponent<Rigidbody>();
        var forwarder = crate.AddComponent<ExecuteOnCollision>();
        var entered = new List<Collision>();
        int stays = 0, exits = 0;
        forwarder.m_onEnterEvents.AddListener(entered.Add);
        forwarder.m_onStayEvents.AddListener(_ => stays++);
        forwarder.m_onExitEvents.AddListener(_ => exits++);

        // Waits for the landing rather than assuming a frame for it, and fails if no contact comes
        // within 3 s.
        Assert.True(host.RunUntil(() => entered.Count > 0, 3f));
        Assert.Same(ground, entered[0].SceneObject);
        Assert.True(entered[0].ContactCount > 0);
        host.RunFor(0.5f);
        Assert.True(stays > 10);
        Assert.Equal(0, exits);

        // A kinematic body is not pulled down by gravity, so after being lifted to y = 5 the crate
        // stays clear of the ground. That gives a single exit and no second entry.
        body.IsKinematic = true;
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        host.RunFor(0.1f);
        Assert.Single(entered);
        Assert.Equal(1, exits);
    }

    [Fact]
    public void ExecuteOnTrigger2D_hears_entries_only_and_a_failing_listener_does_not_stop_the_others()
    {
        var host = new HeadlessHost();
        var zone = Box("zone", Vector3.Zero, trigger: true);
        var heard = new List<string>();
        var forwarder = zone.AddComponent<ExecuteOnTrigger2D>();
        // The failing listener is added first, so the second one hears the coin only if the
        // exception is caught for each listener. The error must still reach the log.
        forwarder.m_events.AddListener(_ => throw new InvalidOperationException("designer's mistake"));
        forwarder.m_events.AddListener(c => heard.Add(c.Name));
        var coin = Box("coin", new Vector3(0.2f, 0.2f, 0f));

        // Three steps of overlap must produce one message, since staying is not reported, and
        // neither is the later departure.
        for (int i = 0; i < 3; i++)
        {
            PhysicsStep(host);
        }
        coin.Transform.Position = new Vector3(9f, 0f, 0f);
        PhysicsStep(host);

        Assert.Equal(["coin"], heard);
        Assert.True(host.World.Log.ErrorCount >= 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KillMePlease_destroys_its_object_after_the_kill_time_from_wake_or_first_frame(bool onAwake)
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        // Moves the clock off zero before the object exists, so the kill time must be counted from
        // the object's own start and not from the host's.
        host.Step();
        var obj = new SceneObject("flash");
        obj.AddComponent<KillMePlease>(k =>
        {
            k.m_onAwake = onAwake;
            k.m_killTime = 0.5f;
        });
        // Woken now (t = 0.1); first frame at the next step (t = 0.2).
        double due = (onAwake ? 0.1 : 0.2) + 0.5;
        // The object is due at 0.6 s when counted from waking and at 0.7 s when counted from its
        // first frame. It must survive each earlier frame and be gone on the due one. The small
        // margin absorbs rounding in the summed clock.
        while (host.World.Clock.SinceStart < due - 1e-6)
        {
            Assert.False(obj.IsDestroyed, $"gone early at {host.World.Clock.SinceStart}");
            host.Step();
        }
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void KillMePlease_counts_game_time()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        host.World.Clock.TimeScale = 0.5f;
        var obj = new SceneObject("flash");
        obj.AddComponent<KillMePlease>(k => k.m_killTime = 1f);
        // At half speed, 1.9 s of running is only 0.95 s of game time, short of the 1 s limit.
        // Another 0.2 s brings it to 1.05 s.
        host.RunFor(1.9f);
        Assert.False(obj.IsDestroyed);
        host.RunFor(0.2f);
        Assert.True(obj.IsDestroyed);
    }
}
