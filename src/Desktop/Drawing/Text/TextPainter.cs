using System.Numerics;
using Raylib_cs;

namespace Searchlight.Desktop.Drawing.Text;

/// <summary>
/// Draws lines of text with the <see cref="FontSet"/>: each face is rasterised at the whole pixel size asked
/// for once that size has lasted a few frames (<see cref="AtlasSizePicker"/>) and glyphs are placed on whole
/// pixels, so interface text stays sharp. Pen positions come from the
/// same advances the <see cref="FontTextMeasurer"/> adds up, so a drawn line is exactly as wide as it was measured.
/// Screen coordinates here are Raylib's: pixels from the top left.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    public const int MinPixelSize = 4;
    public const int MaxPixelSize = 240;

    private readonly Dictionary<(FontFace Face, int Size), GlyphAtlas> m_atlases = new();
    private readonly int[] m_startCodepoints;
    private readonly AtlasSizePicker m_sizes = new();
    private readonly Func<int, bool> m_hasAtlasOfPickedFace;
    private FontFace? m_pickedFace;

    public TextPainter(FontSet fonts)
    {
        Fonts = fonts;
        m_startCodepoints = AtlasStartCodepoints();
        m_hasAtlasOfPickedFace = size => m_atlases.ContainsKey((m_pickedFace!, size));
    }

    public FontSet Fonts { get; }

    /// <summary>Call once per drawn frame, before any text.</summary>
    public void BeginFrame() => m_sizes.BeginFrame();

    public int AtlasCount => m_atlases.Count;

    // One question for the picker, made once, about the face set just before: text whose size changes every frame
    // (a title popping in) asks on every line.
    private int PickAtlasSize(FontFace regular, int wanted)
    {
        m_pickedFace = regular;
        return m_sizes.Pick(wanted, m_hasAtlasOfPickedFace);
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its cell's top left at <paramref name="topLeft"/>, glyphs
    /// <paramref name="size"/> pixels tall, turned by <paramref name="degrees"/> (counter-clockwise on screen)
    /// about <paramref name="pivot"/>.
    /// </summary>
    public void DrawLine(string text, Vector2 topLeft, float size, bool bold, Raylib_cs.Color color, float degrees = 0f, Vector2 pivot = default)
    {
        if (size <= 0.5f || text.Length == 0)
        {
            return;
        }
        int wanted = Math.Clamp((int)MathF.Round(size), MinPixelSize, MaxPixelSize);
        var regular = Fonts.FaceFor('A', bold);
        // The usual case, asked first.
        int atlasSize = m_atlases.ContainsKey((regular, wanted)) ? wanted : PickAtlasSize(regular, wanted);
        float scale = size / atlasSize;
        bool upright = degrees == 0f;
        bool fakeBold = bold && Fonts.FakesBold;
        float boldOffset = MathF.Max(1f, size / 24f);
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        float pen = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            var face = Fonts.FaceFor(cp, bold);
            float advance = face.Advance(cp) * size;
            if (cp != ' ')
            {
                var atlas = Atlas(face, atlasSize);
                if (atlas.TryGetGlyph(cp, out int index))
                {
                    DrawGlyph(atlas, index, pen, topLeft.Y, scale, upright, sin, cos, pivot, color);
                    if (fakeBold)
                    {
                        DrawGlyph(atlas, index, pen + boldOffset, topLeft.Y, scale, upright, sin, cos, pivot, color);
                    }
                }
            }
            pen += advance;
        }
    }

    private static unsafe void DrawGlyph(GlyphAtlas atlas, int index, float penX, float top, float scale, bool upright,
        float sin, float cos, Vector2 pivot, Raylib_cs.Color color)
    {
        var font = atlas.Font;
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        float pad = font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        float x = penX + (glyph.OffsetX - pad) * scale;
        float y = top + (glyph.OffsetY - pad) * scale;
        if (upright)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        float w = src.Width * scale;
        float h = src.Height * scale;
        float tw = font.Texture.Width;
        float th = font.Texture.Height;
        var uv0 = new Vector2(src.X / tw, src.Y / th);
        var uv1 = new Vector2((src.X + src.Width) / tw, (src.Y + src.Height) / th);
        Vector3 P(float px, float py)
        {
            if (upright)
            {
                return new Vector3(px, py, 0f);
            }
            float dx = px - pivot.X;
            float dy = py - pivot.Y;
            return new Vector3(pivot.X + dx * cos - dy * sin, pivot.Y + dx * sin + dy * cos, 0f);
        }
        ImmediateBatch.Quad(font.Texture.Id,
            P(x, y), P(x, y + h), P(x + w, y + h), P(x + w, y),
            uv0, new Vector2(uv0.X, uv1.Y), uv1, new Vector2(uv1.X, uv0.Y),
            color, ImmediateBatch.NoShape);
    }

    private GlyphAtlas Atlas(FontFace face, int size)
    {
        if (!m_atlases.TryGetValue((face, size), out var atlas))
        {
            // A face used only as the fallback starts empty and takes characters as they come.
            var start = face == Fonts.Fallback && face != Fonts.Regular ? [] : m_startCodepoints;
            atlas = new GlyphAtlas(face, size, start.Where(face.Has));
            m_atlases[(face, size)] = atlas;
        }
        return atlas;
    }

    /// <summary>
    /// What a new atlas holds from the start: printable ASCII and the common typographic punctuation. Rasterising
    /// every Latin letter into every atlas took a software-rendered frame several times longer; accented letters
    /// join an atlas the first time text uses them.
    /// </summary>
    internal static int[] AtlasStartCodepoints() =>
        Enumerable.Range(32, 95)
            .Concat([0xA0, 0xA9, 0xB7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x25B6])
            .ToArray();

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the common typographic punctuation.</summary>
    internal static int[] LatinCodepoints() =>
        Enumerable.Range(32, 95)
            .Concat(Enumerable.Range(0xA0, 0x180 - 0xA0))
            .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x25B6])
            .ToArray();

    public void Dispose()
    {
        foreach (var atlas in m_atlases.Values)
        {
            atlas.Dispose();
        }
        m_atlases.Clear();
    }
}
