/*
 * Checks the life of a Singleton component through a small subclass that counts its Init calls.
 * Instance finds a placed copy or makes one, later copies remove themselves, and quitting the
 * world ends creation.
 */
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Core;

public class SingletonTests
{
    private sealed class Counter : Singleton<Counter>
    {
        public int Inits { get; private set; }

        protected override void Init() => Inits++;
    }

    [Fact]
    public void Instance_is_made_on_first_use_survives_scene_changes_and_sets_up_once()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("S", _ => { });

        var first = Counter.Instance!;
        host.World.Scenes.LoadScene("S");
        host.Step();

        Assert.Same(first, Counter.Instance);
        Assert.Equal("Counter", first.SceneObject.Name);
        Assert.Same(host.World.Scenes.Persistent, first.SceneObject.Scene);
        Assert.Equal(1, first.Inits);
    }

    [Fact]
    public void A_second_copy_removes_itself_and_a_copy_in_the_scene_is_found_first()
    {
        var host = new HeadlessHost();
        var placed = new SceneObject("placed").AddComponent<Counter>();
        Assert.True(Counter.Exist);

        var extra = new SceneObject("extra").AddComponent<Counter>();

        // True without a step: the surplus copy is marked destroyed while it is being added.
        Assert.True(extra.IsDestroyed);
        Assert.Same(placed, Counter.Instance);
        Assert.Equal(1, placed.Inits);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_none_and_nothing_is_made_after_quitting()
    {
        var host = new HeadlessHost();
        var first = Counter.Instance!;
        SceneObject.Destroy(first.SceneObject);
        host.Step();

        Assert.False(Counter.Exist);
        var second = Counter.Instance!;
        Assert.NotSame(first, second);
        // Init does not run again for the replacement, so a subclass can't rely on it to set up an
        // instance made after the first was destroyed.
        Assert.Equal(0, second.Inits);

        host.World.Quit();
        Assert.Null(Counter.Instance);
    }
}
