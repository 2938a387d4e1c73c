namespace Searchlight.Desktop.Drawing.Text;

/// <summary>
/// The faces text is set in: a regular Latin face, a bold one when the system has it, and a fallback that
/// covers CJK. Each character is taken from the first face that has it (bold, or regular, then the fallback),
/// the same choice for measuring and for drawing.
/// </summary>
internal sealed class FontSet
{
    private FontSet(FontFace regular, FontFace? bold, FontFace? fallback)
    {
        Regular = regular;
        Bold = bold;
        Fallback = fallback;
    }

    public FontFace Regular { get; }
    public FontFace? Bold { get; }
    public FontFace? Fallback { get; }

    /// <summary>The system's fonts, or null when no TrueType font is found.</summary>
    public static FontSet? FromSystem() =>
        From(FontLocator.Latin(), FontLocator.LatinBold(), FontLocator.Cjk());

    public static FontSet? From(string? regular, string? bold, string? fallback)
    {
        var face = FontFace.TryLoad(regular);
        if (face == null)
        {
            return null;
        }
        face.Preload(TextPainter.LatinCodepoints());
        var boldFace = FontFace.TryLoad(bold);
        boldFace?.Preload(TextPainter.LatinCodepoints());
        return new FontSet(face, boldFace, FontFace.TryLoad(fallback));
    }

    /// <summary>The face that draws <paramref name="codepoint"/>; the regular face when none has it.</summary>
    public FontFace FaceFor(int codepoint, bool bold)
    {
        var main = bold && Bold != null ? Bold : Regular;
        if (main.Has(codepoint) || IsBlank(codepoint))
        {
            return main;
        }
        if (Fallback != null && Fallback.Has(codepoint))
        {
            return Fallback;
        }
        return Regular.Has(codepoint) ? Regular : main;
    }

    /// <summary>True when drawing bold must be faked (no bold face): glyphs are drawn twice, a little apart.</summary>
    public bool FakesBold => Bold == null;

    private static bool IsBlank(int codepoint) => codepoint is '\t' or '\u00A0' or '\u200B';
}
