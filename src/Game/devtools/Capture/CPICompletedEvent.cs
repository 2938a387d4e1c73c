using HVCore;
using Searchlight.Engine;

/// <summary>
/// The end of the capture scene's scripted sequence: <see cref="TriggerCompleteEvent"/> is bound to a timeline
/// signal and raises <see cref="CPILevelComplete"/>, whose handlers run in the order they subscribed.
/// </summary>
public sealed class CPICompletedEvent : Component
{
    /// <summary>Per-world handler list, so that worlds side by side never share it.</summary>
    private sealed class Handlers
    {
        public Action? List;
    }

    public static event Action CPILevelComplete
    {
        add => HandlerList.Add(ref World.Current.State<Handlers>().List, value);
        remove => HandlerList.Remove(ref World.Current.State<Handlers>().List, value);
    }

    public static void SendLevelCompleteEvent() => World.Current.State<Handlers>().List?.Invoke();

    public void TriggerCompleteEvent() => SendLevelCompleteEvent();
}
