using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// What <see cref="DragControl"/> and <see cref="OffsetControl"/> share: they listen to the touch area's press from
/// waking until destroyed, and while pressed send the pointer's offset from a reference point, divided by the screen
/// width and once past the dead zone, to their receiver.
/// </summary>
public abstract class PointerControl : Component
{
    public float m_deadZone = 0.05f;
    public float m_factor = 1f;
    public bool m_mouseDown;
    public bool m_moving;
    public Vector3 m_initialMousePress;

    protected abstract bool HasReceiver { get; }

    /// <summary>Drag moves the reference point along every frame; offset keeps it at the press.</summary>
    protected abstract bool FollowsPointer { get; }

    protected abstract void Send(Vector2 offset);
    protected abstract void SendStart();
    protected abstract void SendStop();

    protected override void Awake() => TouchArea.Input += OnInput;

    protected override void OnDestroy() => TouchArea.Input -= OnInput;

    /// <summary>While pressed: the current pointer becomes the new reference point.</summary>
    public void ResetOffset()
    {
        if (m_mouseDown)
        {
            m_initialMousePress = PointerNow();
        }
    }

    protected void OnInput(TouchArea.PressType press)
    {
        if (!HasReceiver)
        {
            return;
        }
        if (press == TouchArea.PressType.DOWN)
        {
            m_mouseDown = true;
            SendStart();
            m_initialMousePress = PointerNow();
        }
        else
        {
            m_mouseDown = false;
            m_moving = false;
            SendStop();
        }
    }

    protected override void Update()
    {
        if (!m_mouseDown || !HasReceiver)
        {
            return;
        }
        var pointer = PointerNow();
        var d = (pointer - m_initialMousePress) / World.Input.ScreenWidth;
        if (d.Length() > m_deadZone)
        {
            m_moving = true;
        }
        if (!m_moving)
        {
            return;
        }
        Send(m_factor * new Vector2(d.X, d.Y));
        if (FollowsPointer)
        {
            m_initialMousePress = pointer;
        }
    }

    private Vector3 PointerNow()
    {
        var p = World.Input.Position;
        return new Vector3(p.X, p.Y, 0f);
    }
}

/// <summary>Incremental drag: each frame reports only that frame's movement, in screen widths.</summary>
public sealed class DragControl : PointerControl
{
    public IDragControllable? m_controllable;

    protected override bool HasReceiver => m_controllable != null;
    protected override bool FollowsPointer => true;

    public void RegisterControllable(IDragControllable controllable) => m_controllable = controllable;

    public void DeregisterControllble() => m_controllable = null;

    protected override void Send(Vector2 offset) => m_controllable!.ControlChanged(offset);
    protected override void SendStart() => m_controllable!.ControlStart();
    protected override void SendStop() => m_controllable!.ControlStop();
}

/// <summary>Offset from the press point: the whole offset since the press, in screen widths. Catches a press already under way when it starts.</summary>
public sealed class OffsetControl : PointerControl
{
    public IOffsetControllable? m_controllable;

    protected override bool HasReceiver => m_controllable != null;
    protected override bool FollowsPointer => false;

    public void RegisterControllable(IOffsetControllable controllable) => m_controllable = controllable;

    public void DeregisterControllble() => m_controllable = null;

    protected override void Start()
    {
        if (TouchArea.IsInputDown && m_controllable != null)
        {
            OnInput(TouchArea.PressType.DOWN);
        }
    }

    protected override void Send(Vector2 offset) => m_controllable!.ControlChanged(offset);
    protected override void SendStart() => m_controllable!.ControlStart();
    protected override void SendStop() => m_controllable!.ControlStop();
}
