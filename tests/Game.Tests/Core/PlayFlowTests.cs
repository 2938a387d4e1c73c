/*
 * Boots the game's registered content without a window and follows play from the start screen
 * through completion, game over and restart. The constructor boots a host and then records the
 * gameplay events in m_events, so the tests can compare event order as well as screens, scenes,
 * cameras and progress. Most tests call GameManager directly, while StartButtonTests goes through
 * pointer input. Work that takes time, such as loading or camera blends, is advanced by stepping
 * the host, so results are read only after enough frames.
 */
using HVCore;
using HVGameplay;
using HVUserInterface;
using Searchlight.Content;
using Searchlight.Content.Scenes;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Core;

/// <summary>The game's own scenes from boot, driven headless; raises the static bus, so runs apart.</summary>
public sealed class PlayFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own directory and begins
    /// without saved progress.
    /// </summary>
    private readonly string m_saveDir = Path.Combine(Path.GetTempPath(), "searchlight-flow-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> m_events = new();
    private readonly HeadlessHost m_host;

    public PlayFlowTests()
    {
        m_host = Boot();
        // Subscribing after Boot keeps events raised during start-up out of m_events, and also
        // needs the booted world to be current.
        GameplayEvents.GameStarted += OnStarted;
        GameplayEvents.StageComplete += OnStage;
        GameplayEvents.LevelComplete += OnLevel;
        GameplayEvents.GameOver += OnOver;
        GameplayEvents.RestartedGame += OnRestart;
    }

    public void Dispose()
    {
        // The handlers are removed while a world is still current, hence before the host is
        // disposed; the save directory goes last.
        GameplayEvents.GameStarted -= OnStarted;
        GameplayEvents.StageComplete -= OnStage;
        GameplayEvents.LevelComplete -= OnLevel;
        GameplayEvents.GameOver -= OnOver;
        GameplayEvents.RestartedGame -= OnRestart;
        m_host.Dispose();
        if (Directory.Exists(m_saveDir))
        {
            Directory.Delete(m_saveDir, recursive: true);
        }
    }

    private void OnStarted() => m_events.Add("GameStarted");
    private void OnStage() => m_events.Add("StageComplete");
    private void OnLevel() => m_events.Add("LevelComplete");
    private void OnOver() => m_events.Add("GameOver");
    /// <summary>
    /// Notes whether a stage was loaded at the moment of the event, which can't be told afterwards
    /// because the restart swaps stages.
    /// </summary>
    private void OnRestart() => m_events.Add($"RestartedGame(stage loaded: {StageLoaded()})");

    private HeadlessHost Boot()
    {
        // Each call opens a new store on the same directory, so a second Boot in one test behaves
        // like starting the game again with its saves.
        var host = new HeadlessHost(540, 960, new SettingsStore(m_saveDir, new EngineLog()));
        GameContent.Register(host.World);
        host.World.Scenes.LoadScene(BootScene.Name);
        // The screen, the camera manager and the stage need not appear in the same frame, so all
        // three are awaited, for at most 10 seconds.
        Assert.True(host.RunUntil(() => ScreenIs<StartScreen>() && CameraManager.Exist && StageLoaded(), 10f), "the start screen never showed over a stage");
        host.RunFor(0.2f);
        return host;
    }

    /// <summary>
    /// Exist is asked first so that Boot can poll this before there is a screen manager.
    /// </summary>
    private static bool ScreenIs<T>() where T : Screen =>
        ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is T;

    private static bool StageLoaded() => World.Current.Scenes.LoadedScenes.Any(s => s.Name.StartsWith("City-"));

    private static string LiveCamera() =>
        World.Current.FindObjectOfType<CameraBrain>()!.ActiveVirtualCamera!.GetComponent<GameCamera>()!.m_cameraId;

    [Fact]
    public void Boot_shows_the_start_screen_over_the_first_stage_with_the_start_camera_live()
    {
        Assert.Equal(new[] { "MainScene", "City-L01-S1" }, m_host.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
        Assert.Equal(GameCamera.START, LiveCamera());
        Assert.NotNull(GameManager.Instance!.Helicopter);
        Assert.Equal(0, m_host.World.Log.ErrorCount);
    }

    [Fact]
    public void Starting_play_swaps_to_the_game_screen_and_blends_to_the_gameplay_camera()
    {
        GameManager.Instance!.StartGame();

        Assert.True(ScreenIs<GameScreen>());
        Assert.Equal(new[] { "GameStarted" }, m_events);
        var brain = m_host.World.FindObjectOfType<CameraBrain>()!;
        // The blend is looked at a few frames after the screen change, and must be over 1.6
        // seconds later.
        m_host.StepFrames(3);
        Assert.True(brain.IsBlending);
        m_host.RunFor(1.6f);
        Assert.False(brain.IsBlending);
        Assert.Equal(GameCamera.GAMEPLAY, LiveCamera());
        Assert.Equal(0, m_host.World.Log.ErrorCount);
    }

    [Fact]
    public void A_one_stage_level_completes_the_level_and_restart_loads_the_next_level()
    {
        GameManager.Instance!.StartGame();
        m_host.RunFor(2f);

        GameManager.Instance.StageComplete();

        Assert.True(ScreenIs<LevelCompleteScreen>());
        // LevelComplete comes before StageComplete, and progress has already moved to the next
        // level here, before Restart is called.
        Assert.Equal(new[] { "GameStarted", "LevelComplete", "StageComplete" }, m_events);
        Assert.Equal((1, 0), (Halvern.CurrentLevel, Halvern.CurrentStage));

        GameManager.Instance.Restart();
        // RestartedGame is raised while the finished stage is still loaded, so its handlers can
        // still reach that stage's objects.
        Assert.Equal("RestartedGame(stage loaded: True)", m_events[^1]);
        Assert.True(m_host.RunUntil(() => ScreenIs<StartScreen>(), 2f));
        Assert.Equal(new[] { "MainScene", "City-L02-S1" }, m_host.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(GameCamera.START, LiveCamera());
        // The next stage lies 720 m on: the view cuts there rather than sweeping over the emptied city.
        Assert.False(m_host.World.FindObjectOfType<CameraBrain>()!.IsBlending);
    }

    [Fact]
    public void Completing_a_stage_that_is_not_the_last_shows_stage_complete_and_stays_in_the_level()
    {
        // Level index 1 is the City-L02 level, as scene names count from one. The override only
        // changes the stored position; the Restart below loads the stage.
        Canopy.Instance.GameCore!.ProgressManager.OverrideLevel(1);
        GameManager.Instance!.Restart();
        m_host.RunUntil(() => ScreenIs<StartScreen>(), 2f);
        // Drops the event of the preparatory restart, so the list compared later begins with
        // GameStarted.
        m_events.Clear();
        GameManager.Instance.StartGame();

        GameManager.Instance.StageComplete();

        Assert.True(ScreenIs<StageCompleteScreen>());
        Assert.Equal(new[] { "GameStarted", "StageComplete" }, m_events);
        GameManager.Instance.Restart();
        m_host.RunUntil(() => ScreenIs<StartScreen>(), 2f);
        // Completing stage 0 moved progress to stage 1 of the same level, which is scene S2.
        Assert.Contains(m_host.World.Scenes.LoadedScenes, s => s.Name == "City-L02-S2");
    }

    [Fact]
    public void Game_over_keeps_progress_and_try_again_returns_to_the_same_stage()
    {
        GameManager.Instance!.StartGame();
        GameManager.Instance.GameOver();

        Assert.True(ScreenIs<GameOverScreen>());
        Assert.Equal("GameOver", m_events[^1]);
        Assert.Equal((0, 0), (Halvern.CurrentLevel, Halvern.CurrentStage));
        // Goes back to the start screen without Restart, so play begins a second time on the stage
        // that is still loaded.
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN);
        GameManager.Instance.StartGame();
        Assert.Equal(2, m_events.Count(e => e == "GameStarted"));
        Assert.Contains(m_host.World.Scenes.LoadedScenes, s => s.Name == "City-L01-S1");
    }

    [Fact]
    public void Progress_survives_a_restart_of_the_game()
    {
        GameManager.Instance!.StartGame();
        GameManager.Instance.StageComplete();
        // The first run is ended before the second one opens the same save directory.
        m_host.World.Quit();

        var again = Boot();

        Assert.Equal((1, 0), (Halvern.CurrentLevel, Halvern.CurrentStage));
        Assert.Contains(again.World.Scenes.LoadedScenes, s => s.Name == "City-L02-S1");
    }
}

public sealed class StartButtonTests
{
    [Fact]
    public void Tapping_the_start_button_starts_play()
    {
        var host = new HeadlessHost(540, 960, new SettingsStore(new EngineLog()));
        GameContent.Register(host.World);
        host.World.Scenes.LoadScene(BootScene.Name);
        Assert.True(host.RunUntil(() => ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is StartScreen
            && host.World.Scenes.LoadedScenes.Any(s => s.Name.StartsWith("City-")), 10f));
        host.RunFor(0.5f);

        // The press is held for one frame so that button down and button up are seen in separate
        // frames; the last two frames let the screen change take effect.
        host.Press(new System.Numerics.Vector2(270, 235));
        host.Step();
        host.Release();
        host.StepFrames(2);

        Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
    }
}
