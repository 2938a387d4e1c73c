using System.Diagnostics;

namespace Searchlight.Desktop.Window;

/// <summary>
/// <see cref="Stopwatch"/> timestamps of one frame of the window: when its work began, when its drawing began
/// and ended (after the buffer swap), and when its work ended (before the wait for the next tick).
/// </summary>
internal readonly record struct FrameTimes(long Start, long DrawStart, long DrawEnd, long End);

/// <summary>
/// An instrument on the window's frame loop (a screenshot, the stats, a benchmark, the input tally): the loop
/// calls it at fixed points of every frame and once at the end of the run, each in the order the instruments
/// were given. Each point does nothing unless the instrument needs it.
/// </summary>
internal interface IFrameObserver
{
    /// <summary>
    /// Before frame <paramref name="number"/> (the first is 1) runs, <paramref name="last"/> when the frame limit
    /// makes it the run's last; true makes it the last.
    /// </summary>
    bool BeforeFrame(int number, bool last) => false;

    /// <summary>In the frame's drawing step, once the picture is drawn and before it is shown.</summary>
    void Drawn() { }

    /// <summary>After the frame's work, before the wait for the next tick.</summary>
    void AfterFrame(in FrameTimes times) { }

    /// <summary>The loop is over and the window still open; the world has not quit. <paramref name="stopped"/>: by Ctrl+C or SIGTERM.</summary>
    void RunEnding(bool stopped) { }

    /// <summary>After the world has quit.</summary>
    void RunEnded() { }
}
