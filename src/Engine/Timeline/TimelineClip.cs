using System.Numerics;

namespace Searchlight.Engine;

/// <summary>One track of a timeline: given the clip's time, it poses what it drives.</summary>
public interface ITimelineTrack
{
    void Evaluate(float time);
}

/// <summary>
/// A scripted sequence: tracks evaluated at the clip's time and signals fired once each time playback crosses them.
/// Its length is <see cref="Duration"/> when set, else the last key or signal of any track.
/// </summary>
public sealed class TimelineClip
{
    private readonly List<ITimelineTrack> m_tracks = new();
    private readonly List<(float Time, Action Action)> m_signals = new();
    private float m_duration = -1f;

    public string Name { get; init; } = "Timeline";

    public IReadOnlyList<ITimelineTrack> Tracks => m_tracks;

    public float Duration
    {
        get => m_duration >= 0f ? m_duration : Math.Max(m_signals.Count > 0 ? m_signals.Max(s => s.Time) : 0f,
            m_tracks.OfType<PoseTrack>().Select(t => t.EndTime).DefaultIfEmpty(0f).Max());
        set => m_duration = value;
    }

    public TimelineClip Add(ITimelineTrack track)
    {
        m_tracks.Add(track);
        return this;
    }

    /// <summary>Adds a signal at <paramref name="time"/> seconds; signals are kept in time order.</summary>
    public TimelineClip Signal(float time, Action action)
    {
        int i = m_signals.FindLastIndex(s => s.Time <= time) + 1;
        m_signals.Insert(i, (time, action));
        return this;
    }

    /// <summary>Fires the signals in (<paramref name="from"/>, <paramref name="to"/>], or [0, to] when from is negative.</summary>
    internal void FireSignals(float from, float to, EngineLog log)
    {
        foreach (var (time, action) in m_signals.ToArray())
        {
            if ((time > from || from < 0f && time >= 0f) && time <= to)
            {
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    log.Error($"Timeline '{Name}' signal at {time:0.###} s failed: {ex}");
                }
            }
        }
    }
}

/// <summary>
/// Poses a transform from keys of time, position and rotation, eased between neighbouring keys (smooth start and
/// stop at each key when <see cref="Smooth"/>), held at the first and last key outside them.
/// </summary>
public sealed class PoseTrack : ITimelineTrack
{
    private readonly List<(float Time, Vector3 Position, Quaternion Rotation)> m_keys = new();

    public PoseTrack(Transform target) => Target = target;

    public Transform Target { get; }

    /// <summary>Poses the local position and rotation (default) or the world ones.</summary>
    public bool Local { get; init; } = true;

    public bool Smooth { get; init; } = true;

    public float EndTime => m_keys.Count > 0 ? m_keys[^1].Time : 0f;

    public PoseTrack Key(float time, Vector3 position, Quaternion rotation)
    {
        int i = m_keys.FindLastIndex(k => k.Time <= time) + 1;
        m_keys.Insert(i, (time, position, rotation));
        return this;
    }

    /// <summary>A key facing <paramref name="lookAt"/> from <paramref name="position"/>.</summary>
    public PoseTrack KeyLookingAt(float time, Vector3 position, Vector3 lookAt) =>
        Key(time, position, Rotation.LookRotation(lookAt - position));

    public void Evaluate(float time)
    {
        if (m_keys.Count == 0 || Target.SceneObject.IsDestroyed)
        {
            return;
        }
        int next = m_keys.FindIndex(k => k.Time > time);
        (Vector3 p, Quaternion q) pose;
        if (next == 0)
        {
            pose = (m_keys[0].Position, m_keys[0].Rotation);
        }
        else if (next < 0)
        {
            pose = (m_keys[^1].Position, m_keys[^1].Rotation);
        }
        else
        {
            var a = m_keys[next - 1];
            var b = m_keys[next];
            float u = (time - a.Time) / (b.Time - a.Time);
            if (Smooth)
            {
                u = u * u * (3f - 2f * u);
            }
            pose = (Vector3.Lerp(a.Position, b.Position, u), Quaternion.Slerp(a.Rotation, b.Rotation, u));
        }
        if (Local)
        {
            Target.LocalPosition = pose.p;
            Target.LocalRotation = pose.q;
        }
        else
        {
            Target.SetPositionAndRotation(pose.p, pose.q);
        }
    }
}
