/*
 * Build creates the scene's object, and Awake offers its component to the tournament manager,
 * which passes the round's data in through the two Handle methods. Only HandlePlayerObject draws:
 * it takes the outcome and standings from CupManager's last result, and BuildPanel lays them out
 * under the text from Headline. The panel hangs under the result screen's column or the canvas,
 * not under this area's own object, so m_panel is kept to remove it by hand.
 */
using System.Globalization;
using System.Numerics;
using HVGameplay;
using HVUserInterface;
using Searchlight.Content.Ui;
using Searchlight.Engine;

namespace Searchlight.Content.Cup;

/// <summary>
/// The results area of a cup round, loaded as its own scenario after the round: a panel at the top of the screen,
/// above the result card, with the round's outcome and the standings (the player's row lit, the rivals that drop
/// out marked). The panel goes when the area is unloaded.
/// </summary>
public sealed class CupResultsArea : Component, ITournamentResultsArea<CupStanding>
{
    /// <summary>
    /// Anchor at the parent's top centre; offsets from it are negative to go down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private const float RowHeight = 50f;

    private IReadOnlyList<CupStanding> m_rivals = [];
    private SceneObject? m_panel;

    public SceneObject? Panel => m_panel;

    /// <summary>The scene's one object; its scene root lets the scene handler unload the area with its scenario.</summary>
    public static void Build()
    {
        var area = new SceneObject("Cup results area");
        area.AddComponent<SceneRoot>();
        area.AddComponent<CupResultsArea>();
    }

    /// <summary>
    /// With no tournament manager nothing is registered and no panel is asked for.
    /// </summary>
    protected override void Awake() => TournamentManagerBase.Instance?.SetResultsArea<ITournamentResultsArea<CupStanding>>(this);

    protected override void OnDestroy()
    {
        // The panel's parent lies outside this object, so destroying the area alone would leave it
        // on screen. It may already have gone with that parent, hence the IsDestroyed check.
        if (m_panel != null && !m_panel.IsDestroyed)
        {
            SceneObject.Destroy(m_panel);
        }
    }

    public void HandleNonPlayerObjects(IReadOnlyList<CupStanding> objects) => m_rivals = objects;

    public void HandlePlayerObject(CupStanding player)
    {
        var result = CupManager.Current?.LastResult;
        var canvas = ScreenManager.Exist ? ScreenManager.Instance!.GetCanvas() : null;
        // Without a finished round or a canvas there is nothing to draw, and a panel from an
        // earlier call is left as it is.
        if (result == null || canvas == null)
        {
            return;
        }
        // A repeated call replaces the panel; otherwise two would lie on top of each other.
        if (m_panel != null && !m_panel.IsDestroyed)
        {
            SceneObject.Destroy(m_panel);
        }
        // Inside the result screen's layout box when it has one, so in a landscape window the standings shrink and
        // stand with the card instead of over it.
        var screen = ScreenManager.Instance!.GetCurrentScreen();
        var box = screen?.SceneObject.GetComponentInChildren<PortraitColumn>()?.Transform ?? canvas.Transform;
        m_panel = BuildPanel(box, result).SceneObject;
    }

    /// <summary>
    /// Depends on the result alone. Round 2 of 3 survived gives "ROUND 2 OF 3 · THROUGH"; an
    /// outcome not listed reads as a lost round.
    /// </summary>
    public static string Headline(CupRoundResult result) => result.Outcome switch
    {
        CupOutcome.CupWon => "CUP WON!",
        CupOutcome.Through => string.Format(CultureInfo.InvariantCulture, "ROUND {0} OF {1} · THROUGH", result.Round, result.FinalRound),
        CupOutcome.Eliminated => "KNOCKED OUT · A NEW CUP BEGINS",
        _ => "ROUND LOST · A NEW CUP BEGINS",
    };

    private static RectTransform BuildPanel(Transform parent, CupRoundResult result)
    {
        var rows = result.Standings;
        // 110 units for the headline and margins plus 50 a row: four rows make 310. The centre
        // then sits at -24 - 155 = -179, so the top edge stays 24 below the parent's top whatever
        // the row count.
        float height = 110f + rows.Count * RowHeight;
        var panel = UiKit.Rect("Cup results", parent, Top, new Vector2(0, -24 - height * 0.5f), new Vector2(940, height));
        panel.Transform.SetAsLastSibling();
        // Not a raycast target, so the panel does not catch presses meant for the screen it
        // overlaps.
        UiKit.Image(panel, UiKit.Panel, cornerRadius: 40).RaycastTarget = false;
        var colour = result.Outcome switch
        {
            CupOutcome.CupWon => UiKit.Accent,
            CupOutcome.Through => UiKit.Green,
            _ => UiKit.Red,
        };
        var headline = UiKit.Label(panel.Transform, "Headline", Headline(result), Top, new Vector2(0, -50), new Vector2(880, 64), 46, colour, bold: true);
        headline.SceneObject.AddComponent<PopInOnEnable>();
        if (result.Outcome == CupOutcome.CupWon)
        {
            var badge = UiKit.Rect("Badge", panel.Transform, new Vector2(1f, 1f), new Vector2(-70, -50), new Vector2(84));
            var image = UiKit.Image(badge, Color.White);
            image.Texture = TournamentManagerBase.Instance?.GetTournamentBadgeSprite(result.CupIndex);
            image.RaycastTarget = false;
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var s = rows[i];
            // Matched by name, so names in the result must agree with those in the standings. The
            // player's row is never marked; the headline carries that news.
            bool out_ = result.Eliminated.Contains(s.Name) && !s.IsPlayer;
            // Row centres step down by 50 from -110: the third row is at -210. Rows are 44 high,
            // which leaves a gap of 6.
            float y = -110 - i * RowHeight;
            var row = UiKit.Rect($"Row {i + 1}", panel.Transform, Top, new Vector2(0, y), new Vector2(860, RowHeight - 6));
            UiKit.Image(row, s.IsPlayer ? UiKit.Accent.WithAlpha(0.9f) : new Color(1f, 1f, 1f, 0.06f), cornerRadius: 20).RaycastTarget = false;
            // The player's row is tested first because its bright fill needs its own text colour.
            var ink = s.IsPlayer ? UiKit.Ink : out_ ? UiKit.Muted : UiKit.TextColor;
            UiKit.Label(row.Transform, "Place", (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(60, 40), 34, ink, bold: true);
            var name = UiKit.Label(row.Transform, "Name", RankingCell.DisplayName(s.Name), new Vector2(0f, 0.5f), new Vector2(362, 0), new Vector2(460, 40), 34, ink,
                bold: s.IsPlayer, align: TextAlign.Left);
            name.Wrap = false;
            // A negative id means no badge. The name keeps its place either way: its left edge is
            // 362 - 230 = 132, clear of the badge, which ends at 118.
            if (s.BadgeId >= 0)
            {
                var badge = UiKit.Rect("Badge", row.Transform, new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(36));
                var image = UiKit.Image(badge, Color.White);
                image.Texture = TournamentManagerBase.Instance?.GetTournamentBadgeSprite(s.BadgeId);
                image.RaycastTarget = false;
            }
            UiKit.Label(row.Transform, "Points", s.Points.ToString(CultureInfo.InvariantCulture), new Vector2(1f, 0.5f), new Vector2(-200, 0), new Vector2(140, 40), 34, ink,
                bold: true, align: TextAlign.Right);
            if (out_)
            {
                UiKit.Label(row.Transform, "Out", "OUT", new Vector2(1f, 0.5f), new Vector2(-60, 0), new Vector2(100, 40), 30, UiKit.Red, bold: true);
            }
        }
        return panel;
    }
}
