using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Plays the <see cref="PatternMovement"/> components of its object one after the other, for ever: wrapping to the
/// first, or with <see cref="m_pingpong"/> walking back through them in reverse. Each motion's overshoot is carried
/// into the next, and an overshoot longer than a motion skips it, so the sequence keeps time exactly.
/// <para>When the motions add up to no time at all, each is played in turn, one per frame, rather than skipped
/// for ever.</para>
/// </summary>
public sealed class Pattern : Component
{
    public PatternMovement[] m_movements = [];
    public int m_current = -1;
    public bool m_backWards;
    public float m_speedMultiplier = 1f;
    public float m_timeOffset;
    public bool m_pingpong;
    public bool m_playOnStart = true;

    private float m_totalDuration;
    // Made once: a method group passed on would be a new delegate for every motion played.
    private Action<float>? m_onMovementFinished;

    /// <summary>Index of the motion playing now; −1 before the first.</summary>
    public int Current => m_current;

    protected override void Awake()
    {
        m_movements = SceneObject.GetComponents<PatternMovement>().ToArray();
        m_totalDuration = m_movements.Sum(m => Math.Max(0f, m.Duration));
    }

    protected override void Start()
    {
        if (m_playOnStart)
        {
            PlayPattern();
        }
    }

    /// <summary>Advances to the next motion and plays it.</summary>
    public void PlayPattern()
    {
        if (m_movements.Length == 0)
        {
            return;
        }
        StepIndex();
        PlayCurrent();
    }

    /// <summary>Stops the current motion where it is.</summary>
    public void StopPattern()
    {
        if (m_current >= 0 && m_current < m_movements.Length)
        {
            m_movements[m_current].Stop(false);
        }
    }

    private void StepIndex()
    {
        if (m_backWards)
        {
            m_current--;
            if (m_current < 0)
            {
                m_current = 0;
                m_backWards = false;
            }
        }
        else
        {
            m_current++;
            if (m_current >= m_movements.Length)
            {
                if (m_pingpong)
                {
                    m_backWards = true;
                    m_current = m_movements.Length - 1;
                }
                else
                {
                    m_current = 0;
                }
            }
        }
    }

    private void PlayCurrent()
    {
        if (m_totalDuration <= 0f || !float.IsFinite(m_timeOffset))
        {
            m_timeOffset = 0f;
        }
        else
        {
            // Every motion comes round once per cycle (twice with ping-pong), so whole cycles can be dropped.
            float cycle = m_pingpong ? 2f * m_totalDuration : m_totalDuration;
            if (m_timeOffset >= cycle)
            {
                m_timeOffset %= cycle;
            }
            while (true)
            {
                float duration = m_movements[m_current].Duration;
                if (m_timeOffset < 0f)
                {
                    m_timeOffset += duration;
                    m_current--;
                }
                else if (m_timeOffset >= duration)
                {
                    m_timeOffset -= duration;
                }
                else
                {
                    break;
                }
                StepIndex();
            }
        }
        var movement = m_movements[m_current];
        m_onMovementFinished ??= OnMovementFinished;
        if (m_backWards)
        {
            movement.PlayBackwards(m_onMovementFinished, m_timeOffset, m_speedMultiplier);
        }
        else
        {
            movement.Play(m_onMovementFinished, m_timeOffset, m_speedMultiplier);
        }
    }

    private void OnMovementFinished(float overshoot)
    {
        m_timeOffset = overshoot;
        PlayPattern();
    }
}
