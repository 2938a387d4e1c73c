/*
 * Checks the order and content of walks over a world's objects, through AllObjects, CollectObjects
 * and the searches by component type. Each test starts from the small hierarchy that Tree builds
 * and steps once, changes it or not, and compares names in order. Roots and siblings come in
 * creation order, each followed by its whole subtree, with the persistent object at the end.
 */
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Objects;

/// <summary>Going through every object of the world: order, what is left out, and changes made on the way.</summary>
public class ObjectWalkTests
{
    /// <summary>
    /// Builds a with a1 and a2, a1x under a1, b with b1, and kept, which DontDestroyOnLoad makes
    /// persistent. Tests look the objects up by name, so names must stay unique: ToDictionary
    /// throws on a duplicate.
    /// </summary>
    private static (HeadlessHost Host, Dictionary<string, SceneObject> Objects) Tree()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1", a.Transform);
        var a1x = new SceneObject("a1x", a1.Transform);
        var a2 = new SceneObject("a2", a.Transform);
        var b = new SceneObject("b");
        var b1 = new SceneObject("b1", b.Transform);
        var kept = new SceneObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        var objects = new[] { a, a1, a1x, a2, b, b1, kept }.ToDictionary(o => o.Name);
        host.Step();
        return (host, objects);
    }

    [Fact]
    public void Parents_come_before_children_in_sibling_order_and_the_persistent_scene_comes_last()
    {
        var (host, o) = Tree();

        Assert.Equal(["a", "a1", "a1x", "a2", "b", "b1", "kept"], host.World.AllObjects().Select(o => o.Name));

        // The list starts with b1 in it. The expected names hold b1 once and in its place, so
        // CollectObjects must clear the list before filling it.
        var list = new List<SceneObject> { o["b1"] };
        host.World.CollectObjects(list);
        Assert.Equal(["a", "a1", "a1x", "a2", "b", "b1", "kept"], list.Select(o => o.Name));
    }

    [Fact]
    public void Inactive_objects_are_left_out_with_their_children_unless_asked_for_and_destroyed_ones_always()
    {
        var (host, o) = Tree();
        // Only a1 is switched off; a1x is itself still active and drops out because of its parent.
        o["a1"].SetActive(false);
        SceneObject.Destroy(o["b"]);
        // Destroy takes effect at the end of a frame, so b and b1 are gone only after this step.
        host.Step();

        Assert.Equal(["a", "a2", "kept"], host.World.AllObjects(includeInactive: false).Select(x => x.Name));
        Assert.Equal(["a", "a1", "a1x", "a2", "kept"], host.World.AllObjects(includeInactive: true).Select(x => x.Name));
    }

    [Fact]
    public void Objects_made_or_destroyed_while_going_through_do_not_upset_the_walk()
    {
        var (host, o) = Tree();
        var seen = new List<string>();

        foreach (var obj in host.World.AllObjects())
        {
            seen.Add(obj.Name);
            if (obj.Name == "a")
            {
                _ = new SceneObject("late", o["a2"].Transform);
                // DestroyImmediate does not wait for the end of the frame, so b1 is gone while the
                // walk is still at a.
                SceneObject.DestroyImmediate(o["b1"]);
            }
        }

        // The walk keeps to the objects that were there when it began: b1 is still visited after
        // its destruction, and late is not visited although its parent a2 comes later.
        Assert.Equal(["a", "a1", "a1x", "a2", "b", "b1", "kept"], seen);
        Assert.Contains("late", host.World.AllObjects().Select(x => x.Name));
        Assert.DoesNotContain("b1", host.World.AllObjects().Select(x => x.Name));
    }

    private sealed class Marker : Component;

    [Fact]
    public void Searching_into_a_kept_list_finds_what_the_plain_search_finds_and_allocates_nothing_once_grown()
    {
        var (host, o) = Tree();
        foreach (var name in new[] { "a1x", "b", "kept" })
        {
            o[name].AddComponent<Marker>();
        }
        o["b"].SetActive(false);
        host.Step();
        // The unattached marker has to be gone after the search, which shows that the kept list is
        // cleared first.
        var found = new List<Marker> { new() };

        // This first search lets the list grow; the second one and the single lookup are what is
        // measured.
        host.World.FindObjectsOfType(found);
        // The counter covers the current thread alone, so tests running on other threads do not
        // add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.World.FindObjectsOfType(found);
        var first = host.World.FindObjectOfType<Marker>();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(["a1x", "kept"], found.Select(m => m.SceneObject.Name));
        Assert.Equal(host.World.FindObjectsOfType<Marker>(), found);
        Assert.Equal(["a1x", "b", "kept"], host.World.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.SceneObject.Name));
        Assert.Same(found[0], first);
        Assert.Equal(0, allocated);
    }
}
