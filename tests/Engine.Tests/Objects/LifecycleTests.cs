/*
 * Pins down when scene objects and their components wake, start, update and are destroyed, and how
 * templates and component searches treat the hierarchy. Several tests attach a Probe, which writes
 * entries such as "p.Awake" to a shared journal, then step the host and compare the journal as a
 * whole, so both the order and any extra call count. Every test creates its HeadlessHost before
 * any scene object, since the objects are expected in that host's world.
 */
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Objects;

public class LifecycleTests
{
    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var victim = new SceneObject("victim").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "v";
        });
        var killer = new SceneObject("killer").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "k";
        });
        host.Step();
        // Dropping the entries of the first frame, such as Awake and Start, leaves just the frame
        // in which the destroy happens.
        journal.Clear();
        // The hook is set after the first step, so the destroy is requested in the recorded frame.
        // The victim was made first and has already updated by then.
        killer.OnUpdate = () =>
        {
            SceneObject.Destroy(victim.SceneObject);
            journal.Add($"requested, destroyed={victim.SceneObject.IsDestroyed}");
        };

        host.Draw = () => journal.Add($"draw, destroyed={victim.SceneObject.IsDestroyed}");
        host.Step();

        // The victim still gets its LateUpdate and is still there when the frame is drawn;
        // OnDisable and OnDestroy follow after the draw. "k.Update" stands before "requested"
        // because the probe logs its update before running the hook.
        Assert.Equal(new[]
        {
            "v.Update", "k.Update", "requested, destroyed=False", "v.LateUpdate", "k.LateUpdate",
            "draw, destroyed=False", "v.OnDisable", "v.OnDestroy",
        }, journal);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(victim.SceneObject, host.World.AllObjects());
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_a_delayed_destroy_waits_in_scaled_time()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var timed = new SceneObject("timed");
        host.World.Clock.TimeScale = 0.5f;

        // Just the parent is named; the child has to go with it at the end of the same step.
        SceneObject.Destroy(parent);
        SceneObject.Destroy(timed, 0.5f);
        host.Step();

        Assert.True(child.IsDestroyed);
        Assert.False(timed.IsDestroyed);
        // 0.5 s of game time at half speed is 60 frames of 1/60 s.
        host.StepFrames(58);
        // One step plus 58 makes 59 frames of 1/120 s game time, about 0.492 s, just short of the
        // delay. The next step is the 60th and reaches 0.5 s.
        Assert.False(timed.IsDestroyed);
        host.Step();
        Assert.True(timed.IsDestroyed);
    }

    [Fact]
    public void Activation_wakes_once_and_enables_and_disables_each_time()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        // The parent is switched off before the child exists, so adding the probe must not wake
        // it.
        parent.SetActive(false);
        var probe = new SceneObject("child", parent.Transform).AddComponent<Probe>(p => p.Journal = journal);

        Assert.Empty(journal);
        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();

        // Three switches give one Awake but two OnEnable calls. Start waits for the next frame and
        // comes once, however often the object was enabled before it.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, journal);
        Assert.True(probe.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_disabled_component_wakes_but_neither_starts_nor_updates_until_enabled()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        // The setup callback runs ahead of Awake and OnEnable: the journal set here still catches
        // Awake, and Enabled = false keeps OnEnable out.
        var probe = new SceneObject("o").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Enabled = false;
        });
        host.StepFrames(2);
        Assert.Equal(new[] { "p.Awake" }, journal);

        probe.Enabled = true;
        host.Step();

        // Enabling later does not repeat Awake. The skipped OnEnable and Start are made up for, in
        // that order, before the first Update.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void Templates_wake_after_the_whole_hierarchy_is_built_and_keep_their_local_layout()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        var template = host.World.Resources.RegisterTemplate("Prefabs/Thing", () =>
        {
            var root = new SceneObject("Thing");
            root.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
            var p = root.AddComponent<Probe>(x => x.Journal = seen);
            new SceneObject("Part", root.Transform);
            // The label is set last, after the probe and the child were added. A probe that woke
            // inside AddComponent would have logged "p.Awake"; "children=1.Awake" shows that
            // waking waits until the factory has returned.
            p.Label = $"children={root.Transform.ChildCount}";
            return root;
        });
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);

        var made = host.World.Resources.Load<ObjectTemplate>("Prefabs/Thing")!.Instantiate(parent.Transform);

        Assert.Same(template, host.World.Resources.Load<ObjectTemplate>("Prefabs/Thing"));
        Assert.Equal("children=1.Awake", seen[0]);
        Assert.Equal(parent.Transform, made.Transform.Parent);
        // The local position survives being placed under the parent, so the world position is the
        // sum: (10, 0, 0) + (1, 2, 3) = (11, 2, 3).
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), made.Transform.Position);
        Assert.Null(host.World.Resources.Load<ObjectTemplate>("Prefabs/Missing"));
        // A path that exists but holds another type gives null, just like a missing path, rather
        // than a cast exception.
        Assert.Null(host.World.Resources.Load<string>("Prefabs/Thing"));
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var onRoot = root.AddComponent<Probe>();
        var onLeaf = leaf.AddComponent<Probe>();
        var hidden = new SceneObject("hidden", root.Transform);
        hidden.SetActive(false);
        hidden.AddComponent<Light>();

        Assert.Same(onRoot, root.GetComponent<Probe>());
        Assert.Null(mid.GetComponent<Probe>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Probe>());
        // The upward search starts on the object itself, so the leaf finds its own probe. The
        // conditional turns that match into onRoot and anything else into null, which fails the
        // assertion.
        Assert.Same(onRoot, leaf.GetComponentInParent<Probe>() == onLeaf ? onRoot : null);
        Assert.Same(onRoot, mid.GetComponentInParent<Probe>());
        // The downward search counts the starting object too: the probes on root and leaf make
        // two.
        Assert.Equal(2, root.GetComponentsInChildren<Probe>().Count);
        Assert.Null(root.GetComponentInChildren<Light>());
        Assert.NotNull(root.GetComponentInChildren<Light>(includeInactive: true));
        Assert.Equal(leaf.Transform, root.Transform.Find("mid/leaf"));
        // A bare name also finds a deeper descendant: leaf sits under mid, not directly under
        // root.
        Assert.Equal(leaf.Transform, root.Transform.Find("leaf"));
    }
}
