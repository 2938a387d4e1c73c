using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A scene component of which one instance is used, reached as <see cref="Instance"/>. The instance is the
/// live one, else the first in the loaded scenes, else a new object named after the type. When first set up
/// it survives scene changes and <see cref="Init"/> runs, once per type per world; a later second copy
/// removes itself at once. Once quitting has begun there is no instance.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world == null || world.IsQuitting)
            {
                return null;
            }
            var registry = world.State<SingletonRegistry>();
            if (registry.Live<T>() is { } live)
            {
                return live;
            }
            var found = world.FindObjectOfType<T>(includeInactive: true);
            if (found != null && !found.IsDestroyed)
            {
                found.SetUp();
                return found;
            }
            if (typeof(T).IsAbstract)
            {
                // An abstract singleton (a bank) is one of its concrete kinds, placed in a scene; none can be made here.
                return null;
            }
            var made = (T)new SceneObject(typeof(T).Name).AddComponent(typeof(T));
            return made.IsDestroyed ? null : made;
        }
    }

    /// <summary>Whether an instance is set, without making one.</summary>
    public static bool Exist => World.CurrentOrNull?.State<SingletonRegistry>().Live<T>() != null;

    protected override void Awake()
    {
        var live = World.State<SingletonRegistry>().Live<T>();
        if (live != null && live != this)
        {
            SceneObject.DestroyImmediate(this);
            return;
        }
        SetUp();
    }

    protected override void OnDestroy()
    {
        World.State<SingletonRegistry>().Forget(this);
    }

    /// <summary>One-time set-up of the singleton; never in a constructor.</summary>
    protected virtual void Init() { }

    private void SetUp()
    {
        var registry = World.State<SingletonRegistry>();
        if (registry.Live<T>() == this)
        {
            return;
        }
        registry.Set((T)this);
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (registry.FirstSetUp(typeof(T)))
        {
            Init();
        }
    }
}

/// <summary>The live singleton of each type in one world, and which types have run their set-up.</summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Component> m_live = new();
    private readonly HashSet<Type> m_initialised = new();

    public T? Live<T>() where T : Component =>
        m_live.TryGetValue(typeof(T), out var c) && !c.IsDestroyed ? (T)c : null;

    internal void Set<T>(T instance) where T : Component => m_live[typeof(T)] = instance;

    internal void Forget(Component instance)
    {
        foreach (var (key, value) in m_live.ToArray())
        {
            if (value == instance)
            {
                m_live.Remove(key);
            }
        }
    }

    internal bool FirstSetUp(Type type) => m_initialised.Add(type);
}
