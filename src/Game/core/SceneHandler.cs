using System.Collections;
using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Loads scenes additively under a scenario id and unloads whole scenarios with one call. Scenes are chained
/// in space: each scene's <see cref="SceneRoot"/> is placed so that it starts where the previous one ended.
/// Load and unload completions run one frame after the request.
/// </summary>
public sealed class SceneHandler : Singleton<SceneHandler>
{
    public const string MAIN_SCENE_PATH = "Assets/Scenes/MainScene.scene";
    public const string CPI_SCENE_PATH = "Assets/Scenes/CPIScene.scene";

    private static int s_startUpCollected;

    public Vector3 m_sceneStartOffset;
    public bool m_useOrientation;
    private Vector3 m_nextRootForward = Vector3.UnitZ;
    private Vector3 m_nextRootPosition = Vector3.Zero;
    private Vector3 m_lastScenarioStartPosition = Vector3.Zero;
    private readonly Dictionary<string, List<string>> m_loadedSceneNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneRoot>> m_loadedSceneRoots = new(StringComparer.Ordinal);
    private string m_currentLoadingStage = string.Empty;

    public Vector3 OrientationForNextRoot => m_nextRootForward;
    public Vector3 PositionForNextRoot => m_nextRootPosition;
    public Vector3 LastScenarioStartlPosition => m_lastScenarioStartPosition;
    public bool IsUsingOrientation => m_useOrientation;

    public IReadOnlyDictionary<string, List<string>> LoadedSceneNames => m_loadedSceneNames;

    protected override void Init() { }

    public void LoadScenario(string key, string[] scenes, Action? scenarioLoaded = null, bool resetPosition = false, bool keepSamePos = false)
    {
        m_currentLoadingStage = key;
        if (keepSamePos)
        {
            m_nextRootPosition = m_lastScenarioStartPosition;
        }
        else if (resetPosition)
        {
            m_nextRootPosition = Vector3.Zero;
            m_lastScenarioStartPosition = Vector3.Zero;
        }
        else if (m_loadedSceneNames.Count == 0)
        {
            // Nothing is loaded for this scenario to join, so the chain begins afresh at the origin: otherwise world
            // coordinates grow with every stage played, and hundreds of stages out floats lose the precision play needs.
            m_nextRootPosition = Vector3.Zero;
            m_lastScenarioStartPosition = Vector3.Zero;
        }
        else
        {
            m_lastScenarioStartPosition = m_nextRootPosition;
        }
        m_nextRootPosition += m_sceneStartOffset;
        if (!m_loadedSceneNames.TryGetValue(key, out var names))
        {
            names = new List<string>();
            m_loadedSceneNames[key] = names;
        }
        foreach (var scene in scenes)
        {
            names.Add(scene);
            World.Scenes.LoadScene(scene, LoadSceneMode.Additive);
        }
        StartTask(AfterLoad(scenarioLoaded));
    }

    public void LoadScenario(string key, string scene, Action? sceneLoaded = null, bool resetPosition = false, bool keepSamePos = false) =>
        LoadScenario(key, [scene], sceneLoaded, resetPosition, keepSamePos);

    public void UnloadScenario(string key, Action? callback = null) => StartTask(Unload(key, callback));

    public void UnloadAll(Action? callback = null) => StartTask(Unload(null, callback));

    /// <summary>The roots registered for a scenario; fails for a scenario that has none.</summary>
    public List<SceneRoot> GetAllRootsForScenario(string scenarioId) =>
        m_loadedSceneRoots.TryGetValue(scenarioId, out var roots)
            ? roots
            : throw new KeyNotFoundException($"No scene roots are registered for scenario '{scenarioId}'.");

    /// <summary>Places a newly created root at the next root position (and direction) and records it.</summary>
    internal void PlaceAndRegister(SceneRoot root)
    {
        if (m_useOrientation && m_nextRootForward.LengthSquared() > 0f)
        {
            root.Transform.Forward = m_nextRootForward;
        }
        root.Transform.Position = m_nextRootPosition - root.StartPoint;
        RegisterRoot(root);
    }

    public void RegisterRoot(SceneRoot newSceneRoot)
    {
        var forward = newSceneRoot.EndPointForward;
        m_nextRootForward = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : Vector3.Zero;
        m_nextRootPosition = newSceneRoot.Transform.Position + newSceneRoot.EndPoint;
        if (!m_loadedSceneRoots.TryGetValue(m_currentLoadingStage, out var roots))
        {
            roots = new List<SceneRoot>();
            m_loadedSceneRoots[m_currentLoadingStage] = roots;
        }
        roots.Add(newSceneRoot);
    }

    private IEnumerator AfterLoad(Action? loaded)
    {
        yield return null;
        loaded?.Invoke();
        m_nextRootForward = Vector3.Zero;
        CollectStartUpGarbageOnce();
    }

    /// <summary>
    /// Start-up leaves a large heap of scratch behind (the synthesized sounds' working buffers, the first scenes'
    /// building): left alone, the first full collection falls on the next stage's build, in the middle of play, and
    /// stalls that frame. Collected once, as the first scenario is ready and before play begins, it costs the
    /// start screen's first frame instead.
    /// </summary>
    private static void CollectStartUpGarbageOnce()
    {
        if (Interlocked.Exchange(ref s_startUpCollected, 1) == 0)
        {
            GC.Collect();
        }
    }

    private IEnumerator Unload(string? key, Action? callback)
    {
        if (key != null)
        {
            UnloadScenes(key);
            m_loadedSceneNames.Remove(key);
            m_loadedSceneRoots.Remove(key);
        }
        else
        {
            foreach (var k in m_loadedSceneNames.Keys.ToArray())
            {
                UnloadScenes(k);
            }
            m_loadedSceneNames.Clear();
            m_loadedSceneRoots.Clear();
        }
        yield return null;
        callback?.Invoke();
    }

    private void UnloadScenes(string key)
    {
        if (!m_loadedSceneRoots.TryGetValue(key, out var roots))
        {
            return;
        }
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
            {
                SceneObject.Destroy(root.SceneObject);
            }
        }
        if (m_loadedSceneNames.TryGetValue(key, out var names))
        {
            foreach (var name in names)
            {
                World.Scenes.UnloadSceneAsync(name);
            }
        }
    }
}

/// <summary>The anchor of a loaded scene: where its content starts and ends, in the root's own axes.</summary>
public sealed class SceneRoot : Component
{
    public Vector3 m_endPosition = Vector3.Zero;
    public Vector3 m_startPosition = Vector3.Zero;
    public Vector3 m_endPointForward = Vector3.UnitZ;

    public Vector3 EndPoint => Vector3.Transform(m_endPosition, Transform.Rotation);
    public Vector3 StartPoint => Vector3.Transform(m_startPosition, Transform.Rotation);
    public Vector3 EndPointForward => Vector3.Transform(m_endPointForward, Transform.Rotation);

    public Vector3 EndPointEditor
    {
        get => Transform.Position + m_endPosition;
        set => m_endPosition = value - Transform.Position;
    }

    public Vector3 StartPointEditor
    {
        get => Transform.Position + m_startPosition;
        set => m_startPosition = value - Transform.Position;
    }

    public Vector3 EndPointForwardEditor
    {
        get => m_endPointForward;
        set => m_endPointForward = value;
    }

    public void SetEndPoint(Vector3 endPoint) => m_endPosition = endPoint;
    public void SetStartPoint(Vector3 startPoint) => m_startPosition = startPoint;
    public void SetEndPointForward(Vector3 endPointForward) => m_endPointForward = endPointForward;

    protected override void Awake()
    {
        if (SceneHandler.Exist)
        {
            SceneHandler.Instance!.PlaceAndRegister(this);
        }
    }
}

/// <summary>Marks the top of a scene's own hierarchy.</summary>
public sealed class SceneRootHierarchy : Component
{
}

/// <summary>Marks the project's root object of a scene.</summary>
public sealed class ProjectSceneRoot : Component
{
}

/// <summary>Static shortcuts over the engine's scene loading.</summary>
public static class SceneHelper
{
    public static void ReloadScene()
    {
        var scenes = World.Current.Scenes;
        scenes.LoadScene(scenes.ActiveScene.Name, LoadSceneMode.Single);
    }

    public static bool LoadSceneByName(string m_name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsSceneValid(m_name))
        {
            return false;
        }
        World.Current.Scenes.LoadScene(m_name, mode);
        return true;
    }

    public static bool IsSceneValid(string m_name) => World.Current.Scenes.IsInBuild(m_name);

    public static bool UnloadScene(string m_name) => World.Current.Scenes.UnloadSceneAsync(m_name) != null;

    /// <summary>Scene names of the build list, in build order (our scenes have no folder or extension).</summary>
    public static string[] GetAllSceneNamesInBuildIndex() =>
        World.Current.Scenes.BuildList.Select(n => Path.GetFileNameWithoutExtension(n)).ToArray();
}
