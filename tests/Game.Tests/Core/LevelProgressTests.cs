/*
 * Checks how level and stage progress is counted, reported, stored and turned into scene names.
 * Boot builds a world whose level list has generated names, and the tests then act through
 * Progress or LevelOrderManager and read the position back from the same access or from Halvern.
 * Later tests go on to LevelManager, which loads the scenes of the current position, so they
 * register scene builders under the generated names first. Boot has to run before Progress or a
 * manager instance is used.
 */
using HVCore;
using HVCore.Interface;
using HVCore.SaveData;
using HVGameCore.Events;
using HVGameCore.Progress;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Core;

/// <summary>Raises the static progress events, so it runs apart from other tests that listen to them.</summary>
public class LevelProgressTests
{
    /// <summary>A world with the store, the facade's core and game core, and a level list of the given shape.</summary>
    private static HeadlessHost Boot(LevelOrderManager.OrderType order, int[] stagesPerLevel, int loopBuffer = 0, SettingsStore? settings = null)
    {
        var host = new HeadlessHost(settings: settings);
        var store = new SaveDataManager(host.World.Settings, host.World.Log);
        store.Initialise(new ProjectSaveDataInterface());
        Canopy.InitialiseCoreCanopy(new CoreAccess(store, null));
        Canopy.InitialiseGameCoreCanopy(new HVLoadManager());
        // Scenes are named by level and stage, both from zero: the shape [2, 1] gives L0S0, L0S1
        // and L1S0. Assertions on scene names rely on this pattern.
        var levels = stagesPerLevel.Select((n, level) => new MultiSceneListData.SceneData
        {
            clientId = $"level-{level}",
            scenes = Enumerable.Range(0, n).Select(s => new SceneReference($"L{level}S{s}")).ToArray(),
        }).ToArray();
        var obj = new SceneObject("Levels");
        obj.AddComponent<LevelDataLocal>(d =>
        {
            d.m_loopedLevelBuffer = loopBuffer;
            d.m_multiList = new MultiSceneListData { startScene = new SceneReference("Start"), finalScene = new SceneReference(""), levels = levels };
            // The simple list holds one scene per level, the first of its stages. A level with no
            // stages, as in the shape [3, 0], gets a blank reference instead of failing.
            d.m_simpleList = new SimpleSceneListData { levels = levels.Select(l => new SimpleSceneListData.SceneData { scene = l.scenes.FirstOrDefault() ?? new SceneReference() }).ToArray() };
        });
        obj.AddComponent<LevelOrderManager>(m => m.m_order = order);
        return host;
    }

    /// <summary>
    /// Looked up again on each use, so after a second Boot in the same test it reads the newly
    /// installed game core rather than the first one.
    /// </summary>
    private static ProgressManagerAccess Progress => Canopy.Instance.GameCore!.ProgressManager;

    [Fact]
    public void A_fresh_install_is_level_0_stage_0_with_scenario_key_l0s0()
    {
        Boot(LevelOrderManager.OrderType.LEVELS_WITH_STAGES, [2, 2]);
        var order = LevelOrderManager.Instance!;

        Assert.Equal(0, Progress.GetCurrentLevel());
        Assert.Equal(0, Progress.GetCurrentStage());
        Assert.Equal("l0s0", order.GetSenarioKey(Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.Equal("l3s1", order.GetSenarioKey(3, 1));
        // Stage 1 alone is returned behind the start scene; L0S0 is absent because in this order
        // type a stage stands for itself and does not bring the earlier ones along.
        Assert.Equal(new[] { "Start", "L0S1" }, order.GetScenes(0, 1));
    }

    [Fact]
    public void Completing_the_last_stage_moves_to_the_next_level_and_reports_the_old_position()
    {
        Boot(LevelOrderManager.OrderType.LEVELS_WITH_STAGES, [3, 2]);
        var reports = new List<(int, int, ProgressManager.ProgressState)>();
        Progress.Manager!.Reported += (l, s, st) => reports.Add((l, s, st));
        int levelEvents = 0;
        Action onLevel = () => levelEvents++;
        GameCoreEvents.LevelCompleted += onLevel;
        try
        {
            // The first argument is the number of stages in the level. From stage 0 of 3 the calls
            // go to stage 1, to stage 2, and then to level 1 stage 0, and only the call that
            // finishes the level returns true.
            Assert.False(Progress.CompleteStage(3, -1, -1));
            Assert.False(Progress.CompleteStage(3, -1, -1));
            Assert.Equal(0, levelEvents);
            Assert.True(Progress.CompleteStage(3, -1, -1));
        }
        finally
        {
            // The event is static, so the handler is taken off even when an assertion above
            // throws.
            GameCoreEvents.LevelCompleted -= onLevel;
        }

        Assert.Equal(1, levelEvents);
        Assert.Equal((1, 0), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        // The last report names the stage that was finished, level 0 stage 2, although progress
        // already stands at level 1 stage 0 by now.
        Assert.Equal((0, 2, ProgressManager.ProgressState.COMPLETE), reports[^1]);
        // The default of -1 is no valid level, so a value that was never stored cannot pass for
        // the expected 1.
        Assert.Equal(1, Halvern.GetInt(BucketGameCore.KEY_LEVEL_INDEX, -1));
    }

    [Fact]
    public void A_level_size_below_one_never_completes_a_level_and_failing_changes_nothing()
    {
        Boot(LevelOrderManager.OrderType.LEVELS, [1, 1]);

        // With a size of 0 the stage still advances from 0 to 1, but the level does not complete.
        // FailStage then leaves (0, 1) as it is, and a size of 1 completes the level from stage 1,
        // which is already past its only stage.
        Assert.False(Progress.CompleteStage(0, -1, -1));
        Progress.FailStage(-1, -1);

        Assert.Equal((0, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.True(Progress.CompleteStage(1, -1, -1));
        Assert.Equal((1, 0), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
    }

    /// <summary>
    /// Asking for -1 reports the current stage, set to 2 below. Asking for 5 is reported unchanged
    /// although the level has 3 stages, and in both cases the current stage stays 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(5, 5)]
    public void Start_stage_reports_the_given_stage_or_the_current_one(int asked, int reported)
    {
        Boot(LevelOrderManager.OrderType.LEVELS_WITH_STAGES, [3]);
        Progress.OverrideStage(2);
        var reports = new List<int>();
        Progress.Manager!.Reported += (_, s, _) => reports.Add(s);

        Progress.StartStage(asked);

        Assert.Equal(new[] { reported }, reports);
        Assert.Equal(2, Progress.GetCurrentStage());
    }

    /// <summary>
    /// With 10 levels and a buffer of 3, indices from 10 on cycle through levels 7 to 9: index 12
    /// gives 7 + (12 - 10) % 3 = 9, and 13 wraps back to 7. A buffer of 0, or one larger than the
    /// list, cycles through all ten, so 13 gives 3. An index inside the list, such as 4, is used as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(3, 13, 7)]
    [InlineData(3, 10, 7)]
    [InlineData(3, 12, 9)]
    [InlineData(0, 13, 3)]
    [InlineData(50, 13, 3)]
    [InlineData(3, 4, 4)]
    public void Level_indices_past_the_end_replay_the_last_levels(int buffer, int levelIndex, int playedLevel)
    {
        Boot(LevelOrderManager.OrderType.LEVELS_WITH_STAGES, Enumerable.Repeat(1, 10).ToArray(), loopBuffer: buffer);

        Assert.Equal(new[] { "Start", $"L{playedLevel}S0" }, LevelOrderManager.Instance!.GetScenes(levelIndex, 0));
    }

    [Fact]
    public void Chunks_are_joined_by_the_in_between_scene_and_empty_names_are_left_out()
    {
        var host = Boot(LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS, [3, 0]);
        var data = LevelOrderManager.Instance!.GetComponent<LevelDataLocal>()!;
        // These are changed after Boot, so GetScenes has to read the list at the time of the call.
        data.m_multiList.inbetweenScene = new SceneReference("Gap");
        data.m_multiList.finalScene = new SceneReference("End");

        // The stage argument has no effect in the chunk order: 99 is far outside the level, yet
        // all three chunks come back. The in-between scene appears only between chunks, so the
        // level without chunks below gives just the start and final scenes.
        Assert.Equal(new[] { "Start", "L0S0", "Gap", "L0S1", "Gap", "L0S2", "End" }, LevelOrderManager.Instance.GetScenes(0, 99));
        Assert.Equal(new[] { "Start", "End" }, LevelOrderManager.Instance.GetScenes(1, 0));
        Assert.Equal(3, LevelOrderManager.Instance.GetStageCount(0));
        Assert.Throws<NotImplementedException>(() => LevelOrderManager.Instance.GetAllLevels());
        _ = host;
    }

    [Fact]
    public void Progress_survives_a_restart_through_the_store()
    {
        var dir = Path.Combine(Path.GetTempPath(), "searchlight-progress-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new EngineLog();
            var firstRun = new SettingsStore(dir, log);
            Boot(LevelOrderManager.OrderType.LEVELS_WITH_STAGES, [2, 2], settings: firstRun);
            // With two stages per level, three completions go from (0, 0) to (0, 1), (1, 0) and
            // (1, 1), so both stored numbers differ from those of a fresh install.
            Progress.CompleteStage(2, -1, -1);
            Progress.CompleteStage(2, -1, -1);
            Progress.CompleteStage(2, -1, -1);
            Halvern.Save();
            firstRun.WaitForWrites(); // the first run ends: its last write has landed

            // A second store on the same directory has only what was written there to go by.
            Boot(LevelOrderManager.OrderType.LEVELS_WITH_STAGES, [2, 2], settings: new SettingsStore(dir, log));

            Assert.Equal((1, 1), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        }
        finally
        {
            // The current world is torn down before the directory its store was given is deleted.
            World.CurrentOrNull?.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_level_manager_loads_the_current_stage_and_unloads_it_again()
    {
        var host = Boot(LevelOrderManager.OrderType.LEVELS_WITH_STAGES, [2]);
        foreach (var name in new[] { "Start", "L0S0", "L0S1" })
        {
            host.World.Scenes.Register(name, _ => new SceneObject(name + "-root").AddComponent<SceneRoot>());
        }
        var calls = new List<string>();

        // Nothing has been loaded yet, so this callback must never run; the list compared at the
        // end has no "early unload".
        LevelManager.Instance!.UnloadLastStage(() => calls.Add("early unload"));
        LevelManager.Instance.LoadCurrentStage(() => calls.Add("loaded"));
        host.Step();
        Assert.Equal("l0s0", LevelManager.Instance.LoadedScenarioKey);
        Assert.NotNull(host.World.Scenes.GetSceneByName("L0S0"));
        Assert.False(LevelManager.Instance.IsLastStage());
        Assert.Equal(2, LevelManager.Instance.CurrentLevelSize());

        LevelManager.Instance.UnloadLastStage(() => calls.Add("unloaded"));
        host.StepFrames(2);

        Assert.Equal(new[] { "loaded", "unloaded" }, calls);
        Assert.Null(host.World.Scenes.GetSceneByName("L0S0"));
    }

    /// <summary>
    /// Values below zero become 0 and a stage past the end becomes the last one, so 1000000 becomes
    /// 1 in a level of two. Level 7 is kept because levels past the end loop, and its stage 1 is
    /// valid in every level here.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 0, 0)]
    [InlineData(0, 1000000, 0, 1)]
    [InlineData(1, -3, 1, 0)]
    [InlineData(int.MinValue, int.MaxValue, 0, 1)]
    [InlineData(7, 1, 7, 1)] // past the end of the list: loops, so it stays
    public void Stored_progress_outside_the_level_list_is_clamped_into_it_and_the_stage_loads(int level, int stage, int playedLevel, int playedStage)
    {
        var host = Boot(LevelOrderManager.OrderType.LEVELS_WITH_STAGES, [2, 2]);
        foreach (var name in new[] { "Start", "L0S0", "L0S1", "L1S0", "L1S1" })
        {
            host.World.Scenes.Register(name, _ => new SceneObject(name + "-root").AddComponent<SceneRoot>());
        }
        Progress.OverrideLevel(level);
        Progress.OverrideStage(stage);
        bool loaded = false;

        LevelManager.Instance!.LoadCurrentStage(() => loaded = true);
        host.Step();

        Assert.True(loaded);
        Assert.Equal((playedLevel, playedStage), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.Equal($"l{playedLevel}s{playedStage}", LevelManager.Instance.LoadedScenarioKey);
        // The corrected numbers must also reach the stored keys, or the next start would read the
        // bad ones again.
        Assert.Equal((playedLevel, playedStage), (Halvern.GetInt(ProgressManager.KEY_LEVEL_INDEX, -1), Halvern.GetInt(ProgressManager.KEY_STAGE_INDEX, -1)));
        // One warning covers a whole correction, even when level and stage were both out of range,
        // as with int.MinValue and int.MaxValue.
        Assert.Equal(level == playedLevel && stage == playedStage ? 0 : 1, host.World.Log.WarningCount);
    }

    [Fact]
    public void The_overrider_moves_progress_to_the_stage_holding_its_scene_and_removes_itself()
    {
        var host = Boot(LevelOrderManager.OrderType.LEVELS_WITH_STAGES, [2, 3]);
        host.World.Scenes.Register("Any", _ => { });
        var overrider = new SceneObject("Overrider").AddComponent<LevelStageOverrider>(o => o.debugScene = "L1S2");

        // "Any" is empty and belongs to no level: it is the loading of a scene that sets the
        // overrider to work, which then finds L1S2 at level 1, stage 2.
        host.World.Scenes.LoadScene("Any", LoadSceneMode.Additive);
        host.Step();

        Assert.Equal((1, 2), (Progress.GetCurrentLevel(), Progress.GetCurrentStage()));
        Assert.True(overrider.IsDestroyed);
    }
}
