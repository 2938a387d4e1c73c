/*
 * Drives components through their life on the main loop, from first wake to removal. A component
 * enters through OnComponentAdded, is awoken and enabled by Wake, joins the walk lists its type
 * needs and is queued for Start. RunStarts, RunUpdates, RunLateUpdates and RunPhysicsStepCallbacks
 * then call it, while RunDeferredDestroys carries out queued destroys. The flags HasAwoken,
 * IsEnabledCalled, StartQueued and HasStarted live on the component and keep repeated or nested
 * calls from running a step twice. CallbackList holds the members of one walk, and each member
 * stores its own index there so removal needs no search.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// Wakes, enables, starts, updates, disables and destroys components. Only components whose type overrides a
/// per-frame callback are kept in that callback's list. Adds and removes during a walk take effect after it.
/// </summary>
internal sealed class Lifecycle
{
    // Sized for every component type the game has: growing it compiles the dictionary's resizing code, a stall of
    // milliseconds in whichever frame first meets one type too many.
    private static readonly ConcurrentDictionary<Type, CallbackMask> s_masks = new(Environment.ProcessorCount, 512);

    private readonly World m_world;
    private readonly CallbackList m_update = new(CallbackKind.Update);
    private readonly CallbackList m_lateUpdate = new(CallbackKind.LateUpdate);
    private readonly CallbackList m_physics = new(CallbackKind.PhysicsStep);
    /// <summary>
    /// Enabled components waiting for Start. StartQueued on the component is true while it waits
    /// here, which prevents a second entry.
    /// </summary>
    private readonly List<Component> m_startQueue = new();
    private readonly List<Component> m_wakeBatch = new();
    /// <summary>
    /// Holds scene objects and components alike; RunDeferredDestroys tells them apart by type.
    /// </summary>
    private readonly List<object> m_destroyQueue = new();
    /// <summary>
    /// At is a moment on the world clock's SinceStart scale, in seconds, not a remaining delay.
    /// </summary>
    private readonly List<(object Target, double At)> m_timedDestroys = new();
    private int m_batchDepth;

    internal Lifecycle(World world)
    {
        m_world = world;
    }

    internal int UpdateCount => m_update.LiveCount;

    // ----- building: objects made by a scene builder or a template wake together, after they are complete -----

    internal void BeginWakeBatch() => m_batchDepth++;

    /// <summary>
    /// Only the call that brings the depth back to 0 wakes anything. If A in [A, B] builds a batch
    /// with C while waking, the nested end walks [A, B, C] from the start, wakes B and C and clears
    /// the list, so the outer loop finds a count of 0 and stops.
    /// </summary>
    internal void EndWakeBatch()
    {
        if (--m_batchDepth > 0)
        {
            return;
        }
        // Wakes can build more objects (and so open nested batches); walk by index.
        for (int i = 0; i < m_wakeBatch.Count; i++)
        {
            var c = m_wakeBatch[i];
            // Cleared before Wake because OnEnabledChanged ignores pending components: a component
            // that switches itself off in OnEnable would otherwise stay in the walk lists.
            c.WakePending = false;
            if (!c.IsDestroyed)
            {
                Wake(c);
            }
        }
        m_wakeBatch.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (m_batchDepth > 0)
        {
            c.WakePending = true;
            m_wakeBatch.Add(c);
            return;
        }
        Wake(c);
    }

    /// <summary>
    /// Can be called repeatedly: the flags skip what has already happened. On an inactive object it
    /// does nothing, and OnActiveInHierarchyChanged calls it again once the object becomes active.
    /// A disabled component still gets Awake, just not OnEnable.
    /// </summary>
    private void Wake(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (!c.HasAwoken)
        {
            // Set before the callback, so a Wake reached from inside Awake does not run Awake
            // again.
            c.HasAwoken = true;
            Call(c, static x => x.Awake(), "Awake");
            m_world.Renderers.OnAwoken(c);
        }
        // Tested after Awake because that callback may have disabled or destroyed the component,
        // switched its object off, or already caused it to be enabled.
        if (c.Enabled && !c.IsDestroyed && !c.IsEnabledCalled && c.SceneObject.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    /// <summary>
    /// Handles the components of obj alone and does not descend to its children.
    /// </summary>
    internal void OnActiveInHierarchyChanged(SceneObject obj, bool active)
    {
        var components = obj.Components;
        if (active)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // Pending components are left to EndWakeBatch, so none wakes before its scene or
                // template is complete.
                if (!c.IsDestroyed && !c.WakePending)
                {
                    Wake(c);
                }
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsEnabledCalled)
                {
                    Disable(c);
                }
            }
            // Disable leaves frame tasks running, so they are stopped here, where the whole object
            // goes inactive.
            m_world.Tasks.StopAllOnObject(obj);
        }
    }

    /// <summary>
    /// A pending component needs no action, since Wake reads Enabled when the batch ends. Enabling
    /// on an inactive object also does nothing yet; activation picks it up.
    /// </summary>
    internal void OnEnabledChanged(Component c)
    {
        if (c.WakePending)
        {
            return;
        }
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsEnabledCalled)
        {
            Wake(c);
        }
        else if (!c.Enabled && c.IsEnabledCalled)
        {
            Disable(c);
        }
    }

    /// <summary>
    /// The lists are joined before OnEnable runs. If OnEnable switches the component off, Disable
    /// then finds its slots and removes it; with the order reversed it would be added after having
    /// been disabled.
    /// </summary>
    private void Enable(Component c)
    {
        c.IsEnabledCalled = true;
        var mask = MaskOf(c.GetType());
        if ((mask & CallbackMask.Update) != 0)
        {
            m_update.Add(c);
        }
        if ((mask & CallbackMask.LateUpdate) != 0)
        {
            m_lateUpdate.Add(c);
        }
        if ((mask & CallbackMask.PhysicsStep) != 0)
        {
            m_physics.Add(c);
        }
        // HasStarted stops a second Start after a later re-enable; StartQueued covers off and on
        // again before the first Start has run.
        if (!c.HasStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            m_startQueue.Add(c);
        }
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    /// <summary>
    /// Removal from a list the component never joined is a no-op. An entry in the start queue stays
    /// there and is filtered out by RunStarts.
    /// </summary>
    private void Disable(Component c)
    {
        c.IsEnabledCalled = false;
        m_update.Remove(c);
        m_lateUpdate.Remove(c);
        m_physics.Remove(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    // ----- the per-frame walks -----

    internal void RunPhysicsStepCallbacks() => m_physics.Run(this);

    /// <summary>Start for every enabled, active component that has not started, including ones those starts create.</summary>
    internal void RunStarts()
    {
        // Walked by index with a live count, because a Start may enable components that append to
        // this queue.
        for (int i = 0; i < m_startQueue.Count; i++)
        {
            var c = m_startQueue[i];
            // Cleared even when the component is then skipped, so one that was disabled before its
            // Start is queued again by its next Enable.
            c.StartQueued = false;
            if (c.IsDestroyed || c.HasStarted || !c.IsActiveAndEnabled)
            {
                continue;
            }
            // Set before the call: a Start that throws still counts as done, and the component
            // goes on to receive updates.
            c.HasStarted = true;
            Call(c, static x => x.Start(), "Start");
        }
        m_startQueue.Clear();
    }

    internal void RunUpdates() => m_update.Run(this);

    internal void RunLateUpdates() => m_lateUpdate.Run(this);

    // ----- destroying -----

    internal void RequestDestroy(object target, float delaySeconds)
    {
        // Marked at once, even when the destroy itself is delayed.
        if (target is SceneObject o)
        {
            o.IsDestroyRequested = true;
        }
        // A zero or negative delay goes to the next RunDeferredDestroys. A delay of 0.5 asked for
        // at 1.0 s falls due in the first pass at about 1.5 s or later.
        if (delaySeconds > 0f)
        {
            m_timedDestroys.Add((target, m_world.Clock.SinceStart + delaySeconds));
        }
        else
        {
            m_destroyQueue.Add(target);
        }
    }

    /// <summary>Frame step 10: objects and components asked to be destroyed go now.</summary>
    internal void RunDeferredDestroys()
    {
        if (m_timedDestroys.Count > 0)
        {
            double now = m_world.Clock.SinceStart;
            for (int i = 0; i < m_timedDestroys.Count; i++)
            {
                if (m_timedDestroys[i].At <= now + 1e-9)
                {
                    m_destroyQueue.Add(m_timedDestroys[i].Target);
                    // Stepping back makes the loop examine the entry that slid into the freed
                    // index.
                    m_timedDestroys.RemoveAt(i--);
                }
            }
        }
        // OnDestroy callbacks may ask for more destroys; those go in this same pass.
        for (int i = 0; i < m_destroyQueue.Count; i++)
        {
            // The guards skip a target that was queued twice or already went with its parent. A
            // delayed request made by a callback here waits for a later pass, as the timed list
            // has been read.
            switch (m_destroyQueue[i])
            {
                case SceneObject o when !o.IsDestroyed:
                    DestroyNow(o);
                    break;
                case Component c when !c.IsDestroyed:
                    DestroyNow(c);
                    break;
            }
        }
        m_destroyQueue.Clear();
    }

    /// <summary>
    /// The whole tree is disabled before any of it is marked destroyed, so OnDisable callbacks
    /// still find their neighbours alive. Detaching comes last.
    /// </summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        DisableTree(obj);
        DestroyTree(obj);
        obj.DetachFromParentOrScene();
    }

    /// <summary>
    /// Tasks are stopped explicitly because Disable does not do so. Marking precedes OnDestroy, so
    /// a nested call for the same component returns early. A component that never awoke gets no
    /// OnDestroy.
    /// </summary>
    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.IsEnabledCalled)
        {
            Disable(c);
        }
        m_world.Tasks.StopAllOn(c);
        c.MarkDestroyed();
        m_world.Renderers.OnDestroyed(c);
        if (c.HasAwoken)
        {
            Call(c, static x => x.OnDestroy(), "OnDestroy");
        }
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void DisableTree(SceneObject obj)
    {
        // Walks a copy, since OnDisable may add or remove components.
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsEnabledCalled)
            {
                Disable(c);
            }
        }
        m_world.Tasks.StopAllOnObject(obj);
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DisableTree(child.SceneObject);
        }
    }

    /// <summary>
    /// Parents go before children. The check inside the loop matters because an earlier OnDestroy
    /// may have destroyed a component still present in the copy.
    /// </summary>
    private void DestroyTree(SceneObject obj)
    {
        obj.MarkDestroyed();
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            c.MarkDestroyed();
            m_world.Renderers.OnDestroyed(c);
            if (c.HasAwoken)
            {
                Call(c, static x => x.OnDestroy(), "OnDestroy");
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyTree(child.SceneObject);
        }
    }

    // ----- application notifications -----

    internal void Broadcast(Action<Component> callback, string name)
    {
        // Reaches disabled components too, as long as they have awoken and their object is active.
        foreach (var obj in m_world.AllObjects(includeInactive: false))
        {
            foreach (var c in obj.Components.ToArray())
            {
                if (c.HasAwoken && !c.IsDestroyed)
                {
                    Call(c, callback, name);
                }
            }
        }
    }

    /// <summary>Runs one callback; an exception is logged with the object and type and goes no further.</summary>
    internal void Call(Component c, Action<Component> callback, string name)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            ReportFailure(c, name, ex);
        }
    }

    /// <summary>Logs a component callback's failure; the frame goes on.</summary>
    internal void ReportFailure(Component c, string name, Exception ex) =>
        m_world.Log.Error($"{c.GetType().Name}.{name} failed on '{c.SceneObject.Path}': {ex}");

    /// <summary>
    /// Reflection is paid when a type is first enabled; the cached mask is shared by all worlds.
    /// WebRequestPump overrides just Update, so its mask is 1 and it joins m_update alone.
    /// </summary>
    private static CallbackMask MaskOf(Type type) => s_masks.GetOrAdd(type, static t =>
    {
        var mask = CallbackMask.None;
        if (Overrides(t, nameof(Component.Update)))
        {
            mask |= CallbackMask.Update;
        }
        if (Overrides(t, nameof(Component.LateUpdate)))
        {
            mask |= CallbackMask.LateUpdate;
        }
        if (Overrides(t, nameof(Component.OnPhysicsStep)))
        {
            mask |= CallbackMask.PhysicsStep;
        }
        return mask;
    });

    /// <summary>
    /// The lookup finds the most derived parameterless method, whose declaring type is Component
    /// when nothing overrides it.
    /// </summary>
    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    [Flags]
    private enum CallbackMask
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        PhysicsStep = 4,
    }
}

/// <summary>
/// Selects both the callback a list makes and the slot field it uses, so one component can be in
/// several lists of different kinds.
/// </summary>
internal enum CallbackKind
{
    Update,
    LateUpdate,
    PhysicsStep,

    /// <summary>Membership of a <see cref="RegisteredSet{T}"/>.</summary>
    Registry,
}

/// <summary>
/// Components in the order they were enabled. Removal leaves a hole that is closed before the next walk,
/// so a walk never sees the list shift under it.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    /// <summary>
    /// A member at index i has i in its slot field; m_holes equals the number of null entries.
    /// </summary>
    private readonly List<Component?> m_items = new();
    private int m_holes;

    /// <summary>
    /// Subtracts the holes rather than closing them, so reading it during a walk moves nothing.
    /// </summary>
    public int LiveCount => m_items.Count - m_holes;

    /// <summary>Members now, holes closed; read it before the indexer.</summary>
    public int Count
    {
        get
        {
            CloseHoles();
            return m_items.Count;
        }
    }

    public Component this[int index] => m_items[index] ?? throw new InvalidOperationException("Read the count before the members.");

    /// <summary>
    /// The component must not already be in this list, or its old entry would lose its slot.
    /// Enable's callers ensure this by testing IsEnabledCalled.
    /// </summary>
    public void Add(Component c)
    {
        SetSlot(c, m_items.Count);
        m_items.Add(c);
    }

    public void Remove(Component c)
    {
        int slot = GetSlot(c);
        if (slot < 0)
        {
            return;
        }
        m_items[slot] = null;
        SetSlot(c, -1);
        m_holes++;
    }

    /// <summary>Calls the list's callback on every started member; a failure is logged and the walk goes on.</summary>
    [MethodImpl(HotPath.Options)]
    public void Run(Lifecycle lifecycle)
    {
        CloseHoles();
        // Fixed up front, so members added during the walk wait for the next one. A member
        // switched off and on again moves to the end and waits likewise.
        int count = m_items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = m_items[i];
            // Null marks a member removed during this walk. One enabled since the last RunStarts
            // has not started and is passed over.
            if (c != null && c.HasStarted)
            {
                // Called straight rather than through a delegate: this is the engine's busiest loop.
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.Update: c.Update(); break;
                        case CallbackKind.LateUpdate: c.LateUpdate(); break;
                        default: c.OnPhysicsStep(); break;
                    }
                }
                catch (Exception ex)
                {
                    lifecycle.ReportFailure(c, CallbackName, ex);
                }
            }
        }
    }

    private string CallbackName => kind switch
    {
        CallbackKind.Update => "Update",
        CallbackKind.LateUpdate => "LateUpdate",
        _ => "OnPhysicsStep",
    };

    /// <summary>
    /// Compacts in place and keeps the order: [A, null, B, null, C] becomes [A, B, C] with slots 0,
    /// 1 and 2, and the last two entries are cut off.
    /// </summary>
    private void CloseHoles()
    {
        if (m_holes == 0)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < m_items.Count; r++)
        {
            var c = m_items[r];
            if (c == null)
            {
                continue;
            }
            SetSlot(c, w);
            m_items[w++] = c;
        }
        m_items.RemoveRange(w, m_items.Count - w);
        m_holes = 0;
    }

    private int GetSlot(Component c) => kind switch
    {
        CallbackKind.Update => c.UpdateSlot,
        CallbackKind.LateUpdate => c.LateUpdateSlot,
        CallbackKind.PhysicsStep => c.PhysicsSlot,
        _ => c.RegistrySlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (kind)
        {
            case CallbackKind.Update: c.UpdateSlot = slot; break;
            case CallbackKind.LateUpdate: c.LateUpdateSlot = slot; break;
            case CallbackKind.PhysicsStep: c.PhysicsSlot = slot; break;
            default: c.RegistrySlot = slot; break;
        }
    }
}
