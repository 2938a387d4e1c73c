using System.Collections;
using System.Numerics;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>
/// Shakes its rectangle side to side, as a head shakes "no", for <see cref="m_duration"/> seconds of real time, then
/// puts it back where it rested. A shake asked for while one runs starts over from the resting place.
/// </summary>
public sealed class ShakeWidget : Component
{
    public float m_duration = 0.4f;
    public float m_amplitude = 28f;
    public float m_frequency = 14f;

    private RectTransform? m_rect;
    private Vector2 m_rest;
    private FrameTask? m_task;
    private bool m_displaced;

    public bool Shaking => m_displaced;

    public void Shake()
    {
        m_rect ??= GetComponent<RectTransform>();
        if (m_rect == null)
        {
            return;
        }
        if (m_displaced)
        {
            StopTask(m_task);
            m_rect.AnchoredPosition = m_rest;
        }
        m_rest = m_rect.AnchoredPosition;
        m_displaced = true;
        m_task = StartTask(Run(m_rect));
    }

    protected override void OnDisable()
    {
        // Frame tasks stop with their object; the rectangle must not be left off its place.
        if (m_displaced && m_rect != null)
        {
            m_rect.AnchoredPosition = m_rest;
        }
        m_displaced = false;
    }

    private IEnumerator Run(RectTransform rect)
    {
        for (float t = 0f; t < m_duration; t += Time.UnscaledDeltaTime)
        {
            float fade = 1f - t / m_duration;
            rect.AnchoredPosition = m_rest + new Vector2(m_amplitude * fade * MathF.Sin(t * m_frequency * MathF.Tau), 0f);
            yield return null;
        }
        rect.AnchoredPosition = m_rest;
        m_displaced = false;
    }
}
