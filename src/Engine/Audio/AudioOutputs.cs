namespace Searchlight.Engine;

/// <summary>
/// The mixers whose sound a world sends to the device, in the order they were added; reached as
/// <c>World.State&lt;AudioOutputs&gt;()</c> or <see cref="For"/>. The game adds its mixer when its audio starts;
/// the desktop reads the list once per frame and mixes each (plus the sources with no group).
/// </summary>
public sealed class AudioOutputs
{
    private readonly List<AudioMixer> m_mixers = new();

    public static AudioOutputs For(World world) => world.State<AudioOutputs>();

    public IReadOnlyList<AudioMixer> Mixers => m_mixers;

    /// <summary>Adds a mixer to be heard; adding one twice changes nothing.</summary>
    public void Add(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (!m_mixers.Contains(mixer))
        {
            m_mixers.Add(mixer);
        }
    }

    public bool Remove(AudioMixer mixer) => m_mixers.Remove(mixer);
}
