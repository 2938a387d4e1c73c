using HVCore;
using HVGameplay;
using Searchlight.Engine;

/// <summary>Loads the scenes of the current stage under its scenario key, and unloads the last one loaded.</summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    private string m_loadedScenarioKey = string.Empty;

    public string LoadedScenarioKey => m_loadedScenarioKey;

    protected override void Init() { }

    private static ProgressManagerAccess Progress => Canopy.Instance.GameCore!.ProgressManager;

    public void LoadCurrentStage(Action? callback)
    {
        var order = LevelOrderManager.Instance!;
        var (level, stage) = ClampProgressIntoLevelList(order);
        m_loadedScenarioKey = order.GetSenarioKey(level, stage);
        var scenes = order.GetScenes(level, stage);
        SceneHandler.Instance!.LoadScenario(m_loadedScenarioKey, scenes, callback, resetPosition: false, keepSamePos: false);
    }

    /// <summary>
    /// Stored progress outside the level list (a negative level, a stage past the end of its level, as a damaged or
    /// edited save may hold) would fail every load and leave the game with nothing to play: it is moved to the nearest
    /// stage that exists, stored, and reported. Levels past the end are left alone, since they loop.
    /// </summary>
    private (int Level, int Stage) ClampProgressIntoLevelList(LevelOrderManager order)
    {
        int level = Progress.GetCurrentLevel();
        int stage = Progress.GetCurrentStage();
        if (order.GetlevelCount() == 0)
        {
            return (level, stage);
        }
        int clampedLevel = Math.Max(level, 0);
        int stages = order.Order == LevelOrderManager.OrderType.LEVELS_WITH_STAGES ? order.GetStageCount(clampedLevel) : int.MaxValue;
        int clampedStage = Math.Clamp(stage, 0, Math.Max(stages - 1, 0));
        if ((clampedLevel, clampedStage) != (level, stage))
        {
            World.Log.Warning($"Progress: level {level} stage {stage} is not in the level list; playing level {clampedLevel} stage {clampedStage}.");
            Progress.OverrideLevel(clampedLevel);
            Progress.OverrideStage(clampedStage);
        }
        return (clampedLevel, clampedStage);
    }

    /// <summary>Unloads the stage loaded last; before any load it does nothing and never calls back.</summary>
    public void UnloadLastStage(Action? callback)
    {
        if (string.IsNullOrEmpty(m_loadedScenarioKey))
        {
            return;
        }
        SceneHandler.Instance!.UnloadScenario(m_loadedScenarioKey, callback);
    }

    public int ReturnCurrentlevel() => Progress.GetCurrentLevel();

    public bool IsLastStage() => LevelOrderManager.Instance!.GetStageCount(Progress.GetCurrentLevel()) == Progress.GetCurrentStage() + 1;

    public int CurrentLevelSize() => LevelOrderManager.Instance!.GetStageCount(Progress.GetCurrentLevel());
}

/// <summary>For playing a stage scene directly: sets progress to the level and stage that contain <see cref="debugScene"/>.</summary>
public sealed class LevelStageOverrider : Component
{
    public string debugScene = string.Empty;

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!LevelOrderManager.Exist)
        {
            return;
        }
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        if (!LevelManager.Exist)
        {
            Search();
        }
        SceneObject.Destroy(SceneObject);
    }

    private void Search()
    {
        var order = LevelOrderManager.Instance!;
        for (int level = 0; level < order.GetlevelCount(); level++)
        {
            for (int stage = 0; stage < order.GetStageCount(level); stage++)
            {
                if (order.GetScenes(level, stage).Contains(debugScene))
                {
                    var progress = Canopy.Instance.GameCore?.ProgressManager;
                    progress?.OverrideLevel(level);
                    progress?.OverrideStage(stage);
                    return;
                }
            }
        }
    }
}
