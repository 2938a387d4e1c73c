using Searchlight.Desktop.Drawing;
using Searchlight.Engine;

namespace Searchlight.Desktop.Window;

/// <summary>
/// Takes the screenshot and ends the run with it: on the run's last frame, or, given a screen, pop-up or
/// component name, once that has shown for half a second (its intro done).
/// </summary>
internal sealed class ScreenshotTrigger(World world, string? path, string? showingName) : IFrameObserver
{
    private const int ShownFrames = 30;

    private int m_shownFrames;
    private bool m_shootNow;

    /// <summary>True when the screenshot could not be written.</summary>
    public bool Failed { get; private set; }

    public bool BeforeFrame(int number, bool last)
    {
        if (showingName != null)
        {
            m_shownFrames = ScreenOrPopUpShowing(showingName) ? m_shownFrames + 1 : 0;
            last |= m_shownFrames >= ShownFrames;
        }
        m_shootNow = last;
        return last;
    }

    public void Drawn()
    {
        if (m_shootNow && path != null)
        {
            Failed = !Screenshot.Write(path, world.Log);
        }
    }

    private bool ScreenOrPopUpShowing(string typeName)
    {
        var screen = HVUserInterface.ScreenManager.Exist ? HVUserInterface.ScreenManager.Instance!.GetCurrentScreen() : null;
        if (screen != null && screen.GetType().Name == typeName)
        {
            return true;
        }
        // Any other component, such as the suspect panel, counts while its object is active.
        return world.AllObjects(includeInactive: false).Any(o => o.Components.Any(c => c.GetType().Name == typeName && c.Enabled));
    }
}
