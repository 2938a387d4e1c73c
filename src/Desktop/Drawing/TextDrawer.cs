using System.Numerics;
using Raylib_cs;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Draws text labels over the scene with a system TrueType font rasterised large and filtered, so scaled text
/// stays smooth; falls back to Raylib's built-in font. The font is made when the first label shows, not before
/// (rasterising it is a sizeable part of start-up, and most scenes have no labels). Text with CJK characters uses
/// a CJK fallback font, rebuilt with the characters seen so far whenever a new one turns up.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private const int RasterSize = 96;
    private const int CjkStart = 0x2E80;

    private readonly EngineLog m_log;
    private readonly List<TextLabel> m_labels = new();
    private readonly SortedSet<int> m_cjkCodepoints = new();
    private RegisteredSet<TextLabel>? m_followed;
    private bool m_fontsMade;
    private Font m_latin;
    private bool m_latinLoaded;
    private string? m_cjkPath;
    private Font m_cjk;
    private bool m_cjkLoaded;

    public TextDrawer(EngineLog log) => m_log = log;

    public void Draw(World world, int width, int height)
    {
        m_followed ??= world.Renderers.Follow<TextLabel>();
        m_labels.Clear();
        for (int i = 0; i < m_followed.Count; i++)
        {
            var label = m_followed[i];
            if (label.IsActiveAndEnabled && label.Text.Length > 0)
            {
                m_labels.Add(label);
            }
        }
        if (m_labels.Count > 0 && !m_fontsMade)
        {
            MakeFonts();
        }
        foreach (var label in m_labels)
        {
            var font = FontFor(label.Text);
            float size = LabelPlacement.PixelSize(label.FontSize, height);
            float spacing = size / 24f;
            var measured = Raylib.MeasureTextEx(font, label.Text, size, spacing);
            var at = LabelPlacement.TopLeft(label.ViewportPosition, label.Align, measured, width, height);
            float shadow = MathF.Max(1f, size / 28f);
            var shade = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(label.Color.A * 140f, 0f, 255f));
            Raylib.DrawTextEx(font, label.Text, at + new Vector2(shadow, shadow), size, spacing, shade);
            Raylib.DrawTextEx(font, label.Text, at, size, spacing, Handedness.ToRaylib(label.Color));
        }
    }

    private void MakeFonts()
    {
        m_fontsMade = true;
        var path = FontLocator.Latin();
        if (path != null)
        {
            m_latin = Load(path, LatinCodepoints());
            m_latinLoaded = m_latin.GlyphCount > 0 && m_latin.Texture.Id != 0;
        }
        if (!m_latinLoaded)
        {
            m_latin = Raylib.GetFontDefault();
            m_log.Info("No TrueType font found; text uses Raylib's built-in font.");
        }
        m_cjkPath = FontLocator.Cjk();
    }

    private Font FontFor(string text)
    {
        if (m_cjkPath == null)
        {
            return m_latin;
        }
        bool hasCjk = false;
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= CjkStart)
            {
                hasCjk = true;
                added |= m_cjkCodepoints.Add(rune.Value);
            }
        }
        if (!hasCjk)
        {
            return m_latin;
        }
        if (added || !m_cjkLoaded)
        {
            if (m_cjkLoaded)
            {
                Raylib.UnloadFont(m_cjk);
            }
            m_cjk = Load(m_cjkPath, LatinCodepoints().Concat(m_cjkCodepoints).ToArray());
            m_cjkLoaded = true;
        }
        return m_cjk;
    }

    private static Font Load(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
        if (font.Texture.Id != 0)
        {
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            font.Texture = texture;
            Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
        }
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the common typographic punctuation.</summary>
    private static int[] LatinCodepoints() =>
        Enumerable.Range(32, 95)
            .Concat(Enumerable.Range(0xA0, 0x180 - 0xA0))
            .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122])
            .ToArray();

    public void Dispose()
    {
        if (m_latinLoaded)
        {
            Raylib.UnloadFont(m_latin);
        }
        if (m_cjkLoaded)
        {
            Raylib.UnloadFont(m_cjk);
        }
    }
}
