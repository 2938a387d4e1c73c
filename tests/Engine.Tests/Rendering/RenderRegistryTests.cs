/*
 * Follows which components the world's registry lists as objects are switched, destroyed and
 * created, reading each set back as an ordered list of names. The built-in sets for renderers and
 * lights drop a component while it is disabled or inactive, whereas a set obtained through Follow
 * keeps a disabled one. Destruction shows only after the host steps a frame, but switching on or
 * off shows at once.
 */
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Rendering;

/// <summary>Renderers and lights join the world's registry while enabled on active objects, in a stable order.</summary>
public class RenderRegistryTests
{
    private static List<string> Names<T>(RegisteredSet<T> set) where T : Component
    {
        // Reads by index so that the order of the set is checked along with its members.
        var names = new List<string>();
        for (int i = 0; i < set.Count; i++)
        {
            names.Add(set[i].Name);
        }
        return names;
    }

    private static MeshRenderer Renderer(string name, Transform? parent = null) => new SceneObject(name, parent).AddComponent<MeshRenderer>();

    [Fact]
    public void Renderers_leave_when_switched_off_their_object_switched_off_or_destroyed_and_come_back_at_the_end()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var a = Renderer("a");
        var b = Renderer("b", parent.Transform);
        var c = Renderer("c");
        var d = Renderer("d");
        var set = host.World.Renderers.MeshRenderers;
        Assert.Equal(["a", "b", "c", "d"], Names(set));

        a.Enabled = false;
        parent.SetActive(false);
        SceneObject.Destroy(c.SceneObject);
        Assert.Equal(["c", "d"], Names(set));  // a destroy waits for the end of the frame
        host.Step();
        Assert.Equal(["d"], Names(set));

        // The parent is switched on before a, and rejoining appends, so b lands ahead of a even
        // though a was created first.
        parent.SetActive(true);
        a.Enabled = true;
        Assert.Equal(["d", "b", "a"], Names(set));
    }

    [Fact]
    public void Each_kind_has_its_own_set_and_a_component_on_an_inactive_object_joins_only_once_it_is_active()
    {
        var host = new HeadlessHost();
        var hidden = new SceneObject("hidden");
        // Switched off before the light is added, so the light starts out on an inactive object.
        hidden.SetActive(false);
        hidden.AddComponent<Light>();
        var lamp = new SceneObject("lamp");
        lamp.AddComponent<Light>();
        lamp.AddComponent<SpriteRenderer>();
        lamp.AddComponent<LineRenderer>();
        var registry = host.World.Renderers;

        Assert.Equal(["lamp"], Names(registry.Lights));
        Assert.Equal(["lamp"], Names(registry.Sprites));
        Assert.Equal(["lamp"], Names(registry.Lines));
        Assert.Equal(0, registry.MeshRenderers.Count);

        hidden.SetActive(true);
        Assert.Equal(["lamp", "hidden"], Names(registry.Lights));
    }

    private sealed class Marker : Component;

    [Fact]
    public void A_followed_kind_holds_every_woken_component_switched_on_or_off_until_it_is_destroyed()
    {
        var host = new HeadlessHost();
        // Created before Follow is first called, so the new set has to pick up components that
        // already exist.
        var early = new SceneObject("early").AddComponent<Marker>();
        var set = host.World.Renderers.Follow<Marker>();
        var off = new SceneObject("off").AddComponent<Marker>();
        off.Enabled = false;
        var asleep = new SceneObject("asleep");
        // The marker on this object has not woken yet, so it is missing from the set until the
        // object is switched on.
        asleep.SetActive(false);
        asleep.AddComponent<Marker>();

        // Asking again for the same kind returns the same set, not a second one.
        Assert.Same(set, host.World.Renderers.Follow<Marker>());
        Assert.Equal(["early", "off"], Names(set));

        asleep.SetActive(true);
        SceneObject.Destroy(early);
        host.Step();
        Assert.Equal(["off", "asleep"], Names(set));
    }
}
