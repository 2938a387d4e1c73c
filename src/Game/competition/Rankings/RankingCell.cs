/*
 * Turns one ranked participant into a visible leaderboard row. A leaderboard calls Init with the
 * participant and its index in the sorted list, and Init passes the name through DisplayName
 * before writing texts and colours. The row keeps no reference to the participant, so later
 * changes of points or place show only after another Init. Each target component may be null, and
 * its step is then skipped.
 */
using System.Globalization;
using System.Text;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>One row of a leaderboard: position, name, optional points, a background and an icon coloured by place.</summary>
public sealed class RankingCell : Component
{
    public Text? m_nameText;
    public Text? m_pointsText;
    public Text? m_positionText;
    public Image? m_background;
    public Image? m_icon;
    public string m_pointsFormat = "{0}pts";
    public int m_fontSizeChangePerPosition;
    public bool m_colorLocalPlayerDifferent;
    public Color m_otherBackgroundColor = new(0f, 0f, 0f, 1f);
    public Color m_playeBackgroundrColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_otherTextColor = new(0f, 0f, 0f, 1f);
    public Color m_playerTextColor = new(0.5f, 0.5f, 0.5f, 1f);
    public bool m_colorWinningPositions = true;
    public Color m_firstColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color m_secondColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_thirdColor = new(1f, 0f, 1f, 1f);
    public Color m_normalColor = new(0f, 0f, 0f, 1f);

    /// <summary>Fills the row with <paramref name="player"/> at the 0-based <paramref name="position"/> (shown counting from 1).</summary>
    public void Init(RankedPlayer player, int position)
    {
        if (m_nameText != null)
        {
            m_nameText.Value = DisplayName(player.Name);
        }
        if (m_pointsText != null)
        {
            // The points are already text when they reach the format, so a numeric specifier such
            // as {0:N0} in m_pointsFormat has no effect.
            m_pointsText.Value = string.Format(CultureInfo.InvariantCulture, m_pointsFormat, player.Points.ToString(CultureInfo.InvariantCulture));
        }
        if (m_colorLocalPlayerDifferent)
        {
            if (m_background != null)
            {
                // Both cases write a colour because a live leaderboard refills the same row with
                // different participants.
                m_background.Color = player.IsPlayer ? m_playeBackgroundrColor : m_otherBackgroundColor;
            }
            if (m_nameText != null)
            {
                m_nameText.Color = player.IsPlayer ? m_playerTextColor : m_otherTextColor;
            }
        }
        if (m_positionText != null)
        {
            m_positionText.Value = (position + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (m_nameText != null)
        {
            // Counted from FontSize, not from the previous maximum: with a change of 2, position 3
            // gives FontSize minus 6, and a negative change enlarges lower rows.
            m_nameText.MaxFontSize = m_nameText.FontSize - position * m_fontSizeChangePerPosition;
        }
        if (m_colorWinningPositions && m_icon != null)
        {
            m_icon.Color = position switch
            {
                0 => m_firstColor,
                1 => m_secondColor,
                2 => m_thirdColor,
                _ => m_normalColor,
            };
        }
    }

    /// <summary>
    /// A name as a row can show it: control characters dropped, surrounding space trimmed, at most
    /// <see cref="MAX_NAME_LENGTH"/> characters (whole characters, never half of a pair), and "?" for nothing left.
    /// </summary>
    public static string DisplayName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "?";
        }
        // Capacity allows two chars per rune, since one outside the basic plane takes a surrogate
        // pair.
        var kept = new System.Text.StringBuilder(Math.Min(name.Length, MAX_NAME_LENGTH * 2));
        int count = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            // Skipped before counting, so these invisible code points use up none of the 16
            // places.
            if (Rune.IsControl(rune) || rune.Value is 0x200B or 0x200E or 0x200F or 0x202A or 0x202B or 0x202C or 0x202D or 0x202E or 0xFEFF)
            {
                continue;
            }
            if (count == MAX_NAME_LENGTH)
            {
                break;
            }
            kept.Append(rune.ToString());
            count++;
        }
        // Trimming follows the cut, so outer spaces do count: three leading spaces and twenty
        // letters show thirteen letters.
        string shown = kept.ToString().Trim();
        return shown.Length == 0 ? "?" : shown;
    }

    public const int MAX_NAME_LENGTH = 16;
}
