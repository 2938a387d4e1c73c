using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// One control point of a <see cref="SplinePath"/>: a position and two Bezier handles, all in the spline
/// object's own axes. Handles are offsets from <see cref="Position"/>: the curve leaves the point towards
/// <c>Position + HandleOut</c> and arrives at it from <c>Position + HandleIn</c>.
/// While <see cref="AutoHandles"/> is on, both handles are worked out from the neighbouring points;
/// switching it off keeps the handles the point has at that moment, so nothing jumps. Setting a handle
/// switches automatic handles off. Every change marks the owning spline for a refresh.
/// </summary>
public sealed class SplineControlPoint
{
    private Vector3 m_position;
    private Vector3 m_handleIn;
    private Vector3 m_handleOut;
    private bool m_autoHandles = true;

    internal SplineControlPoint(SplinePath owner, Vector3 position)
    {
        Owner = owner;
        m_position = position;
    }

    public SplinePath Owner { get; }

    public Vector3 Position
    {
        get => m_position;
        set { m_position = value; Owner.MarkChanged(); }
    }

    /// <summary>Offset of the incoming handle from the point.</summary>
    public Vector3 HandleIn
    {
        get { Owner.EnsureHandles(); return m_handleIn; }
        set { FreezeHandles(); m_handleIn = value; Owner.MarkChanged(); }
    }

    /// <summary>Offset of the outgoing handle from the point.</summary>
    public Vector3 HandleOut
    {
        get { Owner.EnsureHandles(); return m_handleOut; }
        set { FreezeHandles(); m_handleOut = value; Owner.MarkChanged(); }
    }

    /// <summary>Handles follow the neighbouring points (true when created).</summary>
    public bool AutoHandles
    {
        get => m_autoHandles;
        set
        {
            if (value == m_autoHandles)
            {
                return;
            }
            if (!value)
            {
                FreezeHandles();
            }
            m_autoHandles = value;
            Owner.MarkChanged();
        }
    }

    /// <summary>World position of the point.</summary>
    public Vector3 WorldPosition => Owner.Transform.TransformPoint(m_position);

    /// <summary>The handles as stored, without bringing automatic ones up to date (for the spline's own use).</summary>
    internal Vector3 RawHandleIn => m_handleIn;

    internal Vector3 RawHandleOut => m_handleOut;

    internal void SetAutoHandles(Vector3 handleIn, Vector3 handleOut)
    {
        m_handleIn = handleIn;
        m_handleOut = handleOut;
    }

    private void FreezeHandles()
    {
        if (m_autoHandles)
        {
            Owner.EnsureHandles();
            m_autoHandles = false;
        }
    }

    public override string ToString() => $"control point {m_position} (in {m_handleIn}, out {m_handleOut})";
}
