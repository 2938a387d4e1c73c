namespace Searchlight.Engine;

/// <summary>One laid-out line: its text, its left edge and top in the text's rectangle space, and its width.</summary>
public readonly record struct TextLine(string Text, float X, float Top, float Width);

/// <summary>The result of laying out a text in a rectangle: the font size used and the lines.</summary>
public sealed record TextLayout(float FontSize, float LineHeight, IReadOnlyList<TextLine> Lines)
{
    /// <summary>Height of all lines together.</summary>
    public float Height => Lines.Count * LineHeight;

    /// <summary>Width of the widest line.</summary>
    public float Width => Lines.Count == 0 ? 0f : Lines.Max(l => l.Width);

    /// <summary>
    /// Splits the text into lines (at line breaks, and with <paramref name="wrap"/> between words wherever a
    /// line would grow wider than <paramref name="maxWidth"/>; a single word wider than that is split between
    /// characters).
    /// </summary>
    internal static List<string> BreakLines(string text, float maxWidth, float fontSize, bool bold, bool wrap, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length == 0 || measurer.MeasureWidth(candidate, fontSize, bold) <= maxWidth)
                {
                    current = candidate;
                }
                else
                {
                    lines.Add(current);
                    current = word;
                }
                // A word too long for a line on its own is cut where it overflows.
                while (current.Length > 1 && measurer.MeasureWidth(current, fontSize, bold) > maxWidth)
                {
                    int fit = FitCharacters(current, maxWidth, fontSize, bold, measurer);
                    lines.Add(current[..fit]);
                    current = current[fit..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    private static int FitCharacters(string s, float maxWidth, float fontSize, bool bold, ITextMeasurer measurer)
    {
        int fit = 1;
        while (fit < s.Length && measurer.MeasureWidth(s[..(fit + 1)], fontSize, bold) <= maxWidth)
        {
            fit++;
        }
        return fit;
    }
}
