/*
 * Checks that disposing a host destroys what its world holds: loaded scenes, a persistent object,
 * inactive objects, and even objects created while the teardown runs. Witness components write
 * their callbacks to a shared static list, which the test reads after the world is gone.
 */
namespace Searchlight.Engine.Tests.Core;

public class WorldTeardownTests
{
    private sealed class Witness : Component
    {
        /// <summary>
        /// Static because some witnesses are made inside a scene loader or a destroy callback, out
        /// of the test's reach. It outlives a world, so the test clears it first.
        /// </summary>
        public static readonly List<string> Heard = new();
        public bool m_spawnOnDestroy;

        protected internal override void OnDisable() => Heard.Add(SceneObject.Name + " off");

        protected internal override void OnDestroy()
        {
            Heard.Add(SceneObject.Name + " gone");
            if (m_spawnOnDestroy)
            {
                // A destroy callback that leaves something behind: the teardown takes it too.
                new SceneObject("Left behind").AddComponent<Witness>();
            }
        }
    }

    [Fact]
    public void Dispose_destroys_every_object_of_every_scene_and_the_persistent_one_and_runs_each_destroy_once()
    {
        Witness.Heard.Clear();
        var host = new HeadlessHost();
        var world = host.World;
        world.Scenes.Register("Stage", _ =>
        {
            var root = new SceneObject("Stage root");
            var child = new SceneObject("Stage child");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Witness>();
            root.AddComponent<Witness>(w => w.m_spawnOnDestroy = true);
        });
        world.Scenes.LoadScene("Stage", LoadSceneMode.Additive);
        var kept = new SceneObject("Kept");
        kept.AddComponent<Witness>();
        SceneObject.DontDestroyOnLoad(kept);
        var asleep = new SceneObject("Asleep");
        // Switched off before the component is added, so the witness never wakes and must not hear
        // a destroy either.
        asleep.SetActive(false);
        asleep.AddComponent<Witness>();
        // The scene is loaded when a frame runs, so without these steps its objects would not
        // exist at Dispose.
        host.StepFrames(2);

        host.Dispose();
        // The second call must do nothing, or the "gone" counts below would exceed one.
        host.Dispose();

        Assert.True(world.IsDisposed);
        Assert.All(new[] { "Stage root", "Stage child", "Kept", "Left behind" },
            name => Assert.Equal(1, Witness.Heard.Count(h => h == name + " gone")));
        Assert.Contains("Kept off", Witness.Heard);
        Assert.DoesNotContain("Asleep gone", Witness.Heard);
        // Inactive objects are included, so this also shows that "Asleep" was removed although its
        // witness heard nothing.
        Assert.Empty(world.AllObjects(includeInactive: true));
    }
}
