using HVCore;
using Searchlight.Engine;

namespace HVAudio;

/// <summary>
/// Clicks for every pressed UI control: late in each frame in which the primary pointer went down, if the effects
/// switch is on and the sound list has an auto-button clip, the control the event system selected plays it as a
/// one-shot on the effects channel, unless the control is tagged <see cref="DONT_TRIGGER_AUTO_SOUND_TAG"/>.
/// </summary>
public sealed class AudioAutoButton : Component
{
    public const string DONT_TRIGGER_AUTO_SOUND_TAG = "DontTriggerAutoButtonSound";

    protected override void LateUpdate()
    {
        var audio = Canopy.Instance.Audio;
        if (audio == null || !audio.SFXEnabled || audio.AudioSoundList?.AutoButton is not { } click || !World.Input.Down)
        {
            return;
        }
        var selected = EventSystem.Current?.SelectedObject;
        if (selected != null && selected.GetComponent<Selectable>() != null && !selected.CompareTag(DONT_TRIGGER_AUTO_SOUND_TAG))
        {
            audio.PlayOneShotSFX(click, 1f, AudioManager.CHANNEL_SFX, 1f);
        }
    }
}
