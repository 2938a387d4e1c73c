using HVAudio;
using HVCore;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>
/// Starts a looping clip of the sound list on the music channel when its screen is switched on, unless that clip
/// is already playing there (so a fresh copy of the same screen does not restart the tune).
/// </summary>
public sealed class ScreenMusic : Component
{
    public Func<AudioSoundList, AudioClipReference?>? m_pickClip;

    protected override void OnEnable()
    {
        var audio = Canopy.Instance.Audio;
        if (audio?.AudioSoundList is not { } list || m_pickClip?.Invoke(list) is not { audioClip: { } clip } music
            || audio.Manager.ChannelCount <= AudioManager.CHANNEL_MUSIC)
        {
            return;
        }
        var source = audio.GetChannel(AudioManager.CHANNEL_MUSIC).GetAudioSource();
        if (source.IsPlaying && source.Clip == clip)
        {
            return;
        }
        audio.PlayMusic(music, 0, true, true, null, AudioManager.CHANNEL_MUSIC, 1f);
    }
}
