namespace Searchlight.Engine;

/// <summary>
/// A node of the scene graph: a name, a transform, a tag and layer, an active flag, and components.
/// Created in the world of the calling thread, in the scene being built or else in the active scene.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> m_components = new();
    private bool m_activeSelf = true;
    private int m_layer;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        World = World.Current;
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.SceneObject.Scene ?? World.Scenes.SceneForNewObjects;
        if (parent != null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            Scene.RootTransforms.Add(Transform);
        }
        ActiveInHierarchy = m_activeSelf && (parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = DefaultTag;
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been destroyed at the end of a frame (or at once by <see cref="DestroyImmediate(SceneObject)"/>).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from a <see cref="Destroy(SceneObject, float)"/> call until the object is gone.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer
    {
        get => m_layer;
        set => m_layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
    }

    public IReadOnlyList<Component> Components => m_components;

    /// <summary>The components as the list itself, for the engine's walks every frame (no interface calls).</summary>
    internal List<Component> ComponentList => m_components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Full path from the scene root, for log messages.</summary>
    public string Path => Transform.Parent == null ? Name : $"{Transform.Parent.SceneObject.Path}/{Name}";

    public override string ToString() => Path;

    public void SetActive(bool active)
    {
        if (m_activeSelf == active)
        {
            return;
        }
        m_activeSelf = active;
        RefreshActiveInHierarchy();
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before the component wakes, so it can set fields its wake-up reads.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        EnsureAlive();
        var c = new T();
        c.Attach(this);
        m_components.Add(c);
        World.NoteHierarchyChange();
        configure?.Invoke(c);
        World.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }
        EnsureAlive();
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        m_components.Add(c);
        World.NoteHierarchyChange();
        World.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary><see cref="GetComponentsInChildren{T}(bool)"/> into a list the caller keeps (cleared first), for walks every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    /// <summary>First component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    // ----- destroying -----

    /// <summary>Destroys the object and its children at the end of this frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }
        obj.World.Lifecycle.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Removes the component at the end of this frame.</summary>
    public static void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }
        component.SceneObject.World.Lifecycle.RequestDestroy(component, delaySeconds);
    }

    /// <summary>Destroys at once. For the engine and for objects that must vanish inside the current call.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj != null && !obj.IsDestroyed)
        {
            obj.World.Lifecycle.DestroyNow(obj);
        }
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component != null && !component.IsDestroyed)
        {
            component.SceneObject.World.Lifecycle.DestroyNow(component);
        }
    }

    /// <summary>Marks a root object (or the root of its hierarchy) to survive scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.World.Scenes.MoveToPersistent(root);
    }

    /// <summary>The first live component of type T in the loaded scenes, in scene and hierarchy order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => World.Current.FindByName(name);

    // ----- engine internals -----

    internal void RemoveComponentEntry(Component c) => m_components.Remove(c);

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void DetachFromParentOrScene()
    {
        World.NoteHierarchyChange();
        if (Transform.Parent != null)
        {
            Transform.Parent.RemoveChild(Transform);
            Transform.ClearParent();
        }
        else
        {
            Scene.RootTransforms.Remove(Transform);
        }
    }

    internal void AttachToSceneRoot() => Scene.RootTransforms.Add(Transform);

    internal void MoveToScene(Scene scene, bool asRoot)
    {
        if (asRoot)
        {
            DetachFromParentOrScene();
            Scene = scene;
            scene.RootTransforms.Add(Transform);
        }
        SetSceneRecursive(scene);
    }

    internal void OnHierarchyChanged() => RefreshActiveInHierarchy();

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    private void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = m_activeSelf && parentActive;
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        World.Lifecycle.OnActiveInHierarchyChanged(this, now);
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.RefreshActiveInHierarchy();
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    private void EnsureAlive()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed; no component can be added to it.");
        }
    }

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is { IsDestroyed: false };
}
