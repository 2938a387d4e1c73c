namespace Searchlight.Engine;

/// <summary>A stored setting of every group's gain (linear, 1 unless set) that the mixer can move to.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<AudioMixerGroup, float> m_volumes = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>Sets the linear gain (0 or more) this snapshot gives a group. Returns the snapshot, for chaining.</summary>
    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float volume)
    {
        if (group.Mixer != Mixer)
        {
            throw new ArgumentException($"Group '{group.Path}' belongs to another mixer.", nameof(group));
        }
        if (!float.IsFinite(volume) || volume < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "A group gain is a finite number of 0 or more.");
        }
        m_volumes[group] = volume;
        return this;
    }

    /// <summary>Sets the gain of the group with this name; fails for a name the mixer does not have.</summary>
    public AudioMixerSnapshot SetVolume(string groupName, float volume) =>
        SetVolume(Mixer.FindGroup(groupName) ?? throw new ArgumentException($"Mixer '{Mixer.Name}' has no group '{groupName}'.", nameof(groupName)), volume);

    public float GetVolume(AudioMixerGroup group) => m_volumes.TryGetValue(group, out float v) ? v : 1f;

    /// <summary>
    /// Moves the mixer's group gains to this snapshot, linearly over <paramref name="timeToReach"/> seconds of
    /// real time (0 or less: at once), starting from the gains in effect now.
    /// </summary>
    public void TransitionTo(float timeToReach) => Mixer.TransitionTo(this, timeToReach);

    public override string ToString() => Name;
}
