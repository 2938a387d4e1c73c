namespace HVCore;

/// <summary>The service layer's own events: splash, pause and quit (high and low priority), pop-ups, plays.</summary>
public static class CoreEvents
{
    public static event Action? OnSplashScreenCompleted;
    public static event Action<bool>? OnApplicationPauseHighPriority;
    public static event Action<bool>? OnApplicationPauseLowPriority;
    public static event Action? OnApplicationQuitHighPriority;
    public static event Action? OnApplicationQuitLowPriority;
    public static event Action<object>? OnPopUpShown;
    public static event Action<object>? OnPopUpClosed;
    public static event Action? OnCanvasChanged;
    public static event Action? OnNewPlay;

    public static void SendOnSplashScreenCompleted() => OnSplashScreenCompleted?.Invoke();
    public static void SendApplicationPauseHighPriority(bool paused) => OnApplicationPauseHighPriority?.Invoke(paused);
    public static void SendApplicationPauseLowPriority(bool paused) => OnApplicationPauseLowPriority?.Invoke(paused);
    public static void SendApplicationQuitHighPriority() => OnApplicationQuitHighPriority?.Invoke();
    public static void SendApplicationQuitLowPriority() => OnApplicationQuitLowPriority?.Invoke();
    public static void SendPopUpShown(object popUp) => OnPopUpShown?.Invoke(popUp);
    public static void SendPopUpClosed(object popUp) => OnPopUpClosed?.Invoke(popUp);
    public static void SendCanvasChanged() => OnCanvasChanged?.Invoke();
    public static void SendNewPlay() => OnNewPlay?.Invoke();
}
