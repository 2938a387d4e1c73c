using HVAudio;
using HVCore;
using HVHaptics.Haptics;

/// <summary>Sound and vibration calls of the toolkit facade; they forward to the audio and haptics access unchanged.</summary>
public static partial class Halvern
{
    private static AudioAccess Audio => Canopy.Instance.Audio!;
    private static HapticsAccess Haptics => Canopy.Instance.Haptics!;

    public static void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
        Audio.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = true, Action? callback = null,
        int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1f) =>
        Audio.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayOneShotSFX(AudioClipReference? clip, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
        Audio.PlayOneShotSFX(clip, volume, channel, pitch);

    /// <summary>Plays one of <paramref name="clips"/>, chosen uniformly, as a one-shot; an empty array fails as out of range.</summary>
    public static void PlayRandomOneShotSFX(AudioClipReference?[] clips, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
        PlayOneShotSFX(clips[AudioRandom.Current.Range(0, clips.Length)], volume, channel, pitch);

    // Both overloads give every parameter a default, so the calls that would fit either (none, or a volume
    // alone) are spelled out here and mean the fixed-volume one.

    /// <summary>All defaults: one clip chosen uniformly, at volume 1 and pitch 1 on the effects channel.</summary>
    public static void PlayRandomOneShotSFX(AudioClipReference?[] clips) => PlayRandomOneShotSFX(clips, 1f, AudioManager.CHANNEL_SFX, 1f);

    /// <summary>One clip chosen uniformly, at <paramref name="volume"/> and pitch 1 on the effects channel.</summary>
    public static void PlayRandomOneShotSFX(AudioClipReference?[] clips, float volume) =>
        PlayRandomOneShotSFX(clips, volume, AudioManager.CHANNEL_SFX, 1f);

    /// <summary>
    /// Draws, in this order, the clip (uniform), the volume in [<paramref name="volumeMin"/>, <paramref name="volumeMax"/>]
    /// and the pitch in [<paramref name="pitchMin"/>, <paramref name="pitchMax"/>], then plays it as a one-shot.
    /// </summary>
    public static void PlayRandomOneShotSFX(AudioClipReference?[] clips, float volumeMin = 0.5f, float volumeMax = 1f, int channel = AudioManager.CHANNEL_SFX,
        float pitchMin = 0.5f, float pitchMax = 1f)
    {
        var random = AudioRandom.Current;
        int index = random.Range(0, clips.Length);
        float volume = random.Range(volumeMin, volumeMax);
        float pitch = random.Range(pitchMin, pitchMax);
        PlayOneShotSFX(clips[index], volume, channel, pitch);
    }

    public static void StopSFX(int channel = AudioManager.CHANNEL_SFX) => Audio.Stop(channel);

    public static AudioChannel GetChannel(int channel) => Audio.GetChannel(channel);

    public static void SetChannelVolume(int channel, float volume) => Audio.SetChannelVolume(channel, volume);

    public static void SetChannelVolumeInTime(int channel, float volume, float time) => Audio.SetChannelVolumeInTime(channel, volume, time);

    public static void TriggerHaptics(HapticsManager.HapticType type) => Haptics.Trigger(type);

    public static void TriggerHapticsBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f,
        HapticsManager.HapticType hapticType = HapticsManager.HapticType.MEDIUM, bool useRealTime = false, Action? onComplete = null) =>
        Haptics.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime, onComplete);
}
