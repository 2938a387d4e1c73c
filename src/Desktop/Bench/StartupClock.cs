using System.Diagnostics;
using System.Globalization;
using Searchlight.Desktop.Window;
using Searchlight.Engine;

namespace Searchlight.Desktop.Bench;

/// <summary>
/// With --stats, notes in the log how long after the process started the start screen's first frame was shown:
/// the start-up time a player waits, runtime start, window, splash and first stage build included.
/// </summary>
internal sealed class StartupClock(World world) : IFrameObserver
{
    private bool m_noted;

    public void AfterFrame(in FrameTimes times)
    {
        if (m_noted || !HVUserInterface.ScreenManager.Exist || HVUserInterface.ScreenManager.Instance!.GetCurrentScreen() is not global::StartScreen)
        {
            return;
        }
        m_noted = true;
        var started = Process.GetCurrentProcess().StartTime;
        double milliseconds = (DateTime.Now - started).TotalMilliseconds;
        world.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Start-up: the start screen's first frame was shown {milliseconds:0} ms after the process started."));
    }
}
