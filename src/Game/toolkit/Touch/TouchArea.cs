using HVCore;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A full-screen interface element that turns pointer presses into one global press event. Elements drawn above it
/// (buttons) take their own presses, so a press that starts over the interface never reaches it.
/// <para>The pressed flag and the event are shared by every touch area of a world. With multi-touch every finger
/// raises its own DOWN and UP, and the first finger lifted clears the flag; without it, a second finger is ignored
/// while the first is down and only the first finger's release counts.</para>
/// </summary>
public sealed class TouchArea : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum PressType
    {
        DOWN = 0,
        UP = 1,
    }

    public delegate void InputEvent(PressType press);

    /// <summary>Per-world shared state, so that worlds running side by side never share a press.</summary>
    private sealed class Shared
    {
        public bool Pressed;
        public InputEvent? Handlers;
    }

    public bool m_supportMultiTouch = true;
    public int m_lastTouchID;

    private static Shared State => World.Current.State<Shared>();

    /// <summary>True while a press that some touch area accepted is held.</summary>
    public static bool IsInputDown => State.Pressed;

    public static bool s_pressed
    {
        get => State.Pressed;
        private set => State.Pressed = value;
    }

    public static event InputEvent Input
    {
        add => HandlerList.Add(ref State.Handlers, value);
        remove => HandlerList.Remove(ref State.Handlers, value);
    }

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.PointerId);

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.PointerId);

    public void PointerDown(int pointerId)
    {
        if (!m_supportMultiTouch)
        {
            if (s_pressed)
            {
                return;
            }
            m_lastTouchID = pointerId;
        }
        s_pressed = true;
        Raise(PressType.DOWN);
    }

    public void PointerUp(int pointerId)
    {
        if (!m_supportMultiTouch && pointerId != m_lastTouchID)
        {
            return;
        }
        s_pressed = false;
        Raise(PressType.UP);
    }

    protected override void OnDisable()
    {
        if (s_pressed)
        {
            s_pressed = false;
            Raise(PressType.UP);
        }
    }

    private static void Raise(PressType press) => State.Handlers?.Invoke(press);
}
