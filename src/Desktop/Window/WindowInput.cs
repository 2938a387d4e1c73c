using System.Numerics;
using Raylib_cs;
using Searchlight.Engine;

namespace Searchlight.Desktop.Window;

/// <summary>
/// Hands the window's mouse and Escape key to the world before each frame (through the <see cref="PointerBridge"/>,
/// which restores taps the window library missed from raw button events), and says at the end of the run how
/// many presses the library reported, the game saw and the bridge restored.
/// </summary>
internal sealed class WindowInput(World world, RawButtonReader? rawButtons) : IFrameObserver
{
    private readonly PointerBridge m_pointer = new();
    private readonly List<PointerEvent> m_events = new();
    private int m_libraryPresses;
    private int m_pressesSeen;
    private int m_releasesSeen;

    /// <summary>Pushes this frame's pointer events and back button, in the engine's bottom-left pixel space.</summary>
    public void Push(int height)
    {
        var (rawPresses, rawReleases) = rawButtons?.Drain() ?? (0, 0);
        var mouse = Raylib.GetMousePosition();
        var sample = new PointerSample(
            new Vector2(mouse.X, height - mouse.Y),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            rawPresses,
            rawReleases,
            Raylib.IsWindowFocused(),
            Raylib.IsCursorOnScreen());
        m_libraryPresses += sample.Pressed ? 1 : 0;
        m_events.Clear();
        m_pointer.Update(sample, m_events);
        foreach (var e in m_events)
        {
            world.Input.Push(e);
        }
        // The key queue keeps a press even when its release came within the same poll, which the key state loses.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.Escape)
            {
                world.Input.PushBack();
            }
        }
    }

    public void AfterFrame(in FrameTimes times)
    {
        m_pressesSeen += world.Input.Down ? 1 : 0;
        m_releasesSeen += world.Input.Up ? 1 : 0;
    }

    public void RunEnded() =>
        world.Log.Info($"Input: the window library reported {m_libraryPresses} press(es); the game saw {m_pressesSeen} press(es) and {m_releasesSeen} release(s), {m_pointer.RecoveredTaps} restored from raw button events.");
}
