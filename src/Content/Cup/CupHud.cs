/*
 * Builds the ranking panel and the rival layer once, then leaves the per-frame work to components.
 * The panel's rows go to a ranking widget that fills them, while RankingDock slides the whole
 * panel between two positions. RivalTags waits for the stage's squadron to appear, makes a tag and
 * a marker per rival, and from then on switches tags on and off by what the main camera sees. The
 * markers themselves are handed to the on-screen indicators passed into Add.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Content.Ui;
using Searchlight.Engine;

namespace Searchlight.Content.Cup;

/// <summary>
/// The cup on the game screen: the live ranking at the top (three rows and the player's own row when lower), moved
/// below the suspect card while the card is open; a name tag over each rival helicopter; and a marker at the
/// screen's edge for each rival out of view.
/// </summary>
internal static class CupHud
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    /// <summary>
    /// The row height sets both the spacing of the rows and the panel's height, so the two stay in
    /// step.
    /// </summary>
    private const float RowHeight = 58f;
    private const float Width = 440f;

    public static void Add(Transform screen, OnScreenIndicators? markers, SuspectInfoPanel? panel)
    {
        var tags = UiKit.Fill("Rival tags", screen);
        tags.SceneObject.AddComponent<RivalTags>(r => r.m_markers = markers);

        // The height holds four rows and 16 of padding: 4 × 58 + 16 = 248. The pivot is the middle
        // of the top edge, so x is 24 plus half the width, which leaves a left margin of 24.
        var ranking = UiKit.Rect("Live ranking", screen, TopLeft, new Vector2(24 + Width * 0.5f, -24), new Vector2(Width, 4 * RowHeight + 16), new Vector2(0.5f, 1f));
        UiKit.Image(ranking, UiKit.Panel.WithAlpha(0.78f), cornerRadius: 28).RaycastTarget = false;
        var rows = new RankingCell[3];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = Row(ranking.Transform, i);
        }
        // The fourth slot lies directly under the three ranked rows and is handed over separately,
        // as the widget's extra element.
        var extra = Row(ranking.Transform, 3);
        ranking.SceneObject.AddComponent<RealTimeRankingWidget>(w =>
        {
            w.m_elements = rows;
            w.m_extraElement = extra;
        });
        ranking.SceneObject.AddComponent<RankingDock>(d =>
        {
            // Both resting places derive from the position set above, so moving the panel moves
            // them together; the lower one is 600 further down.
            d.m_panel = panel;
            d.m_top = ranking.AnchoredPosition;
            d.m_belowPanel = ranking.AnchoredPosition + new Vector2(0, -600);
        });
    }

    private static RankingCell Row(Transform parent, int index)
    {
        // The y is the row's centre below the panel's top edge: 8 of padding, half a row, then a
        // full row per index, giving -37 for row 0 and -211 for row 3. Taking 6 off the height
        // leaves a gap between neighbours.
        var row = UiKit.Rect($"Row {index + 1}", parent, new Vector2(0.5f, 1f), new Vector2(0, -8 - RowHeight * 0.5f - index * RowHeight), new Vector2(Width - 16, RowHeight - 6));
        var background = UiKit.Image(row, UiKit.Panel, cornerRadius: 22);
        background.RaycastTarget = false;
        var icon = UiKit.Dot(row.Transform, "Place", new Vector2(0f, 0.5f), new Vector2(30, 0), 40, UiKit.Raised);
        var position = UiKit.Label(icon.Transform, "Number", "", new Vector2(0.5f), new Vector2(0, 1), new Vector2(40), 28, UiKit.Ink, bold: true);
        // Centred at 185 and 250 wide, the name starts at x = 60, just past the place dot, which
        // ends at 50.
        var name = UiKit.Label(row.Transform, "Name", "", new Vector2(0f, 0.5f), new Vector2(60 + 125, 0), new Vector2(250, 44), 32, UiKit.TextColor,
            bold: true, align: TextAlign.Left);
        name.Wrap = false;
        var points = UiKit.Label(row.Transform, "Points", "", new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(120, 44), 30, UiKit.Accent,
            bold: true, align: TextAlign.Right);
        return row.SceneObject.AddComponent<RankingCell>(c =>
        {
            c.m_nameText = name;
            c.m_pointsText = points;
            c.m_positionText = position;
            c.m_background = background;
            c.m_icon = icon;
            c.m_pointsFormat = "{0}";
            c.m_colorLocalPlayerDifferent = true;
            c.m_otherBackgroundColor = new Color(1f, 1f, 1f, 0.05f);
            c.m_playeBackgroundrColor = UiKit.Accent.WithAlpha(0.35f);
            c.m_otherTextColor = UiKit.TextColor;
            c.m_playerTextColor = Color.FromHex("#FFE6B0");
            c.m_firstColor = UiKit.Accent;
            c.m_secondColor = Color.FromHex("#C9D2E3");
            c.m_thirdColor = Color.FromHex("#D9884A");
            c.m_normalColor = UiKit.Muted;
        });
    }
}

/// <summary>Keeps the live ranking at the top, and below the suspect card while the card is on screen.</summary>
public sealed class RankingDock : Component
{
    public SuspectInfoPanel? m_panel;
    public Vector2 m_top;
    public Vector2 m_belowPanel;

    /// <summary>
    /// Running after the frame's updates lets the dock follow a card opened or closed in that same
    /// frame. Without a card the goal is the top position.
    /// </summary>
    protected override void LateUpdate()
    {
        var rect = RectTransform.GetOrAdd(SceneObject);
        var goal = m_panel != null && m_panel.SceneObject.ActiveInHierarchy ? m_belowPanel : m_top;
        // The exponential makes the slide equally fast at any frame rate: a 1/60 s frame covers
        // about 18% of the remaining way. Unscaled time keeps it moving while the game's time is
        // stopped.
        float t = 1f - MathF.Exp(-12f * Time.UnscaledDeltaTime);
        var next = Vector2.Lerp(rect.AnchoredPosition, goal, t);
        // Easing alone only approaches the goal, so within half a unit (0.25 squared) the panel
        // snaps onto it.
        rect.AnchoredPosition = Vector2.DistanceSquared(next, goal) < 0.25f ? goal : next;
    }
}

/// <summary>
/// A name tag over each rival of the stage, following its helicopter on screen (hidden while the helicopter is
/// behind the camera or off screen), and a marker at the screen's edge for each rival, in the rival's colour.
/// </summary>
public sealed class RivalTags : Component
{
    private const float TAG_HEIGHT = 50f;

    public OnScreenIndicators? m_markers;

    // Built once for every rival colour: templates are shared by all worlds of the process.
    private static readonly IReadOnlyDictionary<string, ObjectTemplate> s_markerTemplates =
        RivalSquadron.Paints.Distinct().ToDictionary(p => p, MarkerTemplate);
    private RivalSquadron? m_squadron;
    /// <summary>
    /// Pairs each tag with the helicopter body it follows. Entries are never removed, so the loop
    /// in Update must cope with either side being destroyed.
    /// </summary>
    private readonly List<(SceneObject Tag, Transform Target)> m_tags = new();

    public int TagCount => m_tags.Count;

    protected override void Update()
    {
        // The search repeats each frame until a squadron exists, and starts again if that one is
        // destroyed. Tags are made only in the frame it is found, from the rivals it lists then.
        if (m_squadron == null || m_squadron.IsDestroyed)
        {
            m_squadron = World.FindObjectOfType<RivalSquadron>();
            if (m_squadron != null && m_squadron.Rivals.Count > 0)
            {
                Create(m_squadron);
            }
        }
        var camera = Camera.Main;
        foreach (var (tag, target) in m_tags)
        {
            if (tag.IsDestroyed)
            {
                continue;
            }
            bool visible = false;
            // The target is checked before its position is read; with no camera or a destroyed
            // helicopter, the tag is hidden.
            if (camera != null && !target.SceneObject.IsDestroyed)
            {
                var v = camera.WorldToViewportPoint(target.Position);
                // A positive Z means in front of the camera. The 5% margin keeps a tag up while
                // its helicopter is just past the edge: x = 1.03 still shows, 1.06 does not.
                visible = v.Z > 0f && v.X is > -0.05f and < 1.05f && v.Y is > -0.05f and < 1.05f;
            }
            if (tag.ActiveSelf != visible)
            {
                tag.SetActive(visible);
            }
        }
    }

    private void Create(RivalSquadron squadron)
    {
        for (int i = 0; i < squadron.Rivals.Count; i++)
        {
            var rival = squadron.Rivals[i];
            var body = rival.m_body;
            if (body == null)
            {
                continue;
            }
            // The colour follows the rival's place in the list, wrapping round after the last
            // paint. A rival skipped for having no body still uses up its colour, and the tag's
            // dot and the edge marker share the one chosen here.
            string paint = RivalSquadron.Paints[i % RivalSquadron.Paints.Length];
            string name = RankingCell.DisplayName(rival.m_rank?.Name);
            var tag = UiKit.Rect("Tag " + name, Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(260, TAG_HEIGHT));
            UiKit.Image(tag, UiKit.Panel.WithAlpha(0.75f), cornerRadius: TAG_HEIGHT * 0.5f).RaycastTarget = false;
            UiKit.Dot(tag.Transform, "Colour", new Vector2(0f, 0.5f), new Vector2(26, 0), 22, Color.FromHex(paint));
            var label = UiKit.Label(tag.Transform, "Name", name, new Vector2(0.5f), new Vector2(12, 0), new Vector2(200, 40), 30, UiKit.TextColor, bold: true);
            label.Wrap = false;
            tag.SceneObject.AddComponent<UIFollowWorldSpaceObject>(f =>
            {
                f.SetTarget(body);
                f.m_offset = new Vector2(0f, 80f);
            });
            m_tags.Add((tag.SceneObject, body));
            // This check covers both a missing indicator component and a destroyed one; the tags
            // work without it.
            if (IsAlive(m_markers))
            {
                m_markers!.AddTarget(body.SceneObject, s_markerTemplates[paint]);
            }
        }
    }

    /// <summary>
    /// The factory captures only the colour string and creates its objects when it runs, so the
    /// shared template holds no object of any one world.
    /// </summary>
    private static ObjectTemplate MarkerTemplate(string paint) => new("Rival marker " + paint, () =>
    {
        var marker = new SceneObject("Rival marker");
        var rect = marker.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(80f));
        var arrow = UiKit.Image(rect, Color.FromHex(paint));
        arrow.Texture = Ui.Hud.HudTemplate.ArrowTexture;
        arrow.RaycastTarget = false;
        return marker;
    });
}
