/*
 * Tests the settings pop-up and the sound widget against the services behind them. Most tests
 * build a rig, open the pop-up, press a switch by pointer or by calling its handler, and then
 * compare the audio or haptics setting, the stored key, the animator state and the knob position.
 * The service singletons belong to the current world, so a test that builds a second rig quits the
 * first one before doing so.
 */
using HVAudio;
using HVCore;
using HVCore.UI;
using HVGameplay;
using HVHaptics.Haptics;
using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.UI;

/// <summary>The settings pop-up's switches, the one-button sound switch and what they store.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>The switch's knob rests this far either side of the track's centre.</summary>
    private const float Travel = 50f;

    /// <summary>
    /// Holds every rig a test creates, since some need two, so that Dispose can clean up all of
    /// them.
    /// </summary>
    private readonly List<UiRig> m_rigs = new();

    public void Dispose()
    {
        foreach (var rig in m_rigs)
        {
            // Only one world is current at a time, and with two rigs it is the later one. Each
            // world is made current before its own rig quits it.
            rig.World.MakeCurrent();
            rig.Dispose();
        }
    }

    private UiRig Rig(string? saveDir = null, bool hapticsSupported = true)
    {
        var rig = new UiRig(saveDir, hapticsSupported);
        m_rigs.Add(rig);
        return rig;
    }

    /// <summary>
    /// Looked up on each use, so after a second rig has booted it gives that rig's audio and not
    /// the first one's.
    /// </summary>
    private static AudioAccess Audio => Canopy.Instance.Audio!;

    private static PopUpSettings Open(UiRig rig)
    {
        var popUp = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null)!;
        // Half a second lets the opening animation end, so that taps and knob positions are taken
        // from a pop-up at rest.
        rig.RunRealSeconds(0.5f);
        return popUp;
    }

    private static float KnobX(UIAnimator toggle) => toggle.Transform.Find("Knob")!.LocalPosition.X;

    /// <summary>
    /// Name of the state playing on layer 0; it is empty when the animator has not entered any
    /// state.
    /// </summary>
    private static string State(UIAnimator toggle) => toggle.m_animatorHelper!.GetCurrentStateName(0);

    [Fact]
    public void The_sound_switch_changes_only_the_effects_setting_slides_and_stores_it()
    {
        var rig = Rig();
        var popUp = Open(rig);
        var toggle = popUp.m_soundToggle!;
        Assert.Equal(PopUpSettings.ANIM_ON, State(toggle));
        Assert.Equal(Travel, KnobX(toggle), 3);

        rig.Host.Tap(toggle.GetComponent<RectTransform>()!.ScreenRect.Center);
        rig.RunRealSeconds(0.5f);

        Assert.False(Audio.SFXEnabled);
        Assert.True(Audio.MusicEnabled);
        // Each fallback is the opposite of the expected value, so a key that was never stored
        // fails the check instead of passing by default.
        Assert.False(Canopy.Instance.Core!.GetBool(AudioManager.KEY_SFX_ENABLED, true));
        Assert.True(Canopy.Instance.Core!.GetBool(AudioManager.KEY_MUSIC_ENABLED, false));
        // A press ends in a slide state, whereas a freshly opened pop-up shows the plain on or off
        // state. The knob goes from 50 to -50.
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, State(toggle));
        Assert.Equal(-Travel, KnobX(toggle), 3);

        popUp.OnSoundTogglePressed();
        rig.RunRealSeconds(0.5f);
        Assert.True(Audio.SFXEnabled);
        Assert.Equal(PopUpSettings.ANIM_SLIDEON, State(toggle));
        Assert.Equal(Travel, KnobX(toggle), 3);
    }

    [Fact]
    public void Switched_settings_survive_a_restart_and_show_off_when_the_pop_up_opens_again()
    {
        var first = Rig();
        var popUp = Open(first);
        popUp.OnSoundTogglePressed();
        popUp.OnHapticTogglePressed();
        // The settings are saved and the first world has quit before the second rig opens the same
        // folder, so the values can only come from the store.
        Halvern.Save();
        string dir = first.SaveDir;
        first.World.Quit();

        var second = Rig(saveDir: dir);
        Assert.False(Audio.SFXEnabled);
        Assert.True(Audio.MusicEnabled);
        Assert.False(Canopy.Instance.Haptics!.GetEnabled());
        var again = Open(second);
        // On opening, the switch must already rest at off, without playing the slide.
        Assert.Equal(PopUpSettings.ANIM_OFF, State(again.m_soundToggle!));
        Assert.Equal(PopUpSettings.ANIM_OFF, State(again.m_hapticToggle!));
        Assert.Equal(-Travel, KnobX(again.m_hapticToggle!), 3);
    }

    /// <summary>
    /// If both the row and its switch handled one tap, the two changes would cancel out and effects
    /// would still be on after the first tap.
    /// </summary>
    [Theory]
    [InlineData("Label")]
    [InlineData("Switch")]
    [InlineData("Knob")]
    public void A_tap_on_a_rows_name_or_its_switch_toggles_it_once(string part)
    {
        var rig = Rig();
        var popUp = Open(rig);
        // The animator sits two levels below the row, and the row also holds the label, so all
        // three parts are searched for from there.
        var row = popUp.m_soundToggle!.Transform.Parent!.Parent!;
        var target = row.SceneObject.GetComponentsInChildren<RectTransform>().First(r => r.SceneObject.Name == part);

        rig.Host.Tap(target.ScreenRect.Center);
        rig.RunRealSeconds(0.5f);
        Assert.False(Audio.SFXEnabled);
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, State(popUp.m_soundToggle));

        rig.Host.Tap(target.ScreenRect.Center);
        rig.RunRealSeconds(0.5f);
        Assert.True(Audio.SFXEnabled);
        // The taps must not fall through to something that closes this pop-up or opens another.
        Assert.Equal(1, PopUpBase.PopupsActive);
    }

    [Fact]
    public void The_haptics_switch_stores_its_key_and_the_row_is_hidden_without_support()
    {
        var rig = Rig();
        var popUp = Open(rig);
        Assert.True(popUp.m_hapticToggleGroup!.ActiveSelf);
        Assert.Equal(PopUpSettings.ANIM_ON, State(popUp.m_hapticToggle!));
        popUp.OnHapticTogglePressed();
        Assert.False(Canopy.Instance.Core!.GetBool(HapticsManager.KEY_HAPTIC_ENABLED, true));
        rig.World.Quit();

        // No save folder is passed, so this rig starts with a new store and the haptics setting
        // switched off above does not carry over. Unsupported is simulated with 512 MB of memory.
        var bare = Rig(hapticsSupported: false);
        Assert.False(Canopy.Instance.Haptics!.GetSupported());
        var unsupported = Open(bare);
        Assert.False(unsupported.m_hapticToggleGroup!.ActiveSelf);
        // The row is hidden, so its animator never enters a state and the name stays empty.
        Assert.Equal("", State(unsupported.m_hapticToggle!));
        Assert.False(unsupported.m_feedbackButton!.ActiveSelf);
        Assert.False(unsupported.m_privacyPolicyButton!.ActiveSelf);
    }

    [Fact]
    public void The_one_button_sound_switch_follows_music_and_switches_both_settings_together()
    {
        var rig = Rig();
        // Effects off with music on tells the two settings apart: the widget must still show on,
        // because it reads music.
        Audio.SFXEnabled = false;
        var widget = rig.World.FindObjectsOfType<SoundToggleWidget>().Single();
        widget.UpdateVisuals();
        Assert.True(widget.m_on!.ActiveSelf);
        Assert.False(widget.m_off!.ActiveSelf);

        rig.Tap(rig.Button("Sound toggle"));
        Assert.False(Audio.MusicEnabled);
        // Both settings take the opposite of the music state. Inverting each on its own would have
        // turned effects back on here.
        Assert.False(Audio.SFXEnabled);
        Assert.False(widget.m_on.ActiveSelf);
        Assert.True(widget.m_off.ActiveSelf);

        widget.OnMusicTooglePressed();
        Assert.True(Audio.MusicEnabled);
        Assert.True(Audio.SFXEnabled);
        Assert.True(widget.m_on.ActiveSelf);
    }

    [Fact]
    public void The_settings_button_opens_the_pop_up_and_its_close_button_closes_it()
    {
        var rig = Rig();
        rig.Tap(rig.Button("Settings button"));
        Assert.Equal(1, PopUpBase.PopupsActive);
        rig.RunRealSeconds(0.5f);

        // The card clears the START button beneath it.
        var card = rig.World.FindObjectOfType<PopUpSettings>()!.Transform.Find("Card")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var start = rig.Button("Start button").GetComponent<RectTransform>()!.ScreenRect;
        // Y grows upwards, so the card's lower edge has to lie above the button's upper edge.
        Assert.True(card.YMin > start.YMax, $"the card {card} overlaps START {start}");

        rig.Tap(rig.Button("Close button"));
        rig.RunRealSeconds(0.5f);
        Assert.Equal(0, PopUpBase.PopupsActive);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 1)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 0)]
    public void The_e_mail_button_explains_only_when_offline(NetworkReachability reachability, int infoPopUps)
    {
        var rig = Rig();
        var popUp = Open(rig);
        // The fake is installed after the pop-up has opened, so reachability has to be read at the
        // moment of the press. Offline gives one info pop-up, a local network none.
        DeviceServices.For(rig.World).Reachability = new FakeReachability(reachability);

        popUp.OnEmailPressed();

        Assert.Equal(infoPopUps, rig.World.FindObjectsOfType<PopUpInfo>().Count);
    }
}
