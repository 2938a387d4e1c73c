/*
 * Resolves a level and stage number into scene names, a scenario key, a unique id and level data.
 * LevelOrderManager is the entry point and forwards its questions to the ILevelData it finds on
 * its own object, which LevelDataLocal implements. Init has to run first, since it finds that data
 * and hands it the order; until then the queries have nothing to call. The order decides whether
 * LevelDataLocal reads the simple list or the multi list, and the looped-level buffer goes along
 * with each lookup so that levels past the end can replay.
 */
using System.Globalization;
using Searchlight.Engine;

namespace HVGameplay;

public delegate bool FilterByClientId(string clientId);

/// <summary>A source of level data: which scenes make up a level and stage.</summary>
public interface ILevelData
{
    string[] GetScenesInternal(int level, int stage);
    int LoopedLevelBuffer();
    int GetLevelSizeInternal(int level);
    string? GetUniqueIdInternal(int level, int stage);
    void SetOrder(LevelOrderManager.OrderType order);
    GameRequests.Level? GetSeverLevelData(int level, int stage);
    int GetLevelCount();
    void ApplyDataFilter(FilterByClientId filterFunc);
    void ApplyStageFilter(FilterByClientId filterFunc);
    event Action? LevelsUpdatedEvent;
    T? GetLevelCustomData<T>(int level) where T : class;
}

/// <summary>Answers questions about the level list through the level data on the same object.</summary>
public sealed class LevelOrderManager : Singleton<LevelOrderManager>
{
    public enum OrderType
    {
        LEVELS = 0,
        LEVELS_WITH_STAGES = 1,
        LEVELS_WITH_CHUNKS = 2,
        LEVELS_WITH_STAGE_WITH_CHUNKS = 3,
        OVERRIDE = 4,
    }

    public OrderType m_order = OrderType.LEVELS_WITH_STAGES;
    /// <summary>
    /// Null until Init has run, despite the non-nullable type.
    /// </summary>
    private ILevelData m_levelData = null!;
    private FilterByClientId? m_levelDataFilter;
    private FilterByClientId? m_stageDataFilter;

    public OrderType Order => m_order;

    protected override void Init()
    {
        // Asks for the concrete LevelDataLocal, so another ILevelData implementation on the object
        // would not be found. Failing here names the misconfigured object, instead of a null
        // reference at the first query.
        m_levelData = GetComponent<LevelDataLocal>()
            ?? throw new InvalidOperationException($"The level-order manager on '{SceneObject.Name}' has no level data beside it.");
        // The order is handed over once. Changing m_order afterwards alters what Order reports but
        // not which list the data reads, so it must be set before Init.
        m_levelData.SetOrder(m_order);
    }

    public string[] GetScenes(int level, int stage) => m_levelData.GetScenesInternal(level, stage);

    /// <summary>
    /// Level 3 stage 1 gives "l3s1". The letters keep the numbers apart, so level 1 stage 11 and
    /// level 11 stage 1 get different keys. LevelManager loads a stage under this key and keeps it
    /// for the unload.
    /// </summary>
    public string GetSenarioKey(int level, int stage) =>
        string.Format(CultureInfo.InvariantCulture, "l{0}s{1}", level, stage);

    public int GetStageCount(int level) => m_levelData.GetLevelSizeInternal(level);
    public string? GetUniqueId(int level, int stage) => m_levelData.GetUniqueIdInternal(level, stage);
    public GameRequests.Level? GetServerLevelData(int level, int stage) => m_levelData.GetSeverLevelData(level, stage);
    public int GetlevelCount() => m_levelData.GetLevelCount();
    public T? GetLevelCustomData<T>(int level) where T : class => m_levelData.GetLevelCustomData<T>(level);
    public int LoopedLevelBuffer() => m_levelData.LoopedLevelBuffer();

    /// <summary>
    /// The index in the result equals the level number, because a level without data adds a null
    /// instead of being skipped. With LEVELS_WITH_STAGES, LevelDataLocal returns null throughout,
    /// so the list holds only nulls.
    /// </summary>
    public List<GameRequests.Level?> GetAllLevels()
    {
        var list = new List<GameRequests.Level?>();
        for (int level = 0; level < GetlevelCount(); level++)
        {
            list.Add(GetServerLevelData(level, 0));
        }
        return list;
    }

    public void SetLevelDataFilter(FilterByClientId filterFunc)
    {
        m_levelDataFilter = filterFunc;
        // The null check lets a filter be set before Init has found the level data.
        m_levelData?.ApplyDataFilter(filterFunc);
    }

    public void SetStageDataFilter(FilterByClientId filterFunc)
    {
        m_stageDataFilter = filterFunc;
        m_levelData?.ApplyStageFilter(filterFunc);
    }
}

/// <summary>Level data from the two scene-list assets.</summary>
public sealed class LevelDataLocal : Component, ILevelData
{
    public const int MaxLoopedLevelBuffer = 99999;

    /// <summary>Local data never changes at run time, so this event is never raised.</summary>
    public event Action? LevelsUpdatedEvent
    {
        add { }
        remove { }
    }

    private int m_loopedLevelBufferValue;
    public SimpleSceneListData m_simpleList = new();
    public MultiSceneListData m_multiList = new();
    public int m_randomSeedFudge;
    private LevelOrderManager.OrderType m_order;

    /// <summary>How many of the last levels replay after the end of the list; limited to 0..99999.</summary>
    public int m_loopedLevelBuffer
    {
        get => m_loopedLevelBufferValue;
        set => m_loopedLevelBufferValue = Math.Clamp(value, 0, MaxLoopedLevelBuffer);
    }

    public void SetOrder(LevelOrderManager.OrderType order)
    {
        m_order = order;
        // Must follow the assignment of m_order, because GetLevelCount picks its list by it. The
        // buffer can't exceed the number of levels that exist: with 10 levels a buffer of 15
        // becomes 10, while 3 stays 3.
        m_loopedLevelBuffer = Math.Min(GetLevelCount(), m_loopedLevelBuffer);
    }

    public int LoopedLevelBuffer() => m_loopedLevelBuffer;

    public int GetLevelCount() => m_order == LevelOrderManager.OrderType.LEVELS ? m_simpleList.GetLevelCount() : m_multiList.GetLevelCount();

    /// <summary>
    /// Returns the scene names in list order: start scene, the level's own scenes, final scene. An
    /// order without a case here gives an empty array.
    /// </summary>
    public string[] GetScenesInternal(int level, int stage)
    {
        var scenes = new List<string>();
        // Skips unset or missing scenes, so positions in the result are not fixed: the level's own
        // scene is at index 1 with a start scene and at index 0 without one.
        void Add(SceneReference? r)
        {
            if (r != null && r.Exists())
            {
                scenes.Add(r.GetName());
            }
        }
        switch (m_order)
        {
            case LevelOrderManager.OrderType.LEVELS:
                Add(m_simpleList.startScene);
                Add(m_simpleList.GetScene(level, m_loopedLevelBuffer));
                Add(m_simpleList.finalScene);
                break;
            case LevelOrderManager.OrderType.LEVELS_WITH_STAGES:
                Add(m_multiList.startScene);
                // The stage indexes the level's array directly and throws when out of range;
                // LevelManager clamps stored progress before it asks.
                Add(m_multiList.GetScenes(level, m_loopedLevelBuffer)[stage]);
                Add(m_multiList.finalScene);
                break;
            case LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS:
                Add(m_multiList.startScene);
                // Here the whole level loads at once and the stage is ignored. Chunks A, B and C
                // give start, A, inbetween, B, inbetween, C, final; the separator goes before each
                // chunk but the first, so none trails the last.
                var chunks = m_multiList.GetScenes(level, m_loopedLevelBuffer);
                for (int i = 0; i < chunks.Length; i++)
                {
                    if (i > 0)
                    {
                        Add(m_multiList.inbetweenScene);
                    }
                    Add(chunks[i]);
                }
                Add(m_multiList.finalScene);
                break;
        }
        return scenes.ToArray();
    }

    /// <summary>
    /// Counts the list's entries, including any that GetScenesInternal would skip as missing. With
    /// LEVELS_WITH_CHUNKS the result is the number of chunks.
    /// </summary>
    public int GetLevelSizeInternal(int level) =>
        m_order == LevelOrderManager.OrderType.LEVELS ? 1 : m_multiList.GetScenes(level, m_loopedLevelBuffer).Length;

    /// <summary>
    /// Uses the same looped lookup as the scene list, so a replayed level reports the id of the
    /// scene it really plays. With LEVELS_WITH_CHUNKS the stage selects a chunk and must be within
    /// the level's array.
    /// </summary>
    public string? GetUniqueIdInternal(int level, int stage) => m_order switch
    {
        LevelOrderManager.OrderType.LEVELS => m_simpleList.GetScene(level, m_loopedLevelBuffer).GetName(),
        LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS => m_multiList.GetScenes(level, m_loopedLevelBuffer)[stage].GetName(),
        _ => null,
    };

    /// <summary>
    /// The stage plays no part, since data is held per level; this is why GetAllLevels can pass 0.
    /// </summary>
    public GameRequests.Level? GetSeverLevelData(int level, int stage) => m_order switch
    {
        LevelOrderManager.OrderType.LEVELS => m_simpleList.GetLevelData(level, m_loopedLevelBuffer),
        LevelOrderManager.OrderType.LEVELS_WITH_CHUNKS => m_multiList.GetLevelData(level, m_loopedLevelBuffer),
        _ => null,
    };

    /// <summary>
    /// Filters have no effect on local data: level counts and lookups stay the same whatever is
    /// passed.
    /// </summary>
    public void ApplyDataFilter(FilterByClientId filterFunc) { }
    public void ApplyStageFilter(FilterByClientId filterFunc) { }

    /// <summary>The custom data of the looped level in the list the order uses, if it is a T.</summary>
    public T? GetLevelCustomData<T>(int level) where T : class =>
        m_order == LevelOrderManager.OrderType.LEVELS
            ? m_simpleList.GetSceneData(level, m_loopedLevelBuffer).GetCustomData<T>()
            : m_multiList.GetSceneData(level, m_loopedLevelBuffer).GetCustomData<T>();
}
