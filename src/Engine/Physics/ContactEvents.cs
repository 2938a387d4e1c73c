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
    private static readonly ConcurrentDictionary<Type, bool> s_listens = new();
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
        int c = x.Phase.CompareTo(y.Phase);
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
        var collision = new Collision(other, contacts, relativeVelocity, impulse);
        foreach (var obj in m_receivers)
        {
            var components = obj.ComponentList;
            int count = components.Count;
            for (int i = 0; i < count && i < components.Count; i++)
            {
                var c = components[i];
                if (IsListening(c))
                {
                    CallCollision(c, e.Phase, collision);
                }
            }
        }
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
        foreach (var c in obj.ComponentList)
        {
            if (IsListening(c))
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

    private static bool OverridesContactCallback(Type type) => s_listens.GetOrAdd(type, static t =>
    {
        foreach (var name in s_callbacks)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (method != null && method.DeclaringType != typeof(Component))
            {
                return true;
            }
        }
        return false;
    });
}
