using System.Numerics;
using HVCore.UI;
using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.Content.Ui;

/// <summary>
/// The pop-up templates under "Prefabs/Popups/": the settings pop-up and the information pop-up. Each root fades
/// (its canvas group) and its "Card" pops, by the "Intro" and "Outro" states of its UI animator.
/// </summary>
internal static class PopUpTemplates
{
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The settings card's centre, above the middle of the canvas: its bottom edge sits 190 units below the middle.</summary>
    public static readonly Vector2 SettingsCardPosition = new(0, 230);

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(PopUpSettings.PREFAB_NAME, BuildSettings);
        resources.RegisterTemplate(PopUpInfo.PREFAB_NAME, BuildInfo);
        HangarTemplate.Register(resources);
    }

    /// <summary>A full-canvas pop-up root with its component, a dim backdrop and an empty card of the given size.</summary>
    private static (SceneObject Root, T PopUp, RectTransform Card, Image Backdrop) Shell<T>(string name, Vector2 cardSize, Vector2 cardPosition = default)
        where T : PopUpBase, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>().FillParent();
        UiMotion.Animatable(root);
        var popUp = root.AddComponent<T>();
        UiMotion.AddUIAnimator(root, UiMotion.PopUpIntro(), UiMotion.PopUpOutro());
        var backdrop = UiKit.Backdrop(root.Transform);
        // Laid out on the portrait screen, like the start screen beneath: in a landscape window both shrink alike.
        var card = UiKit.Card(UiKit.PortraitBox(root.Transform, name + " column"), cardPosition, cardSize);
        card.SceneObject.GetComponent<Image>()!.Color = UiKit.PanelOpaque;
        return (root, popUp, card, backdrop);
    }

    private static SceneObject BuildSettings()
    {
        // Raised so the card clears the start screen's START button beneath it: a half-hidden button under a
        // pop-up reads as one more control.
        var (root, popUp, card, backdrop) = Shell<PopUpSettings>("PopUpSettings", new Vector2(880, 840), SettingsCardPosition);
        backdrop.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.None).OnClick.AddListener(popUp.OnClosePressed);
        // Stacked and centred, so the rows the pop-up hides on this device leave no hole.
        card.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildAlignment = UiAlignment.MiddleCentre;
            g.ControlChildWidth = false;
            g.Spacing = 36f;
        });
        var c = card.Transform;
        UiKit.Label(c, "Title", "SETTINGS", Top, Vector2.Zero, new Vector2(760, 130), 92, UiKit.Accent, bold: true);

        var soundRow = Row(c, "Sound row", "SOUND");
        var soundSwitch = Switch(soundRow, popUp.OnSoundTogglePressed);

        var hapticRow = Row(c, "Haptics row", "VIBRATION");
        var hapticSwitch = Switch(hapticRow, popUp.OnHapticTogglePressed);

        var feedback = UiKit.SecondaryButton(c, "Feedback button", "FEEDBACK", Centre, Vector2.Zero, new Vector2(640, 160), popUp.OnEmailPressed);
        var privacy = UiKit.SecondaryButton(c, "Privacy policy button", "PRIVACY POLICY", Centre, Vector2.Zero, new Vector2(640, 160), popUp.OnPrivacyPolicyPressed);

        UiKit.Button(c, "Close button", "CLOSE", Centre, Vector2.Zero, new Vector2(560, 180), popUp.OnClosePressed);

        popUp.m_soundToggle = soundSwitch;
        popUp.m_hapticToggleGroup = hapticRow.SceneObject;
        popUp.m_hapticToggle = hapticSwitch;
        popUp.m_feedbackButton = feedback.SceneObject;
        popUp.m_privacyPolicyButton = privacy.SceneObject;
        return root;
    }

    /// <summary>A settings row: its name on the left; the switch goes on the right.</summary>
    private static Transform Row(Transform card, string name, string caption)
    {
        var row = UiKit.Rect(name, card, Centre, Vector2.Zero, new Vector2(760, 170));
        UiKit.Image(row, new Color(1f, 1f, 1f, 0.05f), cornerRadius: 40);
        var label = UiKit.Label(row.Transform, "Label", caption, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(420, 90), 56,
            UiKit.TextColor, bold: true, align: TextAlign.Left);
        label.RectTransform.Pivot = new Vector2(0f, 0.5f);
        return row.Transform;
    }

    /// <summary>
    /// A sliding switch: the whole row takes the press, its name as much as the track, so a tap on "SOUND" switches
    /// the sound. The track carries the UI animator with "On", "Off", "SlideOn" and "SlideOff"; the knob inside slides.
    /// </summary>
    private static UIAnimator Switch(Transform row, Action onPress)
    {
        row.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.None).OnClick.AddListener(onPress);
        var hit = UiKit.Rect("Switch area", row, new Vector2(1f, 0.5f), new Vector2(-170, 0), new Vector2(340, 170));

        var track = UiKit.Rect("Switch", hit.Transform, new Vector2(0.5f), new Vector2(40, 0), new Vector2(200, 104));
        UiKit.Image(track, UiKit.SwitchOff, cornerRadius: 52).RaycastTarget = false;
        UiMotion.Animatable(track.SceneObject, withGroup: false);
        UiKit.Dot(track.Transform, "Knob", Centre, new Vector2(-UiMotion.SwitchTravel, 0), 86, UiKit.TextColor);
        return UiMotion.AddUIAnimator(track.SceneObject,
            UiMotion.Idle(),
            UiMotion.SwitchHold(PopUpSettings.ANIM_ON, on: true),
            UiMotion.SwitchHold(PopUpSettings.ANIM_OFF, on: false),
            UiMotion.SwitchSlide(PopUpSettings.ANIM_SLIDEON, toOn: true),
            UiMotion.SwitchSlide(PopUpSettings.ANIM_SLIDEOFF, toOn: false));
    }

    private static SceneObject BuildInfo()
    {
        var (root, popUp, card, _) = Shell<PopUpInfo>("PopUpInfo", new Vector2(860, 660));
        var c = card.Transform;
        UiKit.Label(c, "Title", "NOTICE", Top, new Vector2(0, -110), new Vector2(760, 110), 76, UiKit.Accent, bold: true);
        var body = UiKit.Label(c, "Body", PopUpInfo.DEFAULT_BODY_TEXT, Centre, new Vector2(0, 20), new Vector2(740, 220), 48);
        UiKit.Button(c, "Ok button", "OK", Bottom, new Vector2(0, 130), new Vector2(480, 170), popUp.OnOkPressed);
        popUp.m_bodyText = body;
        return root;
    }
}
