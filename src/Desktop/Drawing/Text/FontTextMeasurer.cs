using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing.Text;

/// <summary>
/// Measures interface text with the faces the desktop draws it in: the sum of each character's advance
/// (no kerning, like the drawing), and a line height of <see cref="LineHeightPerEm"/> font sizes. Results depend
/// only on the arguments, so layouts may be cached.
/// </summary>
internal sealed class FontTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public const float LineHeightPerEm = 1.2f;

    /// <summary>Extra advance of faked bold, per unit of font size (one pixel's offset at the usual sizes).</summary>
    public const float FakeBoldAdvancePerEm = 0.04f;

    public FontSet Fonts { get; } = fonts;

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        float width = 0f;
        int count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Fonts.FaceFor(rune.Value, bold).Advance(rune.Value);
            count++;
        }
        if (bold && Fonts.FakesBold && count > 0)
        {
            width += FakeBoldAdvancePerEm;
        }
        return width * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightPerEm;
}
