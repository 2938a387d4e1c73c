using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Idle copies of a template, handed out oldest first and taken back for reuse. Idle copies sit switched off under
/// the default parent. Elements handed out are not tracked: only idle ones are destroyed by <see cref="Clear"/>.
/// </summary>
/// <typeparam name="T">The component on the template's root through which elements are handled.</typeparam>
public class Pool<T> where T : Component
{
    private readonly Queue<T> m_elements = new();
    private readonly ObjectTemplate m_prefab;
    private readonly bool m_dynamicSize;
    private readonly Transform? m_defaultParent;

    /// <summary>Makes <paramref name="initialSize"/> idle copies under <paramref name="defaultParent"/>, keeping the
    /// template's local layout.</summary>
    /// <param name="dynamicSize">Make a new copy when asked for one while none is idle.</param>
    public Pool(bool dynamicSize, ObjectTemplate prefab, int initialSize, Transform? defaultParent)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        m_dynamicSize = dynamicSize;
        m_prefab = prefab;
        m_defaultParent = defaultParent;
        for (int i = 0; i < initialSize; i++)
        {
            var element = Create();
            if (element != null)
            {
                element.SceneObject.SetActive(false);
                m_elements.Enqueue(element);
            }
        }
    }

    /// <summary>Idle elements waiting in the queue.</summary>
    public int IdleCount => m_elements.Count;

    /// <summary>An element under the default parent, keeping its world position.</summary>
    public T? GetElement() => GetElement(m_defaultParent, true);

    /// <summary>
    /// The oldest idle element, or with a dynamic size a new copy when none is idle; null when neither. The element
    /// is moved under <paramref name="newParent"/> (the default parent when null) and switched on, so its OnEnable
    /// runs inside this call.
    /// </summary>
    public T? GetElement(Transform? newParent, bool worldPositionStays)
    {
        newParent ??= m_defaultParent;
        T? element = null;
        while (element == null && m_elements.Count > 0)
        {
            // An idle element destroyed by someone else is dropped, not handed out.
            var idle = m_elements.Dequeue();
            if (Component.IsAlive(idle))
            {
                element = idle;
            }
        }
        if (element == null && m_dynamicSize)
        {
            element = Create();
        }
        if (element == null)
        {
            return null;
        }
        element.Transform.SetParent(newParent, worldPositionStays);
        element.SceneObject.SetActive(true);
        return element;
    }

    /// <summary>Takes an element back: under the default parent (world position kept), queued, switched off.
    /// Returning an element that is already idle does nothing, so it is never handed out twice.</summary>
    public void ReturnElement(T component)
    {
        if (m_elements.Contains(component))
        {
            return;
        }
        component.Transform.SetParent(m_defaultParent, true);
        m_elements.Enqueue(component);
        component.SceneObject.SetActive(false);
    }

    /// <summary>Destroys every idle element at the end of the frame.</summary>
    public void Clear()
    {
        while (m_elements.Count > 0)
        {
            SceneObject.Destroy(m_elements.Dequeue().SceneObject);
        }
    }

    private T? Create()
    {
        var obj = m_prefab.Instantiate(m_defaultParent);
        obj.Name = m_prefab.Name;
        return obj.GetComponent<T>() ?? Missing(obj);
    }

    private T? Missing(SceneObject obj)
    {
        obj.World.Log.Error($"Pool: template '{m_prefab.Name}' has no {typeof(T).Name} on its root.");
        SceneObject.Destroy(obj);
        return null;
    }
}
