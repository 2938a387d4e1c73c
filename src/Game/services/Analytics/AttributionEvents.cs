namespace HVAnalytics.Analytics;

/// <summary>
/// A hub for events meant for the attribution service: a name and its text parameters. The raiser calls the
/// listeners only when there are any.
/// </summary>
public static class AttributionEvents
{
    public static event Action<string, IReadOnlyDictionary<string, string>>? OnAttributionEvent;

    public static void SendAttributionEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        var listeners = OnAttributionEvent;
        listeners?.Invoke(eventName, parameters);
    }
}
