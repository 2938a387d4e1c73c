/*
 * Exercises the scene manager's loads and unloads, which are requested at once but carried out in
 * the next frame. Most tests take a host from HostWithScenes, request an operation, check that
 * nothing has happened yet or simply step the host, and then inspect the scene list, the objects
 * and the journal. The journal is one list shared by the probes of both scenes, so lifecycle
 * callbacks are told apart by their labels.
 */
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// Registers the two scenes without loading either. The builders run only when a scene is
    /// loaded, and each hands its probe the caller's journal through the configure callback, so
    /// that the probe's callbacks land in the list the test holds.
    /// </summary>
    private static HeadlessHost HostWithScenes(List<string> journal)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("Main", s => new SceneObject("main-root").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "main";
        }));
        host.World.Scenes.Register("Stage", s =>
        {
            var root = new SceneObject("stage-root");
            root.AddComponent<Probe>(p =>
            {
                p.Journal = journal;
                p.Label = "stage";
            });
        });
        return host;
    }

    [Fact]
    public void An_additive_load_appears_in_the_next_frame_and_keeps_the_active_scene()
    {
        var journal = new List<string>();
        var host = HostWithScenes(journal);
        host.World.Scenes.LoadScene("Main");
        host.Step();
        var main = host.World.Scenes.ActiveScene;
        var loaded = new List<string>();
        // Subscribed after Main has loaded, so only Stage is recorded. The root count in the entry
        // shows that the scene's objects already exist when the event is raised.
        host.World.Scenes.SceneLoaded += (s, mode) => loaded.Add($"{s.Name}:{mode}:{s.RootCount}");

        var op = host.World.Scenes.LoadScene("Stage", LoadSceneMode.Additive);
        Assert.False(op.IsDone);
        Assert.Null(host.World.Scenes.GetSceneByName("Stage"));
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(new[] { "Stage:Additive:1" }, loaded);
        Assert.Equal("Main", main.Name);
        Assert.Same(main, host.World.Scenes.ActiveScene);
        Assert.Equal(new[] { "Main", "Stage" }, host.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("stage-root", host.World.Scenes.GetSceneByName("Stage")!.RootObjects.Single().Name);
        Assert.Contains("stage.Start", journal);
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_in_the_next_frame()
    {
        var journal = new List<string>();
        var host = HostWithScenes(journal);
        host.World.Scenes.LoadScene("Main");
        // Both loads are requested before any frame runs, and the single step below carries out
        // the two of them.
        host.World.Scenes.LoadScene("Stage", LoadSceneMode.Additive);
        host.Step();
        var stage = host.World.Scenes.GetSceneByName("Stage")!;
        var root = stage.RootObjects.Single();

        // The unload is only queued here, so the root is still alive until the step.
        var op = host.World.Scenes.UnloadSceneAsync("Stage")!;
        Assert.False(root.IsDestroyed);
        host.Step();

        Assert.True(op.IsDone);
        Assert.True(root.IsDestroyed);
        Assert.False(stage.IsLoaded);
        Assert.Contains("stage.OnDestroy", journal);
        Assert.DoesNotContain("main.OnDestroy", journal);
        // Once the scene is gone, a further unload has nothing to act on and returns null instead
        // of an operation.
        Assert.Null(host.World.Scenes.UnloadSceneAsync("Stage"));
    }

    [Fact]
    public void A_single_load_replaces_everything_but_objects_marked_to_survive()
    {
        var journal = new List<string>();
        var host = HostWithScenes(journal);
        host.World.Scenes.LoadScene("Main");
        host.Step();
        var keeper = new SceneObject("keeper");
        var child = new SceneObject("keeper-child", keeper.Transform);
        // Marking the child protects its whole hierarchy: keeper, its parent, survives the load as
        // well.
        SceneObject.DontDestroyOnLoad(child);
        // Neither marked nor parented to a marked object, so it goes when the old scene is
        // replaced.
        var loose = new SceneObject("loose");

        host.World.Scenes.LoadScene("Stage");
        host.Step();

        Assert.False(keeper.IsDestroyed);
        Assert.Same(host.World.Scenes.Persistent, child.Scene);
        Assert.True(loose.IsDestroyed);
        Assert.Equal("Stage", host.World.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "Stage" }, host.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Contains("main.OnDestroy", journal);
    }

    [Fact]
    public void A_scene_not_in_the_build_is_reported_and_loads_nothing()
    {
        var host = HostWithScenes(new List<string>());

        var op = host.World.Scenes.LoadScene("Nowhere", LoadSceneMode.Additive);
        host.Step();

        // An unknown name still yields an operation, which is invalid yet done, so code waiting
        // for IsDone does not wait for ever. The failure is reported through the log, not by an
        // exception.
        Assert.False(op.IsValid);
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "Main", "Stage" }, host.World.Scenes.BuildList);
        Assert.Contains(host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere"));
        Assert.Null(host.World.Scenes.GetSceneByName("Nowhere"));
    }

    /// <summary>
    /// Records in Awake how many roots its scene has at that moment, which reveals whether waking
    /// happens during the build or after it.
    /// </summary>
    private sealed class RootCounter : Component
    {
        public List<string> Seen { get; set; } = new();

        protected internal override void Awake() => Seen.Add($"awake sees {SceneObject.Scene.RootCount} roots");
    }

    [Fact]
    public void Objects_built_by_a_scene_wake_after_the_whole_scene_exists()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        host.World.Scenes.Register("Pair", s =>
        {
            // The counter is added before b exists. Waking it straight away would record 1 root,
            // not 2.
            new SceneObject("a").AddComponent<RootCounter>(c => c.Seen = seen);
            new SceneObject("b");
        });
        host.World.Scenes.SceneLoaded += (s, _) => seen.Add($"loaded with {s.RootCount} roots");
        host.Step();
        host.World.Scenes.LoadScene("Pair");
        host.Step();

        Assert.Equal(new[] { "awake sees 2 roots", "loaded with 2 roots" }, seen);
        // One frame ran before the load, so a reading of 0 shows that the load restarts this
        // clock; the next frame adds 1/60 of a second.
        Assert.Equal(0.0, host.World.Clock.SinceLevelLoad, 6);
        host.Step();
        Assert.Equal(1 / 60.0, host.World.Clock.SinceLevelLoad, 5);
    }
}
