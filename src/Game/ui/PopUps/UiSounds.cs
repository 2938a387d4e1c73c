using HVAudio;

namespace HVCore.UI;

/// <summary>
/// Interface sounds from the game's sound list, played through the audio access on the effects channel: delay 0,
/// forced, not looping, no callback, pitch 1. Without the audio service (before the boot) nothing plays.
/// </summary>
public static class UiSounds
{
    public static void Positive() => Play(list => list.ButtonPositive);

    public static void Negative() => Play(list => list.ButtonNegative);

    public static void Play(Func<AudioSoundList, AudioClipReference?> pick)
    {
        var audio = Canopy.Instance.Audio;
        if (audio?.AudioSoundList is { } list)
        {
            audio.PlaySFX(pick(list), 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
        }
    }
}
