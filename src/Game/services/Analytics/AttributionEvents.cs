using HVCore;
using Searchlight.Engine;

namespace HVAnalytics.Analytics;

/// <summary>
/// A hub for events meant for the attribution service: a name and its text parameters, with handler lists of
/// each world's own. The raiser calls the listeners only when there are any.
/// </summary>
public static class AttributionEvents
{
    /// <summary>The handler lists of one world.</summary>
    private sealed class Bus
    {
        public Action<string, IReadOnlyDictionary<string, string>>? OnAttributionEvent;
    }

    private static Bus Handlers => World.Current.State<Bus>();

    public static event Action<string, IReadOnlyDictionary<string, string>>? OnAttributionEvent
    {
        add => HandlerList.Add(ref Handlers.OnAttributionEvent, value);
        remove => HandlerList.Remove(ref Handlers.OnAttributionEvent, value);
    }

    public static void SendAttributionEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        var listeners = Handlers.OnAttributionEvent;
        listeners?.Invoke(eventName, parameters);
    }
}
