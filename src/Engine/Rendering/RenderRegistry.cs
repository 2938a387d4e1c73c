namespace Searchlight.Engine;

/// <summary>
/// What a drawer draws, kept as it changes rather than found by walking every object each frame. Mesh
/// renderers, lights, sprites and lines join when they are enabled on an active object and leave when they
/// are switched off, their object is switched off, or they are destroyed (as colliders join the physics).
/// Components of kinds the engine does not know (an outline of the game's toolkit) can be followed with
/// <see cref="Follow{T}"/>.
/// </summary>
public sealed class RenderRegistry
{
    private readonly Dictionary<Type, IRegisteredSet> m_followed = new();

    internal RenderRegistry(World world) => World = world;

    internal World World { get; }

    public RegisteredSet<MeshRenderer> MeshRenderers { get; } = new();

    public RegisteredSet<Light> Lights { get; } = new();

    public RegisteredSet<SpriteRenderer> Sprites { get; } = new();

    public RegisteredSet<LineRenderer> Lines { get; } = new();

    /// <summary>
    /// Every component of exactly type <typeparamref name="T"/> that has woken and is not destroyed, enabled or not,
    /// on active objects or not, in the order they woke; the caller tells those it wants apart. Those woken
    /// before the first call are taken in then.
    /// </summary>
    public RegisteredSet<T> Follow<T>() where T : Component
    {
        if (m_followed.TryGetValue(typeof(T), out var existing))
        {
            return (RegisteredSet<T>)existing;
        }
        var set = new RegisteredSet<T>();
        m_followed[typeof(T)] = set;
        foreach (var obj in World.AllObjects(includeInactive: true))
        {
            foreach (var c in obj.GetComponents<T>())
            {
                if (c.GetType() == typeof(T) && c.HasAwoken && !c.IsDestroyed)
                {
                    set.Add(c);
                }
            }
        }
        return set;
    }

    /// <summary>Called by the lifecycle after a component's Awake.</summary>
    internal void OnAwoken(Component c)
    {
        if (m_followed.Count > 0 && m_followed.TryGetValue(c.GetType(), out var set))
        {
            set.Add(c);
        }
    }

    /// <summary>Called by the lifecycle as a component is marked destroyed.</summary>
    internal void OnDestroyed(Component c)
    {
        if (m_followed.Count > 0 && m_followed.TryGetValue(c.GetType(), out var set))
        {
            set.Remove(c);
        }
    }
}
