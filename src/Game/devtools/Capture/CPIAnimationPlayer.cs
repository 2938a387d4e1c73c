using System.Collections;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// Freezes and runs the capture scene with the finger: a press slows every animation state machine, timeline and
/// video under <see cref="m_gameObjects"/> to a stop over <see cref="m_playStopTime"/> seconds of real time, a
/// release speeds them up again. The first release starts the timelines; until then the global time scale is left
/// alone. After the sequence's end, touches are ignored.
/// <para>A new press or release cancels the ramps still running from the last one, so two ramps never fight over
/// the same speed; the new ramp starts from the stated end value, as the last one would have left it.</para>
/// </summary>
public sealed class CPIAnimationPlayer : Component
{
    public SceneObject[] m_gameObjects = [];
    public float m_playStopTime = 0.5f;
    public List<Animator> m_animators = new();
    public List<TimelinePlayer> m_directors = new();
    public List<VideoPlayer> m_videos = new();
    public bool m_enabled = true;
    public bool m_playing;

    private readonly List<FrameTask> m_ramps = new();

    public bool IsPlaying => m_playing;

    protected override void Awake()
    {
        TouchArea.Input += OnInput;
        CPICompletedEvent.CPILevelComplete += OnComplete;
        foreach (var obj in m_gameObjects)
        {
            if (obj == null)
            {
                continue;
            }
            m_animators.AddRange(obj.GetComponentsInChildren<Animator>(includeInactive: true));
            m_directors.AddRange(obj.GetComponentsInChildren<TimelinePlayer>(includeInactive: true));
            m_videos.AddRange(obj.GetComponentsInChildren<VideoPlayer>(includeInactive: true));
        }
        Stop(0f);
        World.Clock.TimeScale = 1f;
    }

    protected override void OnDestroy()
    {
        TouchArea.Input -= OnInput;
        CPICompletedEvent.CPILevelComplete -= OnComplete;
    }

    private void OnInput(TouchArea.PressType press)
    {
        if (!m_enabled)
        {
            return;
        }
        if (press == TouchArea.PressType.DOWN)
        {
            Stop(m_playStopTime);
        }
        else
        {
            Play(m_playStopTime);
        }
    }

    private void OnComplete() => m_enabled = false;

    /// <summary>Freezes the controlled objects over <paramref name="time"/> seconds of real time.</summary>
    public void Stop(float time)
    {
        CancelRamps();
        foreach (var animator in m_animators)
        {
            Ramp(speed => animator.Speed = speed, 1f, 0f, time);
        }
        if (m_playing && m_directors.Count > 0)
        {
            Ramp(scale => World.Clock.TimeScale = scale, 1f, 0f, time);
        }
        foreach (var video in m_videos)
        {
            video.Pause();
        }
    }

    /// <summary>Runs the controlled objects on over <paramref name="time"/> seconds; the first call starts the timelines.</summary>
    public void Play(float time)
    {
        CancelRamps();
        foreach (var animator in m_animators)
        {
            Ramp(speed => animator.Speed = speed, 0f, 1f, time);
        }
        if (m_playing)
        {
            if (m_directors.Count > 0)
            {
                Ramp(scale => World.Clock.TimeScale = scale, 0f, 1f, time);
            }
        }
        else
        {
            foreach (var director in m_directors)
            {
                director.Play();
            }
        }
        foreach (var video in m_videos)
        {
            video.Play();
        }
        m_playing = true;
    }

    private void CancelRamps()
    {
        foreach (var ramp in m_ramps)
        {
            ramp.Stop();
        }
        m_ramps.Clear();
    }

    private void Ramp(Action<float> set, float from, float to, float duration)
    {
        var task = StartTask(RampRoutine(set, from, to, duration));
        if (!task.IsFinished)
        {
            m_ramps.Add(task);
        }
    }

    private static IEnumerator RampRoutine(Action<float> set, float from, float to, float duration)
    {
        float t = 0f;
        while (t < duration)
        {
            set(from + (to - from) * (t / duration));
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        set(to);
    }
}
