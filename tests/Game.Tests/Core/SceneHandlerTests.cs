/*
 * Loads small made-up scenes through SceneHandler and checks where their roots land, when
 * callbacks run and what unloading leaves behind. MakeHost registers the scenes and sets the start
 * offset, after which a test loads scenarios by key and steps the host, because loading and
 * unloading finish on later frames. Positions form a chain: a scenario's scenes follow one
 * another, and the next scenario begins at the end of the last unless the chain is reset or
 * nothing else is loaded.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Core;

public class SceneHandlerTests
{
    /// <summary>Chunk scenes whose root runs 30 m forward from its start; "Bent" ends turned to the right.</summary>
    private static HeadlessHost MakeHost(Vector3 offset = default)
    {
        var host = new HeadlessHost();
        foreach (var name in new[] { "A", "B", "C" })
        {
            host.World.Scenes.Register(name, _ => new SceneObject(name + "-root").AddComponent<SceneRoot>(r =>
            {
                r.m_startPosition = new Vector3(0, 0, -5);
                r.m_endPosition = new Vector3(0, 0, 25);
            }));
        }
        host.World.Scenes.Register("Bent", _ => new SceneObject("bent-root").AddComponent<SceneRoot>(r =>
        {
            r.m_endPosition = new Vector3(10, 0, 10);
            r.m_endPointForward = new Vector3(1, 0, 0);
        }));
        // This object has no SceneRoot, so the handler finds no root to place or remove for the
        // scene.
        host.World.Scenes.Register("NoRoot", _ => new SceneObject("loose"));
        SceneHandler.Instance!.m_sceneStartOffset = offset;
        return host;
    }

    /// <summary>
    /// Single throws unless the scene has exactly one root object, so a scene built twice would
    /// fail here too.
    /// </summary>
    private static Vector3 RootPosition(HeadlessHost host, string scene) =>
        host.World.Scenes.GetSceneByName(scene)!.RootObjects.Single().Transform.Position;

    [Fact]
    public void Scenes_of_a_scenario_are_laid_end_to_end_and_the_next_scenario_continues()
    {
        var host = MakeHost(offset: new Vector3(0, 0, 2));
        int loaded = 0;

        SceneHandler.Instance!.LoadScenario("l0s0", ["A", "B"], () => loaded++);
        // The callback does not run inside LoadScenario, even for a short load; it comes with the
        // next frame and only once.
        Assert.Equal(0, loaded);
        host.Step();
        Assert.Equal(1, loaded);
        host.Step();
        Assert.Equal(1, loaded);

        // Start at the offset: root = offset - start point; each next one starts at the previous end.
        Assert.Equal(new Vector3(0, 0, 7), RootPosition(host, "A"));
        // A's root is at 7 and its end 25 further on, at 32. B's start point lies 5 behind its
        // root, so the root goes to 37 and B ends at 62.
        Assert.Equal(new Vector3(0, 0, 37), RootPosition(host, "B"));
        Assert.Equal(new[] { "A", "B" }, SceneHandler.Instance.GetAllRootsForScenario("l0s0").Select(r => r.SceneObject.Scene.Name));

        SceneHandler.Instance.LoadScenario("l0s1", "C");
        host.Step();
        // The offset is added again for each scenario, giving 62 + 2 + 5 = 69, whereas the
        // remembered start is the bare 62 without the offset.
        Assert.Equal(new Vector3(0, 0, 62 + 2 + 5), RootPosition(host, "C"));
        Assert.Equal(new Vector3(0, 0, 62), SceneHandler.Instance.LastScenarioStartlPosition);
    }

    [Fact]
    public void Reset_starts_at_the_offset_and_keep_same_pos_restarts_where_the_last_scenario_began()
    {
        var host = MakeHost(offset: new Vector3(1, 0, 0));
        var handler = SceneHandler.Instance!;
        handler.LoadScenario("first", "A");
        host.Step();
        handler.UnloadScenario("first");
        // There is no frame between the unload and this load. B must land where A stood: offset 1
        // in x, and 5 in z to make up for the start point at -5.
        handler.LoadScenario("again", "B", keepSamePos: true);
        host.StepFrames(2);
        Assert.Equal(new Vector3(1, 0, 5), RootPosition(host, "B"));

        // "again" is still loaded, so continuing the chain would put C at (2, 0, 35); the reset
        // brings it back to (1, 0, 5).
        handler.LoadScenario("fresh", "C", resetPosition: true);
        host.Step();
        Assert.Equal(new Vector3(1, 0, 5), RootPosition(host, "C"));
    }

    [Fact]
    public void A_scenario_loaded_when_every_other_one_is_unloaded_starts_the_chain_again_at_the_offset()
    {
        var host = MakeHost(offset: new Vector3(0, 0, 2));
        var handler = SceneHandler.Instance!;
        handler.LoadScenario("l0s0", ["A", "B"]);
        host.Step();
        handler.UnloadScenario("l0s0");
        host.Step();

        // Carrying on from the unloaded scenes would place C at 69. As nothing is loaded any more
        // the chain begins at zero, and the root is at 2 + 5 = 7.
        handler.LoadScenario("l0s1", "C");
        host.Step();

        Assert.Equal(new Vector3(0, 0, 7), RootPosition(host, "C"));
        Assert.Equal(Vector3.Zero, handler.LastScenarioStartlPosition);
    }

    [Fact]
    public void With_orientation_the_next_root_turns_to_the_previous_end_direction()
    {
        var host = MakeHost();
        var handler = SceneHandler.Instance!;
        handler.m_useOrientation = true;

        handler.LoadScenario("s", ["Bent", "A"]);
        host.Step();

        var a = host.World.Scenes.GetSceneByName("A")!.RootObjects.Single().Transform;
        // Turning goes through floating-point rotation, so direction and position are compared
        // with a small tolerance.
        Assert.True(Vector3.Distance(Axis.Right, a.Forward) < 1e-4f);
        // The start point (0, 0, -5) turned right is (-5, 0, 0); the root sits so that it lands on (10, 0, 10).
        Assert.True(Vector3.Distance(new Vector3(15, 0, 10), a.Position) < 1e-4f);
    }

    [Fact]
    public void Unloading_forgets_the_scenario_at_once_and_calls_back_one_frame_later()
    {
        var host = MakeHost();
        var handler = SceneHandler.Instance!;
        handler.LoadScenario("one", "A");
        host.Step();
        handler.LoadScenario("two", "B");
        host.Step();
        // Fetched before unloading, because the lookup by key throws as soon as the scenario is
        // forgotten.
        var rootA = handler.GetAllRootsForScenario("one")[0];
        int calls = 0;

        handler.UnloadAll(() => calls++);
        Assert.Empty(handler.LoadedSceneNames);
        Assert.Throws<KeyNotFoundException>(() => handler.GetAllRootsForScenario("one"));
        host.Step();
        Assert.Equal(1, calls);
        // One more frame shows that the callback is not repeated, and lets the scenes finish
        // unloading before they are looked up.
        host.Step();

        Assert.Equal(1, calls);
        Assert.True(rootA.IsDestroyed);
        Assert.Null(host.World.Scenes.GetSceneByName("A"));
        Assert.Null(host.World.Scenes.GetSceneByName("B"));
    }

    [Fact]
    public void Unloading_an_unknown_key_still_calls_back_and_a_scenario_without_roots_stays_loaded()
    {
        var host = MakeHost();
        var handler = SceneHandler.Instance!;
        int calls = 0;
        handler.LoadScenario("rootless", "NoRoot");
        host.Step();

        // An unknown key still gets its callback, so a caller waiting for an unload is not left
        // hanging.
        handler.UnloadScenario("never-loaded", () => calls++);
        handler.UnloadScenario("rootless");
        host.StepFrames(3);

        Assert.Equal(1, calls);
        // Unloading works through the roots: without one the scene stays in the world, although
        // its key has been forgotten.
        Assert.NotNull(host.World.Scenes.GetSceneByName("NoRoot"));
        Assert.False(handler.LoadedSceneNames.ContainsKey("rootless"));
    }

    [Fact]
    public void A_scene_missing_from_the_build_is_reported_and_the_completion_still_runs()
    {
        var host = MakeHost();
        bool loaded = false;

        // The callback runs for a failed load as well, so it is no proof that the scene is there;
        // the failure shows only in the log.
        SceneHandler.Instance!.LoadScenario("bad", "Nowhere", () => loaded = true);
        host.StepFrames(2);

        Assert.True(loaded);
        Assert.Contains(host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere"));
    }
}
