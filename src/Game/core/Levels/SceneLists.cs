namespace HVGameplay;

/// <summary>A scene named in level data; an empty name means no scene.</summary>
public sealed class SceneReference
{
    public string m_name = string.Empty;

    public SceneReference() { }

    public SceneReference(string name) => m_name = name ?? string.Empty;

    public string GetName() => m_name;
    public bool Exists() => !string.IsNullOrEmpty(m_name);
}

/// <summary>The level list index a level index plays: past the end, the last levels replay in order, forever.</summary>
public static class LevelLooping
{
    public static int LoopedLevel(int levelIndex, int loopedLevelbuffer, int levelCount)
    {
        if (levelCount <= 0)
        {
            throw new InvalidOperationException("An empty level list cannot be looped.");
        }
        int buffer = loopedLevelbuffer <= 0 ? levelCount : loopedLevelbuffer;
        if (levelIndex < levelCount)
        {
            return levelIndex;
        }
        return levelCount - buffer + (levelIndex - levelCount) % buffer;
    }
}

/// <summary>Levels of one scene each, between a start and a final scene.</summary>
public sealed class SimpleSceneListData
{
    public sealed class SceneData
    {
        public SceneReference scene = new();
        public object? m_customData;

        public T? GetCustomData<T>() where T : class => m_customData as T;
    }

    public SceneReference startScene = new();
    public SceneReference finalScene = new();
    public SceneData[] levels = [];

    public SceneReference GetScene(int levelIndex, int loopedLevelBuffer) => GetSceneData(levelIndex, loopedLevelBuffer).scene;

    public SceneData GetSceneData(int levelIndex, int loopedLevelbuffer) =>
        levels[LevelLooping.LoopedLevel(levelIndex, loopedLevelbuffer, levels.Length)];

    public int GetLevelCount() => levels.Length;

    public GameRequests.Level GetLevelData(int level, int loopedLevelBuffer) =>
        throw new NotImplementedException("Local level lists hold no server level data.");
}

/// <summary>Levels of several scenes each (stages or chunks), between start, in-between and final scenes.</summary>
public sealed class MultiSceneListData
{
    public sealed class SceneData
    {
        public string clientId = string.Empty;
        public SceneReference[] scenes = [];
        public object? m_customData;

        public T? GetCustomData<T>() where T : class => m_customData as T;
    }

    public bool isDifficultyScaleData;
    public StageDifficultyData? stageDifficultyData;
    public SceneReference startScene = new();
    public SceneReference inbetweenScene = new();
    public SceneReference finalScene = new();
    public SceneData[] levels = [];

    public SceneReference[] GetScenes(int levelIndex, int loopedLevelbuffer) => GetSceneData(levelIndex, loopedLevelbuffer).scenes;

    public SceneData GetSceneData(int levelIndex, int loopedLevelbuffer) =>
        levels[LevelLooping.LoopedLevel(levelIndex, loopedLevelbuffer, levels.Length)];

    public string GetClientId(int stageIndex, int loopedLevelBuffer) => GetSceneData(stageIndex, loopedLevelBuffer).clientId;

    public int GetLevelCount() => levels.Length;

    public GameRequests.Level GetLevelData(int level, int loopedLevelBuffer) =>
        throw new NotImplementedException("Local level lists hold no server level data.");
}

/// <summary>Difficulty labels per stage, kept for designers; the game does not read them.</summary>
public sealed class StageDifficultyData
{
    public sealed class LevelDifficulty
    {
        public int[] difficulties = [];
    }

    public string[] difficultyList = ["Easy", "Easy medium", "Medium", "Medium Hard", "Hard"];
    public LevelDifficulty[] levels = [];
}

/// <summary>Shapes of level data kept on a server; this game never fills them.</summary>
public static class GameRequests
{
    public sealed class Level
    {
        public string category = string.Empty;
        public string levelType = string.Empty;
        public string clientID = string.Empty;
        public string[] stageIDs = [];
    }

    public sealed class LevelOrder
    {
        public string[] orderedLevelIDs = [];
    }
}
