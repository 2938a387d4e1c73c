/*
 * Assembles the game screen's object tree and wires it to its GameScreen component. Build creates
 * that component first, because the reaction buttons call its methods, and fills in its panel and
 * group references last, once those objects exist. Column supplies the boxes that rearrange for
 * landscape, Group the switched-off button sets, and Panel the suspect card. The clue rows are not
 * placed here: the panel receives one row template per severity and a container to hold the rows.
 */
using System.Numerics;
using HVUserInterface;
using Searchlight.Content.Ui.Hud;
using Searchlight.Engine;

namespace Searchlight.Content.Ui;

/// <summary>
/// The game screen: the guidance (the suspect's marker, the card naming its car, the escape warning), the suspect
/// card that slides down from the top (mugshot left, clue rows right) and the three reaction groups at the bottom,
/// each shown by the screen when its moment comes.
/// </summary>
internal static class GameScreenTemplate
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f);

    private const float RowHeight = 74f;

    /// <summary>
    /// The three templates differ only in dot colour; each wraps ClueRow in a lambda, so a change
    /// to the row's layout reaches all of them.
    /// </summary>
    private static readonly ObjectTemplate s_greenRow = new("Clue (green)", () => ClueRow(UiKit.Green));
    private static readonly ObjectTemplate s_yellowRow = new("Clue (yellow)", () => ClueRow(UiKit.Yellow));
    private static readonly ObjectTemplate s_redRow = new("Clue (red)", () => ClueRow(UiKit.Red));

    public static SceneObject Build()
    {
        var root = new SceneObject("GameScreen");
        root.AddComponent<RectTransform>().FillParent();
        root.AddComponent<ScreenMusic>(m => m.m_pickClip = list => list.MusicMain);
        var screen = root.AddComponent<GameScreen>();
        var t = root.Transform;

        SteeringJoystickTemplate.Add(t);
        var markers = HudTemplate.AddMarkerLayer(t);
        // In a landscape window the guidance and the panel stand at the left, the reactions at the right.
        var guidance = Column(t, "Guidance column", Vector2.Zero);
        HudTemplate.AddSuspectCard(guidance);
        HudTemplate.AddEscapeWarning(guidance);
        // The anchors decide where a column goes in landscape: x 0 is left and 1 right, y 0 bottom
        // and 1 top. The panel therefore takes the upper left, the guidance the lower left and the
        // reactions the lower right.
        var panel = Panel(Column(t, "Panel column", new Vector2(0f, 1f)));
        // Needs both the marker layer and the finished panel, so it has to follow them.
        Cup.CupHud.Add(t, markers, panel);

        var reactions = Column(t, "Reactions column", new Vector2(1f, 0f));
        var scanned = Group(reactions, "Scanned reactions", "SUSPECT FOUND · YOUR CALL", captionY: 250);
        // Paired buttons sit at -235 and 235 with a width of 440, which leaves a gap of 470 - 440
        // = 30 and a total width of 910, the same as the sniper button further down.
        UiKit.SecondaryButton(scanned, "Let go button", "LET GO", Bottom, new Vector2(-235, 90), new Vector2(440, 190), Press(screen.Button_LetGo));
        UiKit.Button(scanned, "Send patrol car button", "SEND PATROL CAR", Bottom, new Vector2(235, 90), new Vector2(440, 190), Press(screen.Button_SendPatrolCar));

        var patrol = Group(reactions, "Patrol car reactions", "PATROL CAR ON THE WAY", captionY: 250);
        UiKit.Button(patrol, "Shoot tyres button", "SHOOT TYRES", Bottom, new Vector2(-235, 90), new Vector2(440, 190), Press(screen.Button_ShootTires));
        UiKit.Button(patrol, "Ram button", "RAM", Bottom, new Vector2(235, 90), new Vector2(440, 190), Press(screen.Button_Ram),
            UiKit.Red, UiKit.TextColor);

        // The caption is higher than in the other two groups because this one has a second tier of
        // buttons, with the sniper button above the pair.
        var shootout = Group(reactions, "Shootout reactions", "SUSPECT STOPPED", captionY: 460);
        UiKit.Button(shootout, "Sniper button", "SNIPER", Bottom, new Vector2(0, 300), new Vector2(910, 200), Press(screen.Button_Sniper));
        UiKit.SecondaryButton(shootout, "Another patrol car button", "ANOTHER PATROL CAR", Bottom, new Vector2(-235, 90), new Vector2(440, 170),
            Press(screen.Button_SendPatrolCarShootout));
        UiKit.SecondaryButton(shootout, "Retreat button", "RETREAT", Bottom, new Vector2(235, 90), new Vector2(440, 170), Press(screen.Button_Retreat));

        // The groups are still inactive at this point; these references are how the screen reaches
        // them to switch them on.
        screen.m_infoPanel = panel;
        screen.m_scannedReactions = scanned.SceneObject;
        screen.m_patrolCarReactions = patrol.SceneObject;
        screen.m_shootoutReactions = shootout.SceneObject;
        return root;
    }

    /// <summary>A box that is the whole screen in portrait and a scaled portrait column at one side in landscape.</summary>
    private static Transform Column(Transform parent, string name, Vector2 landscapeAnchor)
    {
        var column = UiKit.Fill(name, parent);
        column.SceneObject.AddComponent<PortraitColumn>(c =>
        {
            c.m_landscapeAnchor = landscapeAnchor;
            c.m_heightShare = 4f / 3f;
        });
        return column.Transform;
    }

    /// <summary>
    /// Wraps a button's action so that the sound is requested first and the choice runs afterwards,
    /// whatever the choice then does to the screen. Every reaction button goes through here; one
    /// wired directly would be silent by comparison.
    /// </summary>
    private static Action Press(Action choice) => () =>
    {
        HVCore.UI.UiSounds.Positive();
        choice();
    };

    /// <summary>A reaction group: switched off until the screen shows it; it grows up from the bottom when it appears.</summary>
    private static Transform Group(Transform parent, string name, string caption, float captionY)
    {
        // The pivot at the bottom centre is what makes the scaling grow upwards: at the starting
        // scale of 0.8 the group is 448 tall instead of 560, with its lower edge in the same
        // place.
        var rect = UiKit.Rect(name, parent, Bottom, new Vector2(0, 60), new Vector2(1000, 560), new Vector2(0.5f, 0f));
        var strip = UiKit.Rect("Caption strip", rect.Transform, Bottom, new Vector2(0, captionY), new Vector2(640, 76));
        UiKit.Image(strip, UiKit.Panel, cornerRadius: 38).RaycastTarget = false;
        UiKit.Label(strip.Transform, "Caption", caption, Centre, Vector2.Zero, new Vector2(600, 60), 36, UiKit.Accent, bold: true);
        rect.SceneObject.AddComponent<PopInOnEnable>(p =>
        {
            p.m_fromScale = 0.8f;
            p.m_duration = 0.35f;
        });
        // Done last, after the pop-in component is attached, so each later activation can trigger
        // it.
        rect.SceneObject.SetActive(false);
        return rect.Transform;
    }

    /// <summary>The suspect card: its root holds the animator and fades; the card inside slides.</summary>
    private static SuspectInfoPanel Panel(Transform parent)
    {
        var root = UiKit.Fill("Suspect panel", parent);
        // Both anchors lie on the parent's top edge, so the card spans from 56 to 600 below it and
        // is 544 tall whatever the screen's height, while its width follows the parent less 72.
        root.SetStretch(new Vector2(0f, 1f), new Vector2(1f, 1f), left: 36, right: 36, top: 56, bottom: -600);
        UiMotion.Animatable(root.SceneObject);
        var helper = UiMotion.AddHelper(root.SceneObject, UiMotion.Idle(), UiMotion.PanelOpen(), UiMotion.PanelClose());

        var card = UiKit.Fill("Card", root.Transform);
        UiKit.Image(card, UiKit.Panel, cornerRadius: 44);
        var header = UiKit.Rect("Header", card.Transform, new Vector2(0f, 1f), new Vector2(40, -50), new Vector2(900, 60), new Vector2(0f, 0.5f));
        UiKit.Dot(header.Transform, "Beacon", new Vector2(0f, 0.5f), new Vector2(18, 0), 26, UiKit.Red);
        UiKit.Label(header.Transform, "Title", "SUSPECT IDENTIFIED", new Vector2(0f, 0.5f), new Vector2(384, 0), new Vector2(640, 60), 40,
            UiKit.Accent, bold: true, align: TextAlign.Left);

        var frame = UiKit.Rect("Mugshot frame", card.Transform, new Vector2(0f, 0f), new Vector2(40, 36), new Vector2(348, 432), Vector2.Zero);
        UiKit.Image(frame, UiKit.Accent, cornerRadius: 20).RaycastTarget = false;
        // Smaller than the frame by 16 in each direction and centred, so 8 units of the accent
        // colour show as a border round the photo.
        var shot = UiKit.Rect("Mugshot", frame.Transform, Centre, Vector2.Zero, new Vector2(332, 416));
        var mugshot = UiKit.Image(shot, UiKit.TextColor);
        mugshot.PreserveAspect = true;
        mugshot.RaycastTarget = false;

        // Starts 32 to the right of the mugshot frame, which ends at 40 + 348 = 388, and reaches
        // from 104 below the card's top to its bottom edge. Rows are 74 tall with 12 between them,
        // so five take 418 of the 440 available and a sixth would run past the card.
        var rows = UiKit.Rect("Clues", card.Transform, new Vector2(0f, 1f), new Vector2(420, -104), new Vector2(546, 440), new Vector2(0f, 1f));
        rows.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 12f;
            g.ControlChildWidth = true;
        });

        return root.SceneObject.AddComponent<SuspectInfoPanel>(p =>
        {
            p.m_animator = helper;
            p.m_mugshot = mugshot;
            p.m_optionContainer = rows.SceneObject;
            // Pairs each severity with its row template; a newly added severity would need its own
            // entry here.
            p.m_optionPrefabs =
            [
                new SuspectInfoPanel.OptionPrefabs { severity = OptionSeverity.GREEN, prefab = s_greenRow },
                new SuspectInfoPanel.OptionPrefabs { severity = OptionSeverity.YELLOW, prefab = s_yellowRow },
                new SuspectInfoPanel.OptionPrefabs { severity = OptionSeverity.RED, prefab = s_redRow },
            ];
        });
    }

    /// <summary>One clue: a coloured dot and the text, on a slightly raised strip.</summary>
    private static SceneObject ClueRow(Color dot)
    {
        // Reading from the left, the dot covers 21 to 55 and the text runs from 76 to 532, inside
        // a row of 546. That width equals the clue container's, so the two should be changed
        // together.
        var row = new SceneObject("Clue");
        var rect = row.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(546, RowHeight));
        UiKit.Image(rect, new Color(1f, 1f, 1f, 0.06f), cornerRadius: 22).RaycastTarget = false;
        UiKit.Dot(row.Transform, "Dot", new Vector2(0f, 0.5f), new Vector2(38, 0), 34, dot);
        var text = UiKit.Label(row.Transform, "Text", "", new Vector2(0f, 0.5f), new Vector2(76, 0), new Vector2(456, 64), 40,
            UiKit.TextColor, align: TextAlign.Left);
        // Anchors the text by its left edge, so clues of different lengths all begin at the same
        // x.
        text.RectTransform.Pivot = new Vector2(0f, 0.5f);
        row.AddComponent<SuspectInfoOption>(o => o.m_optionText = text);
        return row;
    }
}
