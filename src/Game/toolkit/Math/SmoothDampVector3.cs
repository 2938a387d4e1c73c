using System.Numerics;

namespace HVGameplay;

/// <summary>A vector that follows a target with critically damped smoothing, keeping its own velocity state.</summary>
public class SmoothDampVector3
{
    private Vector3 m_speed;
    private Vector3 m_current;
    private float m_smoothTime;

    public SmoothDampVector3(Vector3 startValue, float smoothTime)
    {
        m_current = startValue;
        m_smoothTime = smoothTime;
    }

    public Vector3 CurrentValue => m_current;

    /// <summary>One step towards <paramref name="target"/> over this frame's scaled time; stores and returns the new value.</summary>
    public Vector3 SmoothDamp(Vector3 target)
    {
        m_current = Damping.SmoothDamp(m_current, target, ref m_speed, m_smoothTime);
        return m_current;
    }

    public void SetSmoothTime(float smoothTime) => m_smoothTime = smoothTime;
}
