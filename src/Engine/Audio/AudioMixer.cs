namespace Searchlight.Engine;

/// <summary>
/// Groups that sources output to, and snapshots of their gains. Gains are linear (1 unchanged, 0 silent; see
/// <see cref="Decibels"/> to convert). A snapshot transition runs on real (unscaled) time of the world current
/// when it was started, so sound fades keep their length when the game is slowed or frozen; gains are worked
/// out from that clock whenever they are read, so nothing needs to tick the mixer.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterName = "Master";
    public const string MusicName = "Music";
    public const string EffectsName = "SFX";

    private readonly List<AudioMixerGroup> m_groups = new();
    private readonly List<AudioMixerSnapshot> m_snapshots = new();
    private float[] m_fromVolumes = [1f];
    private AudioMixerSnapshot? m_target;
    private GameClock? m_clock;
    private double m_transitionStart;
    private float m_transitionTime;

    /// <summary>A mixer with only its master group.</summary>
    public AudioMixer(string name)
    {
        Name = name;
        m_groups.Add(new AudioMixerGroup(this, MasterName, null, 0));
    }

    /// <summary>A mixer with the groups Master, Music and SFX, in that order, the last two under the master.</summary>
    public static AudioMixer CreateStandard(string name = "Mixer")
    {
        var mixer = new AudioMixer(name);
        mixer.AddGroup(MusicName);
        mixer.AddGroup(EffectsName);
        return mixer;
    }

    public string Name { get; }

    public AudioMixerGroup Master => m_groups[0];

    /// <summary>Every group in the order it was added, the master first.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => m_groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => m_snapshots;

    /// <summary>The snapshot of the latest transition, or null if none has run.</summary>
    public AudioMixerSnapshot? CurrentSnapshot => m_target;

    /// <summary>Adds a group under <paramref name="parent"/> (the master unless given). Names are unique.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindGroup(name) != null)
        {
            throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        }
        if (parent != null && parent.Mixer != this)
        {
            throw new ArgumentException($"Group '{parent.Path}' belongs to another mixer.", nameof(parent));
        }
        var group = new AudioMixerGroup(this, name, parent ?? Master, m_groups.Count);
        m_groups.Add(group);
        m_fromVolumes = [.. m_fromVolumes, 1f];
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => m_groups.FirstOrDefault(g => g.Name == name);

    /// <summary>
    /// The groups whose name or path starts with <paramref name="subPath"/> (ignoring case), in the mixer's
    /// order; the empty string matches every group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        m_groups.Where(g => g.Name.StartsWith(subPath, StringComparison.OrdinalIgnoreCase) ||
                            g.Path.StartsWith(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();

    /// <summary>Adds a snapshot in which every group is at gain 1 until set otherwise.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var snapshot = new AudioMixerSnapshot(this, name);
        m_snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => m_snapshots.FirstOrDefault(s => s.Name == name);

    /// <summary>True while a snapshot transition has time left.</summary>
    public bool IsTransitioning => Progress() < 1f;

    /// <summary>
    /// Renders the voices of the current world's sources that output to this mixer's groups and adds them
    /// into <paramref name="buffer"/>: <paramref name="frames"/> frames of interleaved
    /// <paramref name="outputChannels"/> (1 or 2) at <paramref name="sampleRate"/>. It only reads: the voices
    /// advance with the frame loop, and the desktop calls this once per frame for that frame's span of sound.
    /// Call it on the main thread. The sum is not clipped.
    /// </summary>
    public void MixInto(float[] buffer, int frames, int sampleRate, int outputChannels = 2)
    {
        var world = World.CurrentOrNull;
        if (world != null)
        {
            AudioRenderer.Mix(world, buffer, frames, sampleRate, outputChannels, s => s.OutputAudioMixerGroup?.Mixer == this);
        }
    }

    internal void TransitionTo(AudioMixerSnapshot snapshot, float time)
    {
        var from = new float[m_groups.Count];
        for (int i = 0; i < from.Length; i++)
        {
            from[i] = CurrentVolume(m_groups[i]);
        }
        m_fromVolumes = from;
        m_target = snapshot;
        m_clock = World.CurrentOrNull?.Clock;
        m_transitionStart = m_clock?.RealSinceStart ?? 0.0;
        m_transitionTime = m_clock == null || !(time > 0f) ? 0f : time;
    }

    internal float CurrentVolume(AudioMixerGroup group)
    {
        float from = group.Index < m_fromVolumes.Length ? m_fromVolumes[group.Index] : 1f;
        if (m_target == null)
        {
            return from;
        }
        float to = m_target.GetVolume(group);
        return from + (to - from) * Progress();
    }

    private float Progress()
    {
        if (m_target == null || m_transitionTime <= 0f || m_clock == null)
        {
            return 1f;
        }
        double t = (m_clock.RealSinceStart - m_transitionStart) / m_transitionTime;
        return t + 1e-6 >= 1.0 ? 1f : (float)Math.Max(t, 0.0);
    }
}
