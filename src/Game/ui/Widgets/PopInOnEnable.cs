using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>
/// Scales its object from <see cref="m_fromScale"/> up to 1 with an overshooting ease each time it is switched on,
/// after <see cref="m_delay"/>, on real time so it pops at the same pace while game time is slowed.
/// </summary>
public sealed class PopInOnEnable : Component
{
    public float m_duration = 0.45f;
    public float m_delay;
    public float m_fromScale;
    public HVEase.Type m_ease = HVEase.Type.OUT_BACK;

    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector3(m_fromScale);
        StartTask(Pop());
    }

    private System.Collections.IEnumerator Pop()
    {
        if (m_delay > 0f)
        {
            yield return new WaitForRealSeconds(m_delay);
        }
        // Unclamped, so the ease's overshoot shows.
        yield return CoroutineUtils.ScaleTo(Transform, new Vector3(m_fromScale), Vector3.One, m_duration, m_ease, clamp: false, unscaledTime: true);
    }
}
