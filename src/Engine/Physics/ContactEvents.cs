using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Searchlight.Engine;

internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// Holds the contact events of one physics step in their fixed order and hands them to the components that
/// listen (the order is stated on <see cref="PhysicsWorld"/>).
/// </summary>
internal sealed class ContactEvents
{
    // Sized like the lifecycle's table of callbacks: growing it mid-play compiles its resizing code in that frame.
    private static readonly ConcurrentDictionary<Type, ContactCallbacks> s_callbacksOf = new(Environment.ProcessorCount, 512);
    private static readonly string[] s_callbacks =
    [
        nameof(Component.OnTriggerEnter), nameof(Component.OnTriggerStay), nameof(Component.OnTriggerExit),
        nameof(Component.OnCollisionEnter), nameof(Component.OnCollisionStay), nameof(Component.OnCollisionExit),
    ];

    private readonly World m_world;
    private List<Entry> m_entries = new();
    private List<Entry> m_dispatching = new();
    private readonly List<SceneObject> m_receivers = new(2);

    private readonly record struct Entry(ContactPhase Phase, ContactPair Pair, Vector3 RelativeVelocity, Vector3 ImpulseOnB);

    public ContactEvents(World world)
    {
        m_world = world;
    }

    public void BeginStep() => m_entries.Clear();

    public void Add(ContactPhase phase, ContactPair pair)
    {
        // Only pairs that someone may hear are kept; listeners are checked again when the event is handed out.
        if (Listens(pair.A) || Listens(pair.B))
        {
            m_entries.Add(new Entry(phase, pair, pair.RelativeVelocity, pair.ImpulseOnB));
        }
    }

    public void EndStep() => m_entries.Sort(static (x, y) =>
    {
        // As numbers: an enum's CompareTo takes an object and would box.
        int c = ((int)x.Phase).CompareTo((int)y.Phase);
        if (c != 0)
        {
            return c;
        }
        c = y.Pair.IsTrigger.CompareTo(x.Pair.IsTrigger);
        if (c != 0)
        {
            return c;
        }
        c = x.Pair.A.Id.CompareTo(y.Pair.A.Id);
        return c != 0 ? c : x.Pair.B.Id.CompareTo(y.Pair.B.Id);
    });

    public void Dispatch()
    {
        // Callbacks may change colliders; what they change is seen in the next step. The step's entries are handed
        // out from a list of their own, kept from step to step, so a step allocates nothing for them.
        (m_entries, m_dispatching) = (m_dispatching, m_entries);
        m_entries.Clear();
        foreach (var e in m_dispatching)
        {
            var pair = e.Pair;
            if (pair.IsTrigger)
            {
                DeliverTrigger(e.Phase, pair.A, pair.B);
                DeliverTrigger(e.Phase, pair.B, pair.A);
            }
            else
            {
                DeliverCollision(e, pair.A, pair.B, towardsSelf: -pair.Manifold.Normal, e.RelativeVelocity, -e.ImpulseOnB);
                DeliverCollision(e, pair.B, pair.A, towardsSelf: pair.Manifold.Normal, -e.RelativeVelocity, e.ImpulseOnB);
            }
        }
        m_dispatching.Clear();
    }

    private void DeliverTrigger(ContactPhase phase, Collider self, Collider other)
    {
        if (!CollectReceivers(self))
        {
            return;
        }
        foreach (var obj in m_receivers)
        {
            var components = obj.ComponentList;
            int count = components.Count;
            for (int i = 0; i < count && i < components.Count; i++)
            {
                var c = components[i];
                if (IsListening(c))
                {
                    CallTrigger(c, phase, other);
                }
            }
        }
    }

    // Called straight, not through a delegate made per call: triggers stay every step.
    private void CallTrigger(Component c, ContactPhase phase, Collider other)
    {
        try
        {
            switch (phase)
            {
                case ContactPhase.Enter: c.OnTriggerEnter(other); break;
                case ContactPhase.Stay: c.OnTriggerStay(other); break;
                default: c.OnTriggerExit(other); break;
            }
        }
        catch (Exception ex)
        {
            m_world.Lifecycle.ReportFailure(c, phase switch
            {
                ContactPhase.Enter => nameof(Component.OnTriggerEnter),
                ContactPhase.Stay => nameof(Component.OnTriggerStay),
                _ => nameof(Component.OnTriggerExit),
            }, ex);
        }
    }

    private void CallCollision(Component c, ContactPhase phase, Collision collision)
    {
        try
        {
            switch (phase)
            {
                case ContactPhase.Enter: c.OnCollisionEnter(collision); break;
                case ContactPhase.Stay: c.OnCollisionStay(collision); break;
                default: c.OnCollisionExit(collision); break;
            }
        }
        catch (Exception ex)
        {
            m_world.Lifecycle.ReportFailure(c, phase switch
            {
                ContactPhase.Enter => nameof(Component.OnCollisionEnter),
                ContactPhase.Stay => nameof(Component.OnCollisionStay),
                _ => nameof(Component.OnCollisionExit),
            }, ex);
        }
    }

    private void DeliverCollision(in Entry e, Collider self, Collider other, Vector3 towardsSelf, Vector3 relativeVelocity, Vector3 impulse)
    {
        if (!CollectReceivers(self))
        {
            return;
        }
        // Made for the first component that hears this phase: most listeners want the enter alone, and touches
        // stay every step.
        var callback = CollisionCallback(e.Phase);
        Collision? collision = null;
        foreach (var obj in m_receivers)
        {
            var components = obj.ComponentList;
            int count = components.Count;
            for (int i = 0; i < count && i < components.Count; i++)
            {
                var c = components[i];
                if (IsListening(c) && Overrides(c.GetType(), callback))
                {
                    collision ??= MakeCollision(e, self, other, towardsSelf, relativeVelocity, impulse);
                    CallCollision(c, e.Phase, collision);
                }
            }
        }
    }

    private static Collision MakeCollision(in Entry e, Collider self, Collider other, Vector3 towardsSelf, Vector3 relativeVelocity, Vector3 impulse)
    {
        ContactPoint[] contacts;
        if (e.Phase == ContactPhase.Exit)
        {
            contacts = [];
            impulse = Vector3.Zero;
        }
        else
        {
            var m = e.Pair.Manifold;
            contacts = new ContactPoint[m.Count];
            for (int i = 0; i < m.Count; i++)
            {
                contacts[i] = new ContactPoint(m.Points[i], towardsSelf, -m.Depths[i], self, other);
            }
        }
        return new Collision(other, contacts, relativeVelocity, impulse);
    }

    /// <summary>The collider's object, and its body's object when that is another one; false when no one there listens.</summary>
    private bool CollectReceivers(Collider self)
    {
        m_receivers.Clear();
        var obj = self.SceneObject;
        if (!obj.IsDestroyed && obj.ActiveInHierarchy)
        {
            m_receivers.Add(obj);
            var body = self.AttachedRigidbody;
            if (body != null && body.SceneObject != obj)
            {
                m_receivers.Add(body.SceneObject);
            }
        }
        foreach (var r in m_receivers)
        {
            if (HasListener(r))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Listens(Collider c)
    {
        if (HasListener(c.SceneObject))
        {
            return true;
        }
        var body = c.StepBody ?? (c.Slot < 0 ? c.AttachedRigidbody : null);
        return body != null && body.SceneObject != c.SceneObject && HasListener(body.SceneObject);
    }

    private static bool HasListener(SceneObject obj)
    {
        // The list itself, by index: the read-only view would box its enumerator, for every pair of every step.
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (IsListening(components[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Enabled, on an active object, alive, and of a type that overrides a contact callback.</summary>
    private static bool IsListening(Component c) =>
        c.IsEnabledCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && OverridesContactCallback(c);

    // Asked for every component of every touching pair every step; a component's type never changes.
    private static bool OverridesContactCallback(Component c)
    {
        if (c.ContactCallbacks == 0)
        {
            c.ContactCallbacks = OverridesContactCallback(c.GetType()) ? (byte)2 : (byte)1;
        }
        return c.ContactCallbacks == 2;
    }

    private static bool OverridesContactCallback(Type type) => CallbacksOf(type) != 0;

    private static bool Overrides(Type type, ContactCallbacks callback) => (CallbacksOf(type) & callback) != 0;

    private static ContactCallbacks CollisionCallback(ContactPhase phase) => phase switch
    {
        ContactPhase.Enter => ContactCallbacks.CollisionEnter,
        ContactPhase.Stay => ContactCallbacks.CollisionStay,
        _ => ContactCallbacks.CollisionExit,
    };

    private static ContactCallbacks CallbacksOf(Type type) => s_callbacksOf.GetOrAdd(type, static t =>
    {
        var found = ContactCallbacks.None;
        for (int i = 0; i < s_callbacks.Length; i++)
        {
            var method = t.GetMethod(s_callbacks[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (method != null && method.DeclaringType != typeof(Component))
            {
                found |= (ContactCallbacks)(1 << i);
            }
        }
        return found;
    });
}

/// <summary>The contact callbacks a component type overrides, in the order of the callback names.</summary>
[Flags]
internal enum ContactCallbacks
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
}
