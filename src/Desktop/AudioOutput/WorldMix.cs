using Searchlight.Engine;

namespace Searchlight.Desktop.AudioOutput;

/// <summary>
/// The whole sound of a world: every mixer that an enabled audio source outputs to (found from the sources
/// themselves, so a mixer made by any scene or by the game's audio manager is heard without registering it),
/// plus the sources that output to no group. Each source is mixed once. The world must be current.
/// </summary>
internal sealed class WorldMix(World world)
{
    private readonly List<AudioMixer> m_mixers = new();
    private readonly HashSet<AudioMixer> m_seen = new(ReferenceEqualityComparer.Instance);
    private RegisteredSet<AudioSource>? m_sources;

    /// <summary>Mixers heard in the latest call.</summary>
    public IReadOnlyList<AudioMixer> Mixers => m_mixers;

    /// <summary>Adds <paramref name="frames"/> frames of interleaved stereo at <see cref="MixPump.SampleRate"/> into <paramref name="buffer"/>.</summary>
    public void MixInto(float[] buffer, int frames)
    {
        m_mixers.Clear();
        m_seen.Clear();
        m_sources ??= world.Renderers.Follow<AudioSource>();
        for (int i = 0; i < m_sources.Count; i++)
        {
            var source = m_sources[i];
            if (source.IsActiveAndEnabled && source.OutputAudioMixerGroup?.Mixer is { } mixer && m_seen.Add(mixer))
            {
                m_mixers.Add(mixer);
            }
        }
        foreach (var mixer in m_mixers)
        {
            mixer.MixInto(buffer, frames, MixPump.SampleRate, MixPump.Channels);
        }
        AudioSource.MixUnroutedInto(buffer, frames, MixPump.SampleRate, MixPump.Channels);
    }
}
