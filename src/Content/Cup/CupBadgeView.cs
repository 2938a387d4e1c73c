/*
 * Builds the badge, its caption and the round line on a screen, then fills them from the current
 * cup. Add creates the elements and hands them to the component, whose Start does the first fill;
 * later changes to the cup show only after another call to Refresh.
 */
using System.Globalization;
using System.Numerics;
using HVGameplay;
using Searchlight.Content.Ui;
using Searchlight.Engine;

namespace Searchlight.Content.Cup;

/// <summary>
/// The cup on the start screen: the badge of the last cup won (top left, with the count of cups won) once there is
/// one, and the line naming the cup and round being played.
/// </summary>
public sealed class CupBadgeView : Component
{
    public Image? m_badge;
    public Text? m_badgeCaption;
    public Text? m_roundText;

    public static void Add(Transform screen)
    {
        var badge = UiKit.Rect("Cup badge", screen, new Vector2(0f, 1f), new Vector2(130, -130), new Vector2(150));
        var image = UiKit.Image(badge, Color.White);
        image.RaycastTarget = false;
        var caption = UiKit.Label(badge.Transform, "Cups won", "", new Vector2(0.5f, 0f), new Vector2(0, -30), new Vector2(240, 44), 30, UiKit.Accent, bold: true);
        var round = UiKit.Label(screen, "Cup round", "", new Vector2(0.5f, 1f), new Vector2(0, -550), new Vector2(900, 64), 44, UiKit.Accent, bold: true);
        // The component sits on the screen, not on the badge, because Refresh switches the badge's
        // object off and on.
        screen.SceneObject.AddComponent<CupBadgeView>(v =>
        {
            v.m_badge = image;
            v.m_badgeCaption = caption;
            v.m_roundText = round;
        });
    }

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var cup = CupManager.Current;
        var badge = cup?.GetPlayersCurrentBadge();
        if (m_badge != null)
        {
            m_badge.SceneObject.SetActive(badge != null);
            m_badge.Texture = badge;
        }
        // Without a cup the old caption stays, but it is a child of the badge, which is then
        // hidden.
        if (m_badgeCaption != null && cup != null)
        {
            // The index counts from zero: 0 reads "CUP WON" and 2 reads "3 CUPS WON".
            int won = cup.HighestBeatenIndex + 1;
            m_badgeCaption.Value = won == 1 ? "CUP WON" : string.Format(CultureInfo.InvariantCulture, "{0} CUPS WON", won);
        }
        if (m_roundText != null)
        {
            m_roundText.Value = cup == null ? "" : string.Format(CultureInfo.InvariantCulture, "CUP {0} · ROUND {1} OF {2} · {3} RIVALS",
                cup.CurrentCupIndex + 1, cup.GetCurrentRound(), cup.GetFinalRound(), cup.RoundCompetitors().Count);
        }
    }
}
