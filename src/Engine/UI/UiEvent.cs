namespace Searchlight.Engine;

/// <summary>
/// A list of parameterless listeners, called in the order they were added. A listener that throws is logged
/// and the others still run. Listeners added or removed while it is being raised take effect next time.
/// </summary>
public sealed class UiEvent
{
    private Action[] m_listeners = [];

    public int ListenerCount => m_listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners = [.. m_listeners, listener];
    }

    /// <summary>Removes the last added copy of the listener; one that is not there is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(m_listeners, listener);
        if (i >= 0)
        {
            m_listeners = [.. m_listeners[..i], .. m_listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => m_listeners = [];

    public void Invoke()
    {
        foreach (var listener in m_listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                var log = World.CurrentOrNull?.Log;
                if (log == null)
                {
                    throw;
                }
                log.Error($"A listener failed: {ex}");
            }
        }
    }
}
