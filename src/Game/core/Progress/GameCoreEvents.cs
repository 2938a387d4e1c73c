namespace HVGameCore.Events;

/// <summary>
/// The service layer's progress events. Subscribing and unsubscribing replace the handler list atomically;
/// a raise calls the list as it was when the raise began.
/// </summary>
public static class GameCoreEvents
{
    public static event Action? LevelCompleted;
    public static event Action? GameStageStarted;

    public static void SendLevelCompletedEvent() => LevelCompleted?.Invoke();
    public static void SendGameStageStartedEvent() => GameStageStarted?.Invoke();
}
