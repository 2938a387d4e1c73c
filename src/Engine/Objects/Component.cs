using System.Collections;

namespace Searchlight.Engine;

/// <summary>
/// Behaviour attached to a scene object. Callbacks, in the order the engine makes them:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first exists on an object that is active in the hierarchy
/// (for objects made by a scene or a template: after the whole scene or template has been built);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active;</item>
/// <item><see cref="Start"/> once, at the first frame it is enabled and active, before its first update;</item>
/// <item>per frame: <see cref="OnPhysicsStep"/> for every physics step (followed by that step's trigger and collision
/// callbacks, see <see cref="PhysicsWorld"/>), <see cref="Update"/>, <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> each time it stops being enabled and active, <see cref="OnDestroy"/> once at the end.</item>
/// </list>
/// An exception thrown by a callback is logged with the object and the component type and ends that callback
/// only. Frame tasks started with <see cref="StartTask"/> stop when the object is switched off or destroyed.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; private set; }
    internal bool HasAwoken { get; set; }
    internal bool HasStarted { get; set; }
    internal bool IsEnabledCalled { get; set; }
    internal bool WakePending { get; set; }
    internal bool StartQueued { get; set; }
    internal int UpdateSlot { get; set; } = -1;
    internal int LateUpdateSlot { get; set; } = -1;
    internal int PhysicsSlot { get; set; } = -1;
    internal int RegistrySlot { get; set; } = -1;

    /// <summary>Whether this component's type overrides a trigger or collision callback: 0 not yet known, 1 no, 2 yes.</summary>
    internal byte ContactCallbacks { get; set; }

    /// <summary>Switching a component off stops its updates but not its frame tasks.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }
            m_enabled = value;
            if (!IsDestroyed)
            {
                World.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    public bool IsActiveAndEnabled => m_enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a frame task hosted by this component. Its first step runs inside this call, up to its first wait.
    /// It ends for good when this object is switched off or destroyed. Starting on an inactive object does nothing.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine) => World.Tasks.Start(this, routine);

    public void StopTask(FrameTask? task) => task?.Stop();

    public void StopAllTasks() => World.Tasks.StopAllOn(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Physics step: <paramref name="other"/> began to overlap a trigger of this object (or one of the two is a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics step while the trigger overlap lasts, including the step it began.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Physics step: the overlap ended, or the other collider was switched off or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Physics step: a collider of this object began touching another solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every physics step while the touch lasts, including the step it began.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>Physics step: the touch ended, or the other collider was switched off or destroyed.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>The application lost (true) or regained (false) focus or visibility.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    internal void Attach(SceneObject owner) => SceneObject = owner;
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        World.NoteHierarchyChange();
    }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Path}'";

    /// <summary>True for a live component: not null and not destroyed.</summary>
    public static bool IsAlive(Component? c) => c is { IsDestroyed: false };
}
