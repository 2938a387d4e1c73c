namespace Searchlight.Engine;

/// <summary>
/// A piece of animation: tracks that set properties of an object and its children from curves, over
/// <see cref="Length"/> seconds. Every curve is keyed in normalised time: 0 is the start of the clip and
/// 1 its end, whatever its length, so a clip can be lengthened without re-keying it. A clip is plain data
/// and can be shared by many animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> m_tracks = new();
    private readonly List<AnimationClipEvent> m_events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is a finite number of seconds, 0 or more.");
        }
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds one pass takes at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end; one that does not loop holds its last pose.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => m_tracks;

    /// <summary>Events in normalised-time order.</summary>
    public IReadOnlyList<AnimationClipEvent> Events => m_events;

    /// <summary>
    /// Animates the local position, Euler angles (degrees) or scale of the object at <paramref name="path"/>
    /// ("" for the animator's own object, "Body/Wheel" for a descendant). A missing curve leaves that axis
    /// as it is.
    /// </summary>
    public TransformTrack AnimateTransform(string path, TransformProperty property, AnimationCurve? x = null, AnimationCurve? y = null, AnimationCurve? z = null) =>
        Add(new TransformTrack(path, property, x, y, z));

    /// <summary>
    /// Animates a named float property. The target is <paramref name="target"/> when given; otherwise the
    /// <see cref="IAnimatedProperties"/> component on the object at <paramref name="path"/>, or that object's
    /// mesh renderer's own material.
    /// </summary>
    public FloatPropertyTrack AnimateFloat(string path, string property, AnimationCurve curve, IAnimatedProperties? target = null) =>
        Add(new FloatPropertyTrack(path, property, curve, target));

    /// <summary>Animates a named colour property, one curve per channel; a missing curve leaves that channel.</summary>
    public ColorPropertyTrack AnimateColor(string path, string property, AnimationCurve? r = null, AnimationCurve? g = null, AnimationCurve? b = null, AnimationCurve? a = null, IAnimatedProperties? target = null) =>
        Add(new ColorPropertyTrack(path, property, r, g, b, a, target));

    /// <summary>
    /// Calls <paramref name="action"/> each time the playing state's normalised time passes
    /// <paramref name="normalizedTime"/> (once per pass of a looping clip), during the animator's advance.
    /// </summary>
    public void AddEvent(float normalizedTime, Action action)
    {
        var e = new AnimationClipEvent(normalizedTime, action);
        int i = m_events.FindLastIndex(x => x.NormalizedTime <= normalizedTime);
        m_events.Insert(i + 1, e);
    }

    private T Add<T>(T track) where T : AnimationTrack
    {
        m_tracks.Add(track);
        return track;
    }

    public override string ToString() => $"clip {Name} ({Length} s{(Loop ? ", loop" : "")})";
}

/// <summary>An action a clip calls when its playback passes a normalised time.</summary>
public sealed record AnimationClipEvent(float NormalizedTime, Action Action);
