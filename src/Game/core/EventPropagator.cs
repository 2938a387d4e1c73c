using Searchlight.Engine;

/// <summary>A serialisable event whose listeners each take one string; wired in scene data.</summary>
public sealed class StringEvent
{
    private readonly List<Action<string>> m_listeners = new();

    public void AddListener(Action<string> listener) => m_listeners.Add(listener);

    public void RemoveListener(Action<string> listener) => m_listeners.Remove(listener);

    public void Invoke(string value)
    {
        foreach (var l in m_listeners.ToArray())
        {
            l(value);
        }
    }
}

/// <summary>Forwards a named event to the listeners wired to it in the scene data.</summary>
public sealed class EventPropagator : Component
{
    public StringEvent m_event = new();

    public void PropagateEvent(string eventName) => m_event.Invoke(eventName);
}
