using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A list of listeners taking one argument, bound by the designer, called in the order they were added. A listener
/// that throws is logged and the others still run; adds and removes during a call take effect the next time.
/// </summary>
public sealed class ToolkitEvent<T>
{
    private Action<T>[] m_listeners = [];

    public int ListenerCount => m_listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners = [.. m_listeners, listener];
    }

    /// <summary>Removes the last added copy of the listener; one that is not there is ignored.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(m_listeners, listener);
        if (i >= 0)
        {
            m_listeners = [.. m_listeners[..i], .. m_listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => m_listeners = [];

    public void Invoke(T argument)
    {
        foreach (var listener in m_listeners)
        {
            try
            {
                listener(argument);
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
