using System.Numerics;

namespace HVGameplay;

/// <summary>Receives the signal of a <see cref="DragControl"/>: each frame's movement, in screen widths.</summary>
public interface IDragControllable
{
    void ControlChanged(Vector2 offset);
    void ControlStop();
    void ControlStart();
}

/// <summary>Receives the signal of an <see cref="OffsetControl"/>: the whole offset since the press, in screen widths.</summary>
public interface IOffsetControllable
{
    void ControlChanged(Vector2 offset);
    void ControlStop();
    void ControlStart();
}

/// <summary>Receives the signal of a <see cref="VirtualJoystick"/>: a deflection of length at most its factor.</summary>
public interface IJoyControllable
{
    void ControlChanged(Vector2 offset);
    void ControlStop();
    void ControlStart();
}
