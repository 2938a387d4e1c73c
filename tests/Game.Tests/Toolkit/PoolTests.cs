/*
 * Checks an object pool that builds elements from a template, keeps idle ones inactive under a
 * parent and hands them out in queue order. Each test creates a host first, then a fixed or
 * dynamic pool, and follows elements through GetElement and ReturnElement. The template yields a
 * small component that counts how often it is enabled, and an optional counter records builds, so
 * reuse can be told apart from rebuilding. Destruction is checked only after a host step.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class PoolTests
{
    private sealed class Bullet : Component
    {
        public int Enables { get; private set; }

        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// The optional counter runs once per build. The object is named "built" while the template is
    /// named "Bullet", so a test can see which name the finished copy carries. Its local offset of
    /// 1 on y shows whether the layout survives parenting.
    /// </summary>
    private static ObjectTemplate BulletTemplate(Func<int>? counter = null) =>
        new("Bullet", () =>
        {
            counter?.Invoke();
            var obj = new SceneObject("built");
            obj.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            obj.AddComponent<Bullet>();
            return obj;
        });

    [Fact]
    public void Builds_idle_copies_under_the_default_parent_and_hands_them_out_oldest_first()
    {
        _ = new HeadlessHost();
        var holder = new SceneObject("holder");
        // Moves the holder off the origin so that local and world positions differ: local (0, 1,
        // 0) must read as world (10, 1, 0).
        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        var pool = new Pool<Bullet>(false, BulletTemplate(), 2, holder.Transform);

        Assert.Equal(2, pool.IdleCount);
        Assert.All(holder.Transform.Children, t =>
        {
            Assert.Equal("Bullet", t.SceneObject.Name);
            Assert.False(t.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(10f, 1f, 0f), t.Position); // local layout kept
        });

        var first = pool.GetElement()!;
        var second = pool.GetElement()!;
        Assert.Same(holder.Transform.GetChild(0).SceneObject, first.SceneObject);
        Assert.Same(holder.Transform.GetChild(1).SceneObject, second.SceneObject);
        Assert.True(first.SceneObject.ActiveSelf);
        // Both prebuilt elements are out and a fixed pool does not grow, so the result is null.
        Assert.Null(pool.GetElement());

        // Returned elements come back in the order they were returned, and are reused rather than rebuilt.
        pool.ReturnElement(second);
        pool.ReturnElement(first);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(second, pool.GetElement());
        Assert.Same(first, pool.GetElement());
        Assert.Equal(3, first.Enables); // built switched on, then each hand-out
    }

    [Fact]
    public void A_fixed_pool_of_size_zero_gives_nothing_and_a_dynamic_one_builds_on_demand()
    {
        _ = new HeadlessHost();
        int built = 0;
        var template = BulletTemplate(() => built++);
        // A fixed pool of size 0 builds nothing up front and nothing on request, which the
        // untouched counter confirms.
        Assert.Null(new Pool<Bullet>(false, template, 0, null).GetElement());
        Assert.Equal(0, built);

        var holder = new SceneObject("holder");
        var pool = new Pool<Bullet>(true, template, 0, holder.Transform);
        var a = pool.GetElement()!;
        var b = pool.GetElement()!;
        Assert.NotSame(a, b);
        Assert.Equal(2, built);
        Assert.Equal("Bullet", a.SceneObject.Name);
        // With one element idle again the dynamic pool must reuse it, so the build count stays at
        // 2.
        pool.ReturnElement(a);
        Assert.Same(a, pool.GetElement());
        Assert.Equal(2, built);
    }

    [Fact]
    public void Moving_under_a_new_parent_keeps_the_world_position_only_when_asked()
    {
        _ = new HeadlessHost();
        var holder = new SceneObject("holder");
        var gun = new SceneObject("gun");
        gun.Transform.Position = new Vector3(0f, 0f, 5f);
        var pool = new Pool<Bullet>(false, BulletTemplate(), 2, holder.Transform);

        // Keeping the world position leaves the element at (0, 1, 0) although the gun stands at z
        // = 5. The call with false further down keeps the local offset instead and lands at (0, 1,
        // 5).
        var kept = pool.GetElement(gun.Transform, true)!;
        Assert.Same(gun.Transform, kept.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), kept.Transform.Position);

        var local = pool.GetElement(gun.Transform, false)!;
        Assert.Equal(new Vector3(0f, 1f, 5f), local.Transform.Position);

        // Returning keeps where the element is in the world.
        pool.ReturnElement(local);
        Assert.Same(holder.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 5f), local.Transform.Position);
    }

    [Fact]
    public void Returning_twice_queues_once_and_clear_destroys_only_idle_elements()
    {
        var host = new HeadlessHost();
        var pool = new Pool<Bullet>(false, BulletTemplate(), 3, null);
        var out1 = pool.GetElement()!;
        pool.ReturnElement(out1);
        // The second return must be ignored. Were it queued again, the idle count would be 4 and
        // two callers could later receive the same element.
        pool.ReturnElement(out1);
        Assert.Equal(3, pool.IdleCount);

        var handedOut = pool.GetElement()!;
        var idle = pool.GetElement()!;
        pool.ReturnElement(idle);
        // Two elements are idle at this point and one is out. Clear must leave the one in use
        // alone, and the step lets the destruction take effect before it is checked.
        pool.Clear();
        host.Step();

        Assert.Equal(0, pool.IdleCount);
        Assert.True(idle.SceneObject.IsDestroyed);
        Assert.False(handedOut.SceneObject.IsDestroyed);
        Assert.Null(pool.GetElement());
    }

    [Fact]
    public void An_idle_element_destroyed_elsewhere_is_skipped()
    {
        var host = new HeadlessHost();
        var pool = new Pool<Bullet>(false, BulletTemplate(), 2, null);
        var a = pool.GetElement()!;
        var b = pool.GetElement()!;
        pool.ReturnElement(a);
        pool.ReturnElement(b);
        // The destroyed element is at the front of the queue, so the next request has to pass over
        // it to reach b. The request after that finds nothing left.
        SceneObject.Destroy(a.SceneObject);
        host.Step();

        Assert.Same(b, pool.GetElement());
        Assert.Null(pool.GetElement());
    }
}
