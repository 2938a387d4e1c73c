using Searchlight.Engine;

namespace HVAudio;

/// <summary>Plays a fixed or a randomly chosen one-shot on the effects channel; meant to be bound to events.</summary>
public sealed class PlayOneShotAudio : Component
{
    public AudioClipReference? m_audio;
    public AudioClipReference?[] m_audioArray = [];

    public void Play() => Halvern.PlayOneShotSFX(m_audio, 1f, AudioManager.CHANNEL_SFX, 1f);

    /// <summary>One entry of <see cref="m_audioArray"/>, chosen uniformly; an empty array fails as out of range.</summary>
    public void PlayRandom() => Halvern.PlayOneShotSFX(m_audioArray[AudioRandom.Current.Range(0, m_audioArray.Length)], 1f, AudioManager.CHANNEL_SFX, 1f);
}
