/*
 * Checks how a text component breaks, aligns, sizes and draws its string. The tests build a fresh
 * headless world, add one label through the shared helper, and read back its layout, preferred
 * sizes, value or draw commands. The expected numbers rest on a fixed advance of half an em per
 * character and 1.2 em per line, so 20 by 48 units at the helper's size of 40.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.UI;

public class TextTests
{
    private static Text Label(UiFixture ui, string value, Vector2 size, Action<Text>? configure = null)
    {
        var rect = UiFixture.Rect("Label", ui.Canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        return rect.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = 40;
            // Runs last, so a test can override the value and font size set above.
            configure?.Invoke(t);
        });
    }

    [Theory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top, -100, 100, -100, 52)]
    [InlineData(TextAlign.Centre, TextVerticalAlign.Middle, -90, 48, -90, 0)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Bottom, -80, -4, -80, -52)]
    public void Wrapped_lines_are_aligned_in_the_rectangle(TextAlign h, TextVerticalAlign v, float x0, float top0, float x1, float top1)
    {
        var ui = new UiFixture();
        var text = Label(ui, "the quick brown fox", new Vector2(200, 200), t =>
        {
            t.Alignment = h;
            t.VerticalAlignment = v;
        });

        var layout = text.Layout;

        Assert.Equal(["the quick", "brown fox"], layout.Lines.Select(l => l.Text));
        Assert.Equal(new TextLine("the quick", x0, top0, 180), layout.Lines[0]);
        Assert.Equal(new TextLine("brown fox", x1, top1, 180), layout.Lines[1]);
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_split_and_long_words_are_cut_when_wrapping()
    {
        var ui = new UiFixture();
        var text = Label(ui, "the quick brown fox\njumps", new Vector2(200, 200), t => t.Wrap = false);
        Assert.Equal(["the quick brown fox", "jumps"], text.Layout.Lines.Select(l => l.Text));

        // The width of 200 holds ten characters of 20 units, so a word without spaces is cut after
        // the tenth.
        text.Wrap = true;
        text.Value = "abcdefghijklmn";
        Assert.Equal(["abcdefghij", "klmn"], text.Layout.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Ten characters on one line need 5 × size in width, so 300 gives 60. Wrapped at 150 they take
    /// two lines of 1.2 × size: 41 needs 98.4 of the 100, 42 would need 100.8. In the 20-unit box
    /// only size 4 would fit, so the minimum of 10 wins.
    /// </summary>
    [Theory]
    [InlineData(false, 300, 100, 60)]
    [InlineData(true, 300, 100, 60)]
    [InlineData(true, 150, 100, 41)]
    [InlineData(false, 150, 100, 30)]
    [InlineData(false, 20, 20, 10)]
    public void Auto_size_picks_the_largest_whole_size_that_fits(bool wrap, float width, float height, float expected)
    {
        var ui = new UiFixture();
        var text = Label(ui, "abcdefghij", new Vector2(width, height), t =>
        {
            t.Wrap = wrap;
            t.AutoSize = true;
            t.MinFontSize = 10;
            t.MaxFontSize = 80;
        });

        Assert.Equal(expected, text.Layout.FontSize);
    }

    [Fact]
    public void Text_commands_are_one_per_line_in_pixels_with_the_font_size_in_pixels()
    {
        var ui = new UiFixture(540, 960);
        var text = Label(ui, "the quick brown fox", new Vector2(200, 200), t =>
        {
            t.Bold = true;
            t.Color = Color.Yellow;
        });
        // Bold gets the regular advance, which keeps the breaks. At half the reference resolution
        // a line is then 90 by 24 pixels.
        UiContext.Of(ui.Host.World).TextMeasurer = new FixedAdvanceTextMeasurer(0.5f, 1.2f, boldAdvancePerEm: 0.5f);

        var lines = CanvasDrawList.Build(ui.Canvas).Cast<UiTextCommand>().ToList();

        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal((20f, true, Color.Yellow), (l.FontSize, l.Bold, l.Color)));
        UiAssert.Near(new UiRect(270 - 45, 480, 90, 24), lines[0].Quad.Rect);
        UiAssert.Near(new UiRect(270 - 45, 456, 90, 24), lines[1].Quad.Rect);
        Assert.Same(text.SceneObject, lines[0].Source);
    }

    [Fact]
    public void Preferred_sizes_measure_the_text_at_the_rectangle_width()
    {
        var ui = new UiFixture();
        var text = Label(ui, "the quick brown fox", new Vector2(200, 200));

        Assert.Equal(2 * 48f, text.PreferredHeight, 3);
        // The width is that of the unwrapped text, 19 characters, even though the rectangle is
        // only 200 wide.
        Assert.Equal(19 * 20f, text.PreferredWidth, 3);
    }

    [Fact]
    public void Labels_can_be_written_through_a_property_named_text()
    {
        var ui = new UiFixture();
        var label = Label(ui, "0", new Vector2(100, 100));
        var property = typeof(Text).GetProperty("text", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);

        property!.SetValue(label, "$1,500");

        Assert.Equal("$1,500", label.Value);
    }
}
