using HVCore;
using HVCore.UI;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>
/// The settings pop-up: the sound-effects switch and, on devices that vibrate, the haptics switch. It keeps no
/// state of its own: every press reads the setting, writes the opposite and shows it. When it starts it shows
/// both settings without sliding and plays the positive sound.
/// </summary>
public sealed class PopUpSettings : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopUpSettings";
    public const string ANIM_SLIDEON = "SlideOn";
    public const string ANIM_SLIDEOFF = "SlideOff";
    public const string ANIM_ON = "On";
    public const string ANIM_OFF = "Off";

    public UIAnimator? m_soundToggle;
    public SceneObject? m_hapticToggleGroup;
    public UIAnimator? m_hapticToggle;
    public SceneObject? m_feedbackButton;
    public SceneObject? m_privacyPolicyButton;

    public PopUpSettings()
    {
        m_analyticSchemaKey = -1;
    }

    protected override void Start()
    {
        ConfigureSound();
        ConfigureHaptics();
        m_feedbackButton?.SetActive(false);
        m_privacyPolicyButton?.SetActive(false);
        UiSounds.Positive();
    }

    /// <summary>Switches the sound effects only; the music setting is left as it is.</summary>
    public void OnSoundTogglePressed()
    {
        var audio = Canopy.Instance.Audio;
        if (audio == null)
        {
            return;
        }
        bool on = !audio.SFXEnabled;
        audio.SFXEnabled = on;
        m_soundToggle?.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
        PlayChoiceSound(on);
    }

    public void OnHapticTogglePressed()
    {
        var haptics = Canopy.Instance.Haptics;
        if (haptics == null)
        {
            return;
        }
        bool on = !haptics.GetEnabled();
        haptics.SetEnabled(on);
        m_hapticToggle?.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
        PlayChoiceSound(on);
    }

    public void OnClosePressed()
    {
        Close();
        UiSounds.Negative();
    }

    /// <summary>Offline, explains that there is no connection; online there is nothing to open here.</summary>
    public void OnEmailPressed()
    {
        if (DeviceServices.Current.InternetReachability == NetworkReachability.NotReachable)
        {
            Canopy.Instance.Core?.ShowPopUpInfo(null, null);
            UiSounds.Negative();
        }
        else
        {
            UiSounds.Positive();
        }
    }

    public void OnPrivacyPolicyPressed() { }

    private void ConfigureSound()
    {
        if (m_soundToggle != null)
        {
            bool on = Canopy.Instance.Audio?.SFXEnabled ?? true;
            m_soundToggle.PlayAnimation(on ? ANIM_ON : ANIM_OFF);
        }
    }

    private void ConfigureHaptics()
    {
        var haptics = Canopy.Instance.Haptics;
        bool supported = haptics?.GetSupported() ?? false;
        m_hapticToggleGroup?.SetActive(supported);
        if (m_hapticToggle != null && m_hapticToggle.SceneObject.ActiveInHierarchy)
        {
            m_hapticToggle.PlayAnimation(haptics?.GetEnabled() ?? false ? ANIM_ON : ANIM_OFF);
        }
    }

    private static void PlayChoiceSound(bool on)
    {
        if (on)
        {
            UiSounds.Positive();
        }
        else
        {
            UiSounds.Negative();
        }
    }
}
