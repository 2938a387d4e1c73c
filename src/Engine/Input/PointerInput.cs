using System.Numerics;

namespace Searchlight.Engine;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}

/// <summary>A change of the primary pointer, in pixels with the origin at the bottom left.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>
/// The primary pointer (left mouse button or first touch), the screen size and the back button, sampled once
/// per frame. Sources push events whenever they see them; each frame takes at most one press or one release,
/// so a press and release that arrive between two frames still show as a press in one frame and a release
/// in the next.
/// </summary>
public sealed class PointerInput
{
    private readonly Queue<PointerEvent> m_events = new();
    private bool m_backQueued;

    /// <summary>Pressed in this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Held down in this frame (true in the frame of the press too).</summary>
    public bool Held { get; private set; }

    /// <summary>Released in this frame.</summary>
    public bool Up { get; private set; }

    /// <summary>Pixels from the bottom left of the window.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The back button (Escape on the desktop) was pressed in this frame.</summary>
    public bool BackPressed { get; private set; }

    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;

    public void Push(PointerEvent e) => m_events.Enqueue(e);

    public void PushBack() => m_backQueued = true;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Frame step 3.</summary>
    internal void Sample()
    {
        Down = false;
        Up = false;
        BackPressed = m_backQueued;
        m_backQueued = false;
        while (m_events.Count > 0)
        {
            var e = m_events.Peek();
            if (e.Kind == PointerEventKind.Move)
            {
                Position = e.Position;
            }
            else if (e.Kind == PointerEventKind.Down)
            {
                if (Down || Up)
                {
                    break;
                }
                if (!Held)
                {
                    Held = true;
                    Down = true;
                }
                Position = e.Position;
            }
            else
            {
                if (Down)
                {
                    break;
                }
                if (Held)
                {
                    Held = false;
                    Up = true;
                }
                Position = e.Position;
            }
            m_events.Dequeue();
        }
    }
}

/// <summary>The primary pointer of the world running on this thread.</summary>
public static class Pointer
{
    private static PointerInput Input => World.Current.Input;

    public static bool Down => Input.Down;
    public static bool Held => Input.Held;
    public static bool Up => Input.Up;
    public static Vector2 Position => Input.Position;
    public static bool BackPressed => Input.BackPressed;
}

/// <summary>The size of the window (or simulated screen) in pixels.</summary>
public static class Display
{
    public static int Width => World.Current.Input.ScreenWidth;
    public static int Height => World.Current.Input.ScreenHeight;
}
