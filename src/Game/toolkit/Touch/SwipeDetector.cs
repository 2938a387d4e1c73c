using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Fires one of four events for a fast, long enough stroke of the primary pointer: longer than
/// <see cref="m_minDist"/> pixels and faster than <see cref="m_minSpeed"/> pixels per second of game time, within
/// <see cref="m_maxAngleDiff"/> degrees of a direction. Horizontal directions are tested first.
/// </summary>
public sealed class SwipeDetector : Component
{
    public float m_maxAngleDiff = 45f;
    public float m_minDist = 60f;
    public float m_minSpeed = 1500f;
    public readonly ToolkitEvent<SwipeDetector> m_onSwipeUp = new();
    public readonly ToolkitEvent<SwipeDetector> m_onSwipeDown = new();
    public readonly ToolkitEvent<SwipeDetector> m_onSwipeLeft = new();
    public readonly ToolkitEvent<SwipeDetector> m_onSwipeRight = new();
    public Vector2 m_startPos;
    public float m_mouseDownTime;

    private bool m_tracking;

    protected override void Update()
    {
        var input = World.Input;
        if (input.Down)
        {
            m_startPos = input.Position;
            m_mouseDownTime = Time.SinceStart;
            m_tracking = true;
        }
        else if (input.Up && m_tracking)
        {
            m_tracking = false;
            Detect(input.Position - m_startPos, Time.SinceStart - m_mouseDownTime);
        }
    }

    /// <summary>Judges a stroke of <paramref name="v"/> pixels over <paramref name="seconds"/> and fires its event.</summary>
    public void Detect(Vector2 v, float seconds)
    {
        float length = v.Length();
        // A stroke in no time at all counts as fast; a stroke of no length never passes the distance test.
        float speed = seconds > 0f ? length / seconds : float.PositiveInfinity;
        if (!(speed > m_minSpeed) || !(length > m_minDist))
        {
            return;
        }
        var n = v / length;
        float toLeft = Angle(n, -Vector2.UnitX);
        if (toLeft < m_maxAngleDiff)
        {
            m_onSwipeLeft.Invoke(this);
        }
        else if (180f - toLeft < m_maxAngleDiff)
        {
            m_onSwipeRight.Invoke(this);
        }
        else
        {
            float toUp = Angle(n, Vector2.UnitY);
            if (toUp < m_maxAngleDiff)
            {
                m_onSwipeUp.Invoke(this);
            }
            else if (180f - toUp < m_maxAngleDiff)
            {
                m_onSwipeDown.Invoke(this);
            }
        }
    }

    private static float Angle(Vector2 a, Vector2 b) => MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * 57.29578f;
}
