/// <summary>
/// The game-wide event bus: one static event per happening, each with its raiser. Subscribing and
/// unsubscribing replace the handler list atomically; a raise calls the list as it was when the raise began,
/// in subscription order, and a failing handler stops that raise.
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

    public static event ScannedDelegate? CarScannedEvent;
    public static event FloatDelegate? ScanningCarEvent;
    public static event BasicDelegate? SlowdownPedestrians;
    public static event BasicDelegate? LevelComplete;
    public static event BasicDelegate? StageComplete;
    public static event BasicDelegate? GameOver;
    public static event BasicDelegate? RestartedGame;
    public static event BasicDelegate? GameStarted;
    public static event BasicDelegate? LevelGeneratedEvent;
    public static event Action<IProgressRewardable>? NewProgressRewardable;

    public static void SendCarScannedEvent(ScannableCar car) => CarScannedEvent?.Invoke(car);
    public static void SendCarScanningEvent(float t) => ScanningCarEvent?.Invoke(t);
    public static void SendSlowdownPedestrians() => SlowdownPedestrians?.Invoke();
    public static void SendLevelCompleteEvent() => LevelComplete?.Invoke();
    public static void SendStageCompleteEvent() => StageComplete?.Invoke();
    public static void SendGameOverEvent() => GameOver?.Invoke();
    public static void SendRestartGameEvent() => RestartedGame?.Invoke();
    public static void SendGameStartedEvent() => GameStarted?.Invoke();
    public static void SendLevelGeneratedEvent() => LevelGeneratedEvent?.Invoke();
    public static void SendNewProgressRewardable(IProgressRewardable progressRewardable) => NewProgressRewardable?.Invoke(progressRewardable);
}

/// <summary>A source of progress rewards.</summary>
public interface IProgressRewardable
{
    bool HasUnlockedAllProgressRewardItems();
    object? GetNextProgressRewardUnlock();
    void UnlockItemWithClientId(string clientID, bool equip);
    void SkipItemWithClientId(string clientID);
}
