namespace HVGameplay;

/// <summary>
/// A float that follows a target with <see cref="Damping.SmoothDamp(float, float, ref float, float, float, float?)"/>,
/// keeping its own velocity state. Each <see cref="SmoothDamp"/> call is one step of the scaled frame time.
/// </summary>
public class SmoothDampFloat
{
    protected float m_speed;
    protected float m_current;
    protected float m_smoothTime;

    public SmoothDampFloat(float startValue, float smoothTime)
    {
        m_current = startValue;
        m_smoothTime = smoothTime;
    }

    public float CurrentValue => m_current;

    /// <summary>One step towards <paramref name="target"/> over this frame's scaled time; stores and returns the new value.</summary>
    public virtual float SmoothDamp(float target)
    {
        m_current = Damping.SmoothDamp(m_current, target, ref m_speed, m_smoothTime);
        return m_current;
    }

    public void SetSmoothTime(float smoothTime) => m_smoothTime = smoothTime;
}

/// <summary>An angle in degrees that follows its target the shorter way around the circle.</summary>
public class SmoothDampAngle : SmoothDampFloat
{
    public SmoothDampAngle(float startValue, float smoothTime)
        : base(startValue, smoothTime)
    {
    }

    /// <summary>One step towards <paramref name="target"/> over this frame's scaled time; the value is not wrapped.</summary>
    public override float SmoothDamp(float target)
    {
        m_current = Damping.SmoothDampAngle(m_current, target, ref m_speed, m_smoothTime);
        return m_current;
    }
}
