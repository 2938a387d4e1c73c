/*
 * Gives callers one place to play sounds and set channels, while the audio manager passed in does
 * the work. It keeps no audio state of its own, so changes made directly on the manager show here
 * at once.
 */
using HVAudio;

namespace HVCore;

/// <summary>Forwards to the audio manager; both play calls go to its one play operation.</summary>
public sealed class AudioAccess(AudioManager manager)
{
    public AudioManager Manager => manager;

    /// <summary>
    /// Can be null, so callers must check it before use.
    /// </summary>
    public AudioSoundList? AudioSoundList => manager.AudioSoundList;

    public bool SFXEnabled
    {
        get => manager.SFXEnabled;
        set => manager.SFXEnabled = value;
    }

    public bool MusicEnabled
    {
        get => manager.MusicEnabled;
        set => manager.MusicEnabled = value;
    }

    /// <summary>
    /// Same call as PlayMusic: only the channel and the other arguments tell effects from music.
    /// The manager takes the channel second, not sixth.
    /// </summary>
    public void PlaySFX(AudioClipReference? clipRef, ulong delay, bool force, bool looping, Action? callback, int channel, float pitch) =>
        manager.Play(clipRef, channel, delay, force, looping, callback, pitch);

    public void PlayMusic(AudioClipReference? clipRef, ulong delay, bool force, bool looping, Action? callback, int channel, float pitch) =>
        manager.Play(clipRef, channel, delay, force, looping, callback, pitch);

    public void PlayOneShotSFX(AudioClipReference? clip, float volume, int channel, float pitch) => manager.PlayOneShot(clip, channel, volume, pitch);

    /// <summary>
    /// A time of 0 sends this through the same operation as the timed change.
    /// </summary>
    public void SetChannelVolume(int channel, float volume) => manager.SetChannelVolumeInTime(channel, volume, 0f);

    public void SetChannelVolumeInTime(int channel, float volume, float time) => manager.SetChannelVolumeInTime(channel, volume, time);

    public void Stop(int channel) => manager.Stop(channel);

    public AudioChannel GetChannel(int channel) => manager.GetChannel(channel);
}
