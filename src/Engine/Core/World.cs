using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// One running game: its objects and scenes, clock, input, tasks, physics, resources and settings.
/// A world belongs to the thread that made it current; engine statics (<see cref="Time"/>, <see cref="Pointer"/>,
/// <see cref="Log"/>) read the current world of the calling thread, so tests can run worlds side by side.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? s_current;

    public World(SettingsStore? settings = null)
    {
        Clock = new GameClock();
        Log = new EngineLog(() => Clock.FrameCount);
        s_current = this;
        Lifecycle = new Lifecycle(this);
        Tasks = new TaskScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Renderers = new RenderRegistry(this);
        Settings = settings ?? new SettingsStore(Log);
    }

    /// <summary>The world of this thread (the one made last on it, or made current since). Fails when none has been made current.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world is current on this thread; create a World (or a host) first.");

    public static World? CurrentOrNull => s_current;

    public GameClock Clock { get; }
    public EngineLog Log { get; }
    public PointerInput Input { get; } = new();
    public TaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public ResourceStore Resources { get; } = new();
    public RenderSettings Rendering { get; } = new();

    /// <summary>The renderers and lights live now, for the host's drawing.</summary>
    public RenderRegistry Renderers { get; }
    public SettingsStore Settings { get; set; }

    /// <summary>True once quitting has begun; singletons then refuse to be created.</summary>
    public bool IsQuitting { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Frames per second the host aims for when it paces a window.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal Lifecycle Lifecycle { get; }

    /// <summary>Moves on whenever a parent changes or a component is added or destroyed, so answers that depend
    /// only on the hierarchy and its components can be kept until it moves. Turning objects on or off leaves it.</summary>
    public long HierarchyVersion { get; private set; }

    internal void NoteHierarchyChange() => HierarchyVersion++;

    private readonly Dictionary<Type, object> m_state = new();

    /// <summary>
    /// Per-world state of a kind, made on first use: what game systems would otherwise keep in statics, so
    /// that worlds running side by side (tests) never share it.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        if (!m_state.TryGetValue(typeof(T), out var state))
        {
            state = new T();
            m_state[typeof(T)] = state;
        }
        return (T)state;
    }

    /// <summary>Live components that get a per-frame update.</summary>
    public int UpdatingComponentCount => Lifecycle.UpdateCount;

    public void MakeCurrent() => s_current = this;

    /// <summary>
    /// Runs one frame. The order, which everything in the game may rely on:
    /// (1) time advances: the real frame time, clamped to 0.1 s, times the time scale;
    /// (2) scene loads and unloads asked for in the previous frame are applied, and their new objects wake;
    /// (3) input is sampled;
    /// (4) physics steps for the scaled time accumulated, each: step callbacks, the simulation, then trigger
    ///     and collision callbacks;
    /// (5) start, for components that have not started;
    /// (6) update;
    /// (7) frame tasks waiting for a frame or for time resume;
    /// (8) late update;
    /// (9) drawing (<paramref name="draw"/>), then tasks waiting for the end of the frame;
    /// (10) deferred destroys.
    /// </summary>
    public void RunFrame(float realDeltaSeconds, Action? draw = null)
    {
        MakeCurrent();
        var p = Profile;
        long t = FrameProfile.Begin();
        Clock.BeginFrame(realDeltaSeconds);
        Scenes.ApplyPending();
        t = p.Mark(FramePhase.Scenes, t);
        Input.Sample();
        int steps = Clock.TakePhysicsSteps();
        for (int i = 0; i < steps; i++)
        {
            Clock.InPhysicsStep = true;
            try
            {
                Lifecycle.RunPhysicsStepCallbacks();
                t = p.Mark(FramePhase.PhysicsCallbacks, t);
                Physics.Simulate(Clock.PhysicsStep);
                t = p.Mark(FramePhase.PhysicsSimulation, t);
                Physics.DispatchContacts();
                t = p.Mark(FramePhase.PhysicsContacts, t);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        t = p.Mark(FramePhase.Updates, t);
        Tasks.ResumeFrameWaits();
        t = p.Mark(FramePhase.Tasks, t);
        Lifecycle.RunLateUpdates();
        t = p.Mark(FramePhase.LateUpdates, t);
        if (draw != null)
        {
            try
            {
                draw();
            }
            catch (Exception ex)
            {
                Log.Error($"Drawing failed: {ex}");
            }
        }
        t = p.Mark(FramePhase.Drawing, t);
        Tasks.ResumeEndOfFrameWaits();
        Lifecycle.RunDeferredDestroys();
        p.Mark(FramePhase.EndOfFrame, t);
        p.EndFrame();
    }

    /// <summary>Where the frames' time went, phase by phase, since the world started (or the profile was reset).</summary>
    public FrameProfile Profile { get; } = new();

    /// <summary>The application lost (true) or regained (false) focus or visibility; every live component hears it.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }
        MakeCurrent();
        IsPaused = paused;
        BroadcastPause(paused);
    }

    // Apart from SetPaused, which runs every frame: the lambda's captured state would be made on every call,
    // not only when the pause changes.
    private void BroadcastPause(bool paused) =>
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused), nameof(Component.OnApplicationPause));

    /// <summary>Begins quitting: every live component hears it, then the settings are flushed.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }
        MakeCurrent();
        Lifecycle.Broadcast(static c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
        IsQuitting = true;
        Settings.Flush();
    }

    /// <summary>True once <see cref="Dispose"/> has torn the world down.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Tears the world down: every object of the loaded scenes and of the persistent scene is destroyed at once,
    /// so every component that woke hears its disable and its destroy, and the world's state (its event buses,
    /// singletons' registries) is dropped. The world counts as quitting from the start, so nothing destroyed on
    /// the way creates a singleton anew; quit callbacks are not called and the settings are not flushed (call
    /// <see cref="Quit"/> first for that). Calling it again does nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        MakeCurrent();
        IsQuitting = true;
        // A destroy callback may make objects of its own; they go in the next pass.
        for (int pass = 0; pass < 8; pass++)
        {
            var roots = Scenes.LoadedScenes.Append(Scenes.Persistent).SelectMany(s => s.RootTransforms).ToArray();
            if (roots.Length == 0)
            {
                break;
            }
            foreach (var root in roots)
            {
                Lifecycle.DestroyNow(root.SceneObject);
            }
        }
        Lifecycle.RunDeferredDestroys();
        // Nothing of a torn-down world goes on in the background: a settings write still running is waited for.
        Settings.WaitForWrites();
        m_state.Clear();
        IsDisposed = true;
    }

    /// <summary>Every object of the loaded scenes and the persistent scene, parents before children.</summary>
    /// <summary>
    /// Every object of the loaded scenes and then the persistent one, parents before children in sibling order,
    /// taken as they are when called (objects made or destroyed while the caller goes through them do not upset
    /// it). Destroyed objects are left out with their children, and so are inactive ones unless asked for.
    /// </summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        var list = new List<SceneObject>();
        CollectObjects(list, includeInactive);
        return list;
    }

    /// <summary>
    /// <see cref="AllObjects"/> into a list the caller keeps (cleared first), so a walk every frame allocates
    /// nothing once the list has grown.
    /// </summary>
    public void CollectObjects(List<SceneObject> into, bool includeInactive = true)
    {
        into.Clear();
        var loaded = Scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
        {
            CollectRoots(loaded[i], into, includeInactive);
        }
        CollectRoots(Scenes.Persistent, into, includeInactive);
    }

    private static void CollectRoots(Scene scene, List<SceneObject> into, bool includeInactive)
    {
        var roots = scene.RootTransforms;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i].SceneObject, into, includeInactive);
        }
    }

    [MethodImpl(HotPath.Options)]
    private static void Collect(SceneObject obj, List<SceneObject> into, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
        {
            return;
        }
        into.Add(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, into, includeInactive);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        CollectObjects(m_searched, includeInactive);
        T? found = null;
        foreach (var o in m_searched)
        {
            found = o.GetComponent<T>();
            if (found != null)
            {
                break;
            }
        }
        m_searched.Clear();
        return found;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>
    /// <see cref="FindObjectsOfType{T}(bool)"/> into a list the caller keeps (cleared first): a search every frame
    /// allocates nothing once the lists have grown.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectObjects(m_searched, includeInactive);
        foreach (var o in m_searched)
        {
            var components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T found && !components[i].IsDestroyed)
                {
                    into.Add(found);
                }
            }
        }
        m_searched.Clear();
    }

    private readonly List<SceneObject> m_searched = new();

    public SceneObject? FindByName(string name) => AllObjects(includeInactive: false).FirstOrDefault(o => o.Name == name);
}
