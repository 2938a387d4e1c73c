namespace Searchlight.Engine;

/// <summary>
/// Scenes registered by name with a builder, in a build list. Loads and unloads are queued and applied at
/// the start of the next frame; objects a builder creates wake together once the builder has finished.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    public const string UntitledSceneName = "Untitled";

    private readonly World m_world;
    private readonly List<string> m_buildList = new();
    private readonly Dictionary<string, Action<Scene>> m_builders = new(StringComparer.Ordinal);
    private readonly List<Scene> m_loaded = new();
    private readonly List<PendingRequest> m_pending = new();
    private Scene? m_building;

    internal SceneManager(World world)
    {
        m_world = world;
        Persistent = new Scene(PersistentSceneName, -1) { IsLoaded = true };
        var untitled = new Scene(UntitledSceneName, -1) { IsLoaded = true };
        m_loaded.Add(untitled);
        ActiveScene = untitled;
    }

    /// <summary>Raised after a scene has been built and its objects have woken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene that holds objects that survive scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Scene names in build order (the order of registration).</summary>
    public IReadOnlyList<string> BuildList => m_buildList;

    /// <summary>Loaded scenes in load order, the persistent one not included.</summary>
    public IReadOnlyList<Scene> LoadedScenes => m_loaded;

    public int SceneCount => m_loaded.Count;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (!m_builders.ContainsKey(name))
        {
            m_buildList.Add(name);
        }
        m_builders[name] = builder;
    }

    public bool IsInBuild(string name) => m_builders.ContainsKey(name);

    public Scene? GetSceneByName(string name) => m_loaded.FirstOrDefault(s => s.Name == name);

    public Scene? GetSceneAt(int index) => index >= 0 && index < m_loaded.Count ? m_loaded[index] : null;

    /// <summary>Queues a load for the start of the next frame.</summary>
    public SceneOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsInBuild(name))
        {
            m_world.Log.Error($"Scene '{name}' cannot be loaded: it is not in the build list.");
            var failed = new SceneOperation(name, isValid: false);
            failed.Complete();
            return failed;
        }
        var op = new SceneOperation(name, isValid: true);
        m_pending.Add(new PendingRequest(name, mode, Unload: null, op));
        return op;
    }

    public SceneOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        buildIndex >= 0 && buildIndex < m_buildList.Count
            ? LoadScene(m_buildList[buildIndex], mode)
            : LoadScene($"#{buildIndex}", mode);

    /// <summary>Queues the unload of a loaded scene for the start of the next frame; null when no scene of that name is loaded.</summary>
    public SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        return scene == null ? null : UnloadSceneAsync(scene);
    }

    public SceneOperation? UnloadSceneAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent)
        {
            return null;
        }
        var op = new SceneOperation(scene.Name, isValid: true);
        m_pending.Add(new PendingRequest(scene.Name, LoadSceneMode.Additive, scene, op));
        return op;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent || !m_loaded.Contains(scene))
        {
            return false;
        }
        ActiveScene = scene;
        return true;
    }

    /// <summary>Where a new object goes: the scene being built, or else the active scene.</summary>
    internal Scene SceneForNewObjects => m_building ?? ActiveScene;

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.Scene != Persistent)
        {
            root.MoveToScene(Persistent, asRoot: true);
        }
    }

    /// <summary>Frame step 2: apply the requests of the previous frame, in the order they were made.</summary>
    internal void ApplyPending()
    {
        if (m_pending.Count == 0)
        {
            return;
        }
        var requests = m_pending.ToArray();
        m_pending.Clear();
        foreach (var r in requests)
        {
            if (r.Unload != null)
            {
                Unload(r.Unload);
            }
            else
            {
                Load(r.Name, r.Mode);
            }
            r.Operation.Complete();
        }
    }

    private void Load(string name, LoadSceneMode mode)
    {
        var scene = new Scene(name, m_buildList.IndexOf(name)) { IsLoaded = true };
        if (mode == LoadSceneMode.Single)
        {
            var old = m_loaded.ToArray();
            m_loaded.Add(scene);
            ActiveScene = scene;
            foreach (var s in old)
            {
                Unload(s);
            }
            m_world.Clock.LevelLoadedAt = m_world.Clock.SinceStart;
        }
        else
        {
            m_loaded.Add(scene);
        }
        var previous = m_building;
        m_building = scene;
        m_world.Lifecycle.BeginWakeBatch();
        try
        {
            m_builders[name](scene);
        }
        catch (Exception ex)
        {
            m_world.Log.Error($"Building scene '{name}' failed: {ex}");
        }
        finally
        {
            m_building = previous;
            m_world.Lifecycle.EndWakeBatch();
        }
        try
        {
            SceneLoaded?.Invoke(scene, mode);
        }
        catch (Exception ex)
        {
            m_world.Log.Error($"A scene-loaded handler failed for '{name}': {ex}");
        }
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return;
        }
        foreach (var root in scene.RootTransforms.ToArray())
        {
            m_world.Lifecycle.DestroyNow(root.SceneObject);
        }
        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = m_loaded.Count > 0 ? m_loaded[0] : CreateUntitled();
        }
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            m_world.Log.Error($"A scene-unloaded handler failed for '{scene.Name}': {ex}");
        }
    }

    private Scene CreateUntitled()
    {
        var s = new Scene(UntitledSceneName, -1) { IsLoaded = true };
        m_loaded.Add(s);
        return s;
    }

    private sealed record PendingRequest(string Name, LoadSceneMode Mode, Scene? Unload, SceneOperation Operation);
}
