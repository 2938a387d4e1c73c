/*
 * Carries gameplay happenings from the code that causes them to listeners that hold no reference
 * to it. A subscription passes through an event's add or remove accessor to HandlerList, which
 * swaps the matching field of the current world's Bus; the matching Send method reads that same
 * field and invokes it. Raises are synchronous, so a Send method returns only after its handlers
 * have run, and one without subscribers does nothing. Nothing is queued or replayed, so a listener
 * has to subscribe before the raise it wants to see.
 */
using HVCore;
using Searchlight.Engine;

/// <summary>
/// The game-wide event bus: one static event per happening, each with its raiser. Each world has its own handler
/// lists: a subscription goes to the world current when it is made, and a raise reaches the handlers of the
/// world current when it is raised. Subscribing and unsubscribing replace the handler list atomically; a raise
/// calls the list as it was when the raise began, in subscription order, and a failing handler stops that raise.
/// </summary>
public static class GameplayEvents
{
    public delegate void ScannedDelegate(ScannableCar car);
    public delegate void BasicDelegate();
    public delegate void IntDelegate(int integer);
    public delegate void StringDelegate(string text);
    public delegate void BoolDelegate(bool boolean);
    public delegate void FloatDelegate(float floatValue);
    public delegate void LongDelegate(long longInteger);

    /// <summary>The handler lists of one world.</summary>
    private sealed class Bus
    {
        public ScannedDelegate? CarScannedEvent;
        public FloatDelegate? ScanningCarEvent;
        public BasicDelegate? SlowdownPedestrians;
        public BasicDelegate? LevelComplete;
        public BasicDelegate? StageComplete;
        public BasicDelegate? GameOver;
        public BasicDelegate? RestartedGame;
        public BasicDelegate? GameStarted;
        public BasicDelegate? LevelGeneratedEvent;
        public Action<IProgressRewardable>? NewProgressRewardable;
    }

    /// <summary>
    /// Looked up again on each use instead of being cached, because the current world can change
    /// between calls. A listener must therefore unsubscribe while the world it subscribed in is
    /// current; otherwise the removal searches another world's list and finds nothing.
    /// </summary>
    private static Bus Handlers => World.Current.State<Bus>();

    public static event ScannedDelegate? CarScannedEvent
    {
        // The ref reaches the field inside the shared Bus object, so the swap is seen by the next
        // raise. Adding the same handler twice makes it run twice per raise.
        add => HandlerList.Add(ref Handlers.CarScannedEvent, value);
        // Takes out one matching registration: a handler added twice still runs once after one
        // removal. Removing a handler that isn't in the list changes nothing.
        remove => HandlerList.Remove(ref Handlers.CarScannedEvent, value);
    }

    public static event FloatDelegate? ScanningCarEvent
    {
        add => HandlerList.Add(ref Handlers.ScanningCarEvent, value);
        remove => HandlerList.Remove(ref Handlers.ScanningCarEvent, value);
    }

    public static event BasicDelegate? SlowdownPedestrians
    {
        add => HandlerList.Add(ref Handlers.SlowdownPedestrians, value);
        remove => HandlerList.Remove(ref Handlers.SlowdownPedestrians, value);
    }

    public static event BasicDelegate? LevelComplete
    {
        add => HandlerList.Add(ref Handlers.LevelComplete, value);
        remove => HandlerList.Remove(ref Handlers.LevelComplete, value);
    }

    public static event BasicDelegate? StageComplete
    {
        add => HandlerList.Add(ref Handlers.StageComplete, value);
        remove => HandlerList.Remove(ref Handlers.StageComplete, value);
    }

    public static event BasicDelegate? GameOver
    {
        add => HandlerList.Add(ref Handlers.GameOver, value);
        remove => HandlerList.Remove(ref Handlers.GameOver, value);
    }

    public static event BasicDelegate? RestartedGame
    {
        add => HandlerList.Add(ref Handlers.RestartedGame, value);
        remove => HandlerList.Remove(ref Handlers.RestartedGame, value);
    }

    public static event BasicDelegate? GameStarted
    {
        add => HandlerList.Add(ref Handlers.GameStarted, value);
        remove => HandlerList.Remove(ref Handlers.GameStarted, value);
    }

    public static event BasicDelegate? LevelGeneratedEvent
    {
        add => HandlerList.Add(ref Handlers.LevelGeneratedEvent, value);
        remove => HandlerList.Remove(ref Handlers.LevelGeneratedEvent, value);
    }

    public static event Action<IProgressRewardable>? NewProgressRewardable
    {
        add => HandlerList.Add(ref Handlers.NewProgressRewardable, value);
        remove => HandlerList.Remove(ref Handlers.NewProgressRewardable, value);
    }


    public static void SendCarScannedEvent(ScannableCar car) => Handlers.CarScannedEvent?.Invoke(car);
    public static void SendCarScanningEvent(float t) => Handlers.ScanningCarEvent?.Invoke(t);
    public static void SendSlowdownPedestrians() => Handlers.SlowdownPedestrians?.Invoke();
    public static void SendLevelCompleteEvent() => Handlers.LevelComplete?.Invoke();
    /// <summary>
    /// On the last stage of a level GameManager raises LevelComplete first and then this one, so a
    /// listener to both is called twice for that stage.
    /// </summary>
    public static void SendStageCompleteEvent() => Handlers.StageComplete?.Invoke();
    public static void SendGameOverEvent() => Handlers.GameOver?.Invoke();
    /// <summary>
    /// GameManager.Restart raises this right after asking for the unload, without waiting for its
    /// callback, so handlers can't rely on the old stage being gone or the new one being loaded.
    /// </summary>
    public static void SendRestartGameEvent() => Handlers.RestartedGame?.Invoke();
    /// <summary>
    /// Raised before the blend to the gameplay camera has finished, so the helicopter's spotlight
    /// controls are not yet enabled by GameManager when handlers run.
    /// </summary>
    public static void SendGameStartedEvent() => Handlers.GameStarted?.Invoke();
    public static void SendLevelGeneratedEvent() => Handlers.LevelGeneratedEvent?.Invoke();
    public static void SendNewProgressRewardable(IProgressRewardable progressRewardable) => Handlers.NewProgressRewardable?.Invoke(progressRewardable);
}

/// <summary>A source of progress rewards.</summary>
public interface IProgressRewardable
{
    bool HasUnlockedAllProgressRewardItems();
    object? GetNextProgressRewardUnlock();
    void UnlockItemWithClientId(string clientID, bool equip);
    void SkipItemWithClientId(string clientID);
}
