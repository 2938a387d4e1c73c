namespace Searchlight.Engine;

/// <summary>
/// A bus of the mixer that sources output to. Its gain is set by the mixer's snapshots; what a source in the
/// group is heard at is its own volume times this group's gain and the gains of the groups above it.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>The group this one feeds into; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Names from the master group down, joined by '/': "Master/Music".</summary>
    public string Path => Parent == null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>This group's own linear gain now (1 is unchanged, 0 silent), mid-transition if one is running.</summary>
    public float Volume => Mixer.CurrentVolume(this);

    /// <summary>The gain applied to sources in this group: its own and every parent's.</summary>
    public float EffectiveVolume => Volume * (Parent?.EffectiveVolume ?? 1f);

    internal int Index { get; }

    public override string ToString() => Path;
}
