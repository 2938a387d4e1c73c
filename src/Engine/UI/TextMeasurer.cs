namespace Searchlight.Engine;

/// <summary>
/// Measures text for layout, in the units of the font size given (interface units when texts lay out).
/// The desktop host implements it with its real font; tests use <see cref="FixedAdvanceTextMeasurer"/>.
/// Results must depend only on the arguments, so layouts can be cached.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of one line of text (no line breaks in it).</summary>
    float MeasureWidth(string text, float fontSize, bool bold);

    /// <summary>The distance from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Every character advances the same fraction of the font size: plain numbers for tests and hosts without a font.</summary>
public sealed class FixedAdvanceTextMeasurer(float advancePerEm = 0.5f, float lineHeightPerEm = 1.2f, float boldAdvancePerEm = 0.55f) : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? boldAdvancePerEm : advancePerEm);

    public float LineHeight(float fontSize) => fontSize * lineHeightPerEm;
}
