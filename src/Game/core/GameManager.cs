using HVCore;
using HVGameplay;
using HVUserInterface;
using Searchlight.Engine;
using ScreenID = GameScreenManager.ScreenID;

/// <summary>
/// The play flow of one stage: the start screen over the loaded stage, start of play, stage completed or
/// failed, and the next stage. It decides nothing about gameplay; screens, the suspect and the game screen call it.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public Canvas? m_canvas;
    private Helicopter? m_helicopter;

    public Helicopter? Helicopter => m_helicopter;

    protected override void Init()
    {
        ScreenManager.Instance!.SetRootCanvas(m_canvas);
        GameScreenManager.PushScreen(ScreenID.START_SCREEN, pushBehind: false);
    }

    protected override void Start()
    {
        if (LevelManager.Exist || SceneObject.FindObjectOfType<LevelManager>(includeInactive: true) != null)
        {
            LevelManager.Instance!.LoadCurrentStage(OnStageLoaded);
        }
        Canopy.Instance.Core?.TryShowIDFAUsingTimeBomb(null);
    }

    public void StartGame()
    {
        GameScreenManager.ReplaceScreen(ScreenID.GAME_SCREEN, pushBehind: false);
        Canopy.Instance.GameCore?.ProgressManager.StartStage(-1);
        GameplayEvents.SendGameStartedEvent();
        CameraManager.Instance!.ActivateCamera(GameCamera.GAMEPLAY, EnableHelicopterSpotlight);
    }

    private void EnableHelicopterSpotlight()
    {
        m_helicopter!.MoveHelicopter();
        m_helicopter.EnableHelicopterSpotlightControls();
    }

    /// <summary>Called by the game screen when the blend to the sniper view has finished.</summary>
    public void EnableHelicopterSniper() => m_helicopter!.SniperCamera!.Activate();

    public void GameOver()
    {
        GameScreenManager.ReplaceScreen(ScreenID.GAME_OVER, pushBehind: false);
        Canopy.Instance.GameCore?.ProgressManager.FailStage(-1, -1);
        GameplayEvents.SendGameOverEvent();
    }

    public void StageComplete()
    {
        var levels = LevelManager.Instance!;
        bool lastStage = levels.IsLastStage();
        int levelSize = levels.CurrentLevelSize();
        Canopy.Instance.GameCore?.ProgressManager.CompleteStage(levelSize, -1, -1);
        if (lastStage)
        {
            GameScreenManager.ReplaceScreen(ScreenID.LEVEL_COMPLETE, false);
            GameplayEvents.SendLevelCompleteEvent();
        }
        else
        {
            GameScreenManager.ReplaceScreen(ScreenID.STAGE_COMPLETE, false);
        }
        GameplayEvents.SendStageCompleteEvent();
    }

    public void Restart()
    {
        LevelManager.Instance!.UnloadLastStage(OnStageUnloaded);
        GameplayEvents.SendRestartGameEvent();
    }

    private void OnStageUnloaded() => LevelManager.Instance!.LoadCurrentStage(OnStageLoaded);

    private void OnStageLoaded()
    {
        CameraManager.Instance!.ActivateCamera(GameCamera.START, null);
        GameScreenManager.ReplaceScreen(ScreenID.START_SCREEN, pushBehind: false);
    }

    /// <summary>Makes the scene named by element <paramref name="activeLevelIndex"/> of stage 0 of the current level active.</summary>
    private void AssignActiveScene(int activeLevelIndex)
    {
        var names = LevelOrderManager.Instance!.GetScenes(Canopy.Instance.GameCore!.ProgressManager.GetCurrentLevel(), 0);
        var scene = World.Scenes.GetSceneByName(names[activeLevelIndex]);
        if (scene != null)
        {
            World.Scenes.SetActiveScene(scene);
        }
    }

    public void RegisterHelicopter(Helicopter helicopter) => m_helicopter = helicopter;
}

/// <summary>Covers the screen until a level has been generated.</summary>
public sealed class FakeSplashScreen : Component
{
    public Text? m_loadingText;
    public CanvasGroup? m_canvasGroup;

    protected override void Awake()
    {
        if (m_canvasGroup != null)
        {
            m_canvasGroup.Alpha = 1f;
        }
        GameplayEvents.LevelGeneratedEvent += HandleLevelGeneratedEvent;
    }

    protected override void Start() { }

    protected override void OnDestroy() => GameplayEvents.LevelGeneratedEvent -= HandleLevelGeneratedEvent;

    public void HandleLevelGeneratedEvent() => SceneObject.Destroy(SceneObject);
}
