/*
 * Carries application and pop-up signals from the code that raises them to subscribers that need
 * not know the sender. The public events hold no handlers themselves: their accessors and the
 * matching Send methods go through Handlers to the Bus of the world current at that moment, so a
 * subscriber hears only signals sent while its own world is current. Sending runs the handlers
 * synchronously on the caller and does nothing when there are none.
 */
using Searchlight.Engine;

namespace HVCore;

/// <summary>
/// The service layer's own events: splash, pause and quit (high and low priority), pop-ups, plays. Each world has
/// its own handler lists, as on the game's bus.
/// </summary>
public static class CoreEvents
{
    /// <summary>The handler lists of one world.</summary>
    private sealed class Bus
    {
        /// <summary>
        /// These are plain fields, not events or properties, because HandlerList takes them by ref
        /// to replace the stored delegate.
        /// </summary>
        public Action? OnSplashScreenCompleted;
        public Action<bool>? OnApplicationPauseHighPriority;
        public Action<bool>? OnApplicationPauseLowPriority;
        public Action? OnApplicationQuitHighPriority;
        public Action? OnApplicationQuitLowPriority;
        public Action<object>? OnPopUpShown;
        public Action<object>? OnPopUpClosed;
        public Action? OnCanvasChanged;
        public Action? OnNewPlay;
    }

    /// <summary>
    /// Looked up anew on each use. A handler must be removed while the world it was added in is
    /// current; under another world the removal looks in that world's lists and the first keeps the
    /// handler.
    /// </summary>
    private static Bus Handlers => World.Current.State<Bus>();

    public static event Action? OnSplashScreenCompleted
    {
        add => HandlerList.Add(ref Handlers.OnSplashScreenCompleted, value);
        remove => HandlerList.Remove(ref Handlers.OnSplashScreenCompleted, value);
    }

    public static event Action<bool>? OnApplicationPauseHighPriority
    {
        add => HandlerList.Add(ref Handlers.OnApplicationPauseHighPriority, value);
        remove => HandlerList.Remove(ref Handlers.OnApplicationPauseHighPriority, value);
    }

    public static event Action<bool>? OnApplicationPauseLowPriority
    {
        add => HandlerList.Add(ref Handlers.OnApplicationPauseLowPriority, value);
        remove => HandlerList.Remove(ref Handlers.OnApplicationPauseLowPriority, value);
    }

    public static event Action? OnApplicationQuitHighPriority
    {
        add => HandlerList.Add(ref Handlers.OnApplicationQuitHighPriority, value);
        remove => HandlerList.Remove(ref Handlers.OnApplicationQuitHighPriority, value);
    }

    public static event Action? OnApplicationQuitLowPriority
    {
        add => HandlerList.Add(ref Handlers.OnApplicationQuitLowPriority, value);
        remove => HandlerList.Remove(ref Handlers.OnApplicationQuitLowPriority, value);
    }

    public static event Action<object>? OnPopUpShown
    {
        add => HandlerList.Add(ref Handlers.OnPopUpShown, value);
        remove => HandlerList.Remove(ref Handlers.OnPopUpShown, value);
    }

    public static event Action<object>? OnPopUpClosed
    {
        add => HandlerList.Add(ref Handlers.OnPopUpClosed, value);
        remove => HandlerList.Remove(ref Handlers.OnPopUpClosed, value);
    }

    public static event Action? OnCanvasChanged
    {
        add => HandlerList.Add(ref Handlers.OnCanvasChanged, value);
        remove => HandlerList.Remove(ref Handlers.OnCanvasChanged, value);
    }

    public static event Action? OnNewPlay
    {
        add => HandlerList.Add(ref Handlers.OnNewPlay, value);
        remove => HandlerList.Remove(ref Handlers.OnNewPlay, value);
    }


    public static void SendOnSplashScreenCompleted() => Handlers.OnSplashScreenCompleted?.Invoke();
    /// <summary>
    /// High and low priority are independent lists, for quit as well as pause, and nothing here
    /// calls one after the other. The order comes from the sender, which has to raise high priority
    /// first.
    /// </summary>
    public static void SendApplicationPauseHighPriority(bool paused) => Handlers.OnApplicationPauseHighPriority?.Invoke(paused);
    public static void SendApplicationPauseLowPriority(bool paused) => Handlers.OnApplicationPauseLowPriority?.Invoke(paused);
    public static void SendApplicationQuitHighPriority() => Handlers.OnApplicationQuitHighPriority?.Invoke();
    public static void SendApplicationQuitLowPriority() => Handlers.OnApplicationQuitLowPriority?.Invoke();
    /// <summary>
    /// Shown and closed must carry the same pop-up object: HVInputController checks its runtime
    /// type when it opens, then removes that object from its input-stopping list when it closes.
    /// </summary>
    public static void SendPopUpShown(object popUp) => Handlers.OnPopUpShown?.Invoke(popUp);
    public static void SendPopUpClosed(object popUp) => Handlers.OnPopUpClosed?.Invoke(popUp);
    public static void SendCanvasChanged() => Handlers.OnCanvasChanged?.Invoke();
    public static void SendNewPlay() => Handlers.OnNewPlay?.Invoke();
}
