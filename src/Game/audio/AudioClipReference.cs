using Searchlight.Engine;

namespace HVAudio;

/// <summary>A clip as the designer places it: the sound and the volume every playback of it is scaled by.</summary>
public sealed class AudioClipReference
{
    /// <summary>The sound; may be empty, which makes every play of this reference do nothing.</summary>
    public AudioClip? audioClip;

    /// <summary>Multiplies every playback of this clip.</summary>
    public float volume = 1f;

    public AudioClipReference()
    {
    }

    public AudioClipReference(AudioClip? clip, float volume = 1f)
    {
        audioClip = clip;
        this.volume = volume;
    }

    public override string ToString() => audioClip?.Name ?? "(no clip)";
}
