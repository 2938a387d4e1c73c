namespace Searchlight.Engine;

public enum TimelineState
{
    Stopped,
    Playing,
    Paused,
}

public enum TimelineWrap
{
    /// <summary>At the end the last pose is held and playback stops.</summary>
    Hold,

    /// <summary>At the end playback starts over, firing the signals again.</summary>
    Loop,
}

/// <summary>
/// Plays a <see cref="TimelineClip"/> over time. The clip's time advances by the scaled frame time, so a
/// lower global time scale slows it and a scale of 0 freezes it; <see cref="Speed"/> scales it further for this
/// player alone.
/// <para>Order: each frame in its update, the time advances, the signals crossed fire (in time order), then every
/// track is posed at the new time.</para>
/// </summary>
public sealed class TimelinePlayer : Component
{
    public TimelineClip? Clip { get; set; }
    public TimelineWrap Wrap { get; set; } = TimelineWrap.Hold;
    public bool PlayOnAwake { get; set; }
    public float Speed { get; set; } = 1f;

    public TimelineState State { get; private set; } = TimelineState.Stopped;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    public float Duration => Clip?.Duration ?? 0f;

    /// <summary>True from the frame the clip reached its end (while holding) until it is played again.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>A stopped player shows its clip's opening pose from the start.</summary>
    protected internal override void Awake()
    {
        Evaluate();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <summary>Plays on from where it was paused, or from the start when stopped or finished.</summary>
    public void Play()
    {
        if (State == TimelineState.Playing)
        {
            return;
        }
        bool fromStart = State == TimelineState.Stopped;
        State = TimelineState.Playing;
        if (fromStart)
        {
            Time = 0f;
            IsFinished = false;
            Clip?.FireSignals(-1f, 0f, World.Log);
            Evaluate();
        }
    }

    public void Pause()
    {
        if (State == TimelineState.Playing)
        {
            State = TimelineState.Paused;
        }
    }

    /// <summary>Stops and goes back to the start pose.</summary>
    public void Stop()
    {
        State = TimelineState.Stopped;
        Time = 0f;
        IsFinished = false;
        Evaluate();
    }

    protected internal override void Update()
    {
        if (State != TimelineState.Playing || Clip == null)
        {
            return;
        }
        Advance(Engine.Time.DeltaTime * Speed);
    }

    private void Advance(float seconds)
    {
        var clip = Clip!;
        float duration = clip.Duration;
        float from = Time;
        float to = from + Math.Max(0f, seconds);
        if (to < duration || duration <= 0f && Wrap == TimelineWrap.Loop)
        {
            Time = to;
            clip.FireSignals(from, to, World.Log);
            Evaluate();
            return;
        }
        clip.FireSignals(from, duration, World.Log);
        if (Wrap == TimelineWrap.Loop && duration > 0f)
        {
            Time = (to - duration) % duration;
            clip.FireSignals(-1f, Time, World.Log);
        }
        else
        {
            Time = duration;
            State = TimelineState.Stopped;
            IsFinished = true;
        }
        Evaluate();
    }

    private void Evaluate()
    {
        var tracks = Clip?.Tracks;
        if (tracks == null)
        {
            return;
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            tracks[i].Evaluate(Time);
        }
    }
}
