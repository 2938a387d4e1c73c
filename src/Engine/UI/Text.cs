namespace Searchlight.Engine;

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// A text drawn in its rectangle: lines broken at line breaks and, with <see cref="Wrap"/>, between words to fit
/// the width; aligned horizontally and vertically; with <see cref="AutoSize"/> the font size is the largest
/// whole size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> at which every line fits the
/// rectangle (the minimum when none does). Sizes are interface units; text that does not fit overflows.
/// Laid out with the world's text measurer (<see cref="UiContext.TextMeasurer"/>), again only when something
/// that changes the result changes.
/// </summary>
public sealed class Text : Graphic
{
    private LayoutKey m_cachedKey;
    private TextLayout? m_cached;
    private readonly List<UiTextCommand> m_lineCommands = new();
    private string m_value = string.Empty;

    /// <summary>The string shown; null shows nothing.</summary>
    public string Value
    {
        get => m_value;
        set => m_value = value ?? string.Empty;
    }

    /// <summary>Font size in interface units (used when <see cref="AutoSize"/> is off).</summary>
    public float FontSize { get; set; } = 48f;

    public bool Bold { get; set; }

    public TextAlign Alignment { get; set; } = TextAlign.Centre;

    public TextVerticalAlign VerticalAlignment { get; set; } = TextVerticalAlign.Middle;

    /// <summary>Break lines between words to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Pick the font size between the minimum and maximum that fits the rectangle.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public float MaxFontSize { get; set; } = 72f;

    /// <summary>Multiplies the measurer's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The height the text needs at its rectangle's width: at <see cref="FontSize"/>, or at the maximum size when auto-sizing.</summary>
    public float PreferredHeight
    {
        get => PreferredHeightAt(RectTransform.Size.X);
    }

    /// <summary>The width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var measurer = UiContext.Of(World).TextMeasurer;
            float size = AutoSize ? MaxFontSize : FontSize;
            return TextLayout.BreakLines(Value, float.PositiveInfinity, size, Bold, wrap: false, measurer)
                .Max(l => measurer.MeasureWidth(l, size, Bold));
        }
    }

    /// <summary>The layout in the current rectangle (in its own space, origin at the pivot).</summary>
    public TextLayout Layout => LayoutIn(RectTransform.Rect);

    // Code that fills in labels by the property name "text" finds this one.
#pragma warning disable IDE1006, IDE0051
    private string text
    {
        get => Value;
        set => Value = value;
    }
#pragma warning restore IDE1006, IDE0051

    internal float PreferredHeightAt(float width)
    {
        var measurer = UiContext.Of(World).TextMeasurer;
        float size = AutoSize ? MaxFontSize : FontSize;
        var lines = TextLayout.BreakLines(Value, width, size, Bold, Wrap, measurer);
        return lines.Count * measurer.LineHeight(size) * LineSpacing;
    }

    internal TextLayout LayoutIn(UiRect rect)
    {
        var measurer = UiContext.Of(World).TextMeasurer;
        var key = new LayoutKey(Value, FontSize, Bold, Alignment, VerticalAlignment, Wrap, AutoSize, MinFontSize, MaxFontSize, LineSpacing, rect, measurer);
        if (m_cached != null && key == m_cachedKey)
        {
            return m_cached;
        }
        float size = AutoSize ? FitSize(rect, measurer) : FontSize;
        m_cached = Arrange(rect, size, measurer);
        m_cachedKey = key;
        return m_cached;
    }

    internal override void AddDrawCommands(in CanvasWalk.Node node, Color color, List<UiDrawCommand> commands)
    {
        var layout = LayoutIn(node.Frame.Rect);
        var lines = layout.Lines;
        int drawn = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0)
            {
                continue;
            }
            var box = new UiRect(line.X, line.Top - layout.LineHeight, line.Width, layout.LineHeight);
            var quad = CanvasWalk.ToQuad(node.DrawToScreen, box, out float scale);
            commands.Add(LineCommand(drawn++, line.Text, quad, layout.FontSize * scale, color));
        }
    }

    // Each line's command is kept and rewritten each frame the text is drawn (see UiDrawCommand); those of lines
    // the text no longer has stay for when it has them again.
    private UiTextCommand LineCommand(int index, string text, UiQuad quad, float fontSize, Color color)
    {
        if (index == m_lineCommands.Count)
        {
            m_lineCommands.Add(new UiTextCommand(SceneObject));
        }
        return m_lineCommands[index].Set(text, quad, fontSize, Bold, color);
    }

    private float FitSize(UiRect rect, ITextMeasurer measurer)
    {
        int lo = (int)MathF.Ceiling(MathF.Min(MinFontSize, MaxFontSize));
        int hi = (int)MathF.Floor(MaxFontSize);
        if (!Fits(rect, lo, measurer))
        {
            return lo;
        }
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(rect, mid, measurer))
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    private bool Fits(UiRect rect, float size, ITextMeasurer measurer)
    {
        var lines = TextLayout.BreakLines(Value, rect.Width, size, Bold, Wrap, measurer);
        if (lines.Count * measurer.LineHeight(size) * LineSpacing > rect.Height + 1e-3f)
        {
            return false;
        }
        return lines.All(l => measurer.MeasureWidth(l, size, Bold) <= rect.Width + 1e-3f);
    }

    private TextLayout Arrange(UiRect rect, float size, ITextMeasurer measurer)
    {
        float lineHeight = measurer.LineHeight(size) * LineSpacing;
        var raw = TextLayout.BreakLines(Value, rect.Width, size, Bold, Wrap, measurer);
        float blockHeight = raw.Count * lineHeight;
        float top = VerticalAlignment switch
        {
            TextVerticalAlign.Top => rect.YMax,
            TextVerticalAlign.Bottom => rect.YMin + blockHeight,
            _ => rect.Center.Y + blockHeight * 0.5f,
        };
        float h = Alignment switch { TextAlign.Left => 0f, TextAlign.Right => 1f, _ => 0.5f };
        var lines = new List<TextLine>(raw.Count);
        for (int i = 0; i < raw.Count; i++)
        {
            float width = measurer.MeasureWidth(raw[i], size, Bold);
            lines.Add(new TextLine(raw[i], rect.X + (rect.Width - width) * h, top - i * lineHeight, width));
        }
        return new TextLayout(size, lineHeight, lines);
    }

    private readonly record struct LayoutKey(
        string Value, float FontSize, bool Bold, TextAlign Alignment, TextVerticalAlign Vertical, bool Wrap, bool AutoSize,
        float Min, float Max, float LineSpacing, UiRect Rect, ITextMeasurer Measurer);
}
