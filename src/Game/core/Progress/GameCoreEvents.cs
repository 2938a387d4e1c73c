using HVCore;
using Searchlight.Engine;

namespace HVGameCore.Events;

/// <summary>
/// The service layer's progress events, with handler lists of each world's own. Subscribing and unsubscribing
/// replace the handler list atomically; a raise calls the list as it was when the raise began.
/// </summary>
public static class GameCoreEvents
{
    /// <summary>The handler lists of one world.</summary>
    private sealed class Bus
    {
        public Action? LevelCompleted;
        public Action? GameStageStarted;
    }

    private static Bus Handlers => World.Current.State<Bus>();

    public static event Action? LevelCompleted
    {
        add => HandlerList.Add(ref Handlers.LevelCompleted, value);
        remove => HandlerList.Remove(ref Handlers.LevelCompleted, value);
    }

    public static event Action? GameStageStarted
    {
        add => HandlerList.Add(ref Handlers.GameStageStarted, value);
        remove => HandlerList.Remove(ref Handlers.GameStageStarted, value);
    }


    public static void SendLevelCompletedEvent() => Handlers.LevelCompleted?.Invoke();
    public static void SendGameStageStartedEvent() => Handlers.GameStageStarted?.Invoke();
}
