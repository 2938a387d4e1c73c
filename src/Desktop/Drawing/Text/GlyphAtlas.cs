using Raylib_cs;

namespace Searchlight.Desktop.Drawing.Text;

/// <summary>
/// One face rasterised at one whole pixel size into a GPU texture, so text drawn at that size maps glyph texels
/// one to one onto screen pixels. Holds the characters it is made with and grows (by rebuilding) when text needs
/// one it lacks, as accented and CJK text does.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly FontFace m_face;
    private readonly SortedSet<int> m_codepoints;
    private readonly Dictionary<int, int> m_index = new();
    private Font m_font;
    private bool m_loaded;

    public GlyphAtlas(FontFace face, int pixelSize, IEnumerable<int> codepoints)
    {
        m_face = face;
        PixelSize = pixelSize;
        m_codepoints = new SortedSet<int>(codepoints);
        Build();
    }

    public int PixelSize { get; }

    public Font Font => m_font;

    /// <summary>Times the atlas was built; a new character rebuilds it.</summary>
    public int Builds { get; private set; }

    /// <summary>The glyph of a codepoint, adding it to the atlas first when the face has it; false when it cannot be drawn.</summary>
    public bool TryGetGlyph(int codepoint, out int index)
    {
        if (m_index.TryGetValue(codepoint, out index))
        {
            return true;
        }
        if (!m_face.Has(codepoint) || m_codepoints.Contains(codepoint))
        {
            return false;
        }
        m_codepoints.Add(codepoint);
        Build();
        return m_index.TryGetValue(codepoint, out index);
    }

    private void Build()
    {
        Release();
        var codepoints = m_codepoints.ToArray();
        var file = m_face.File;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        fixed (byte* type = ".ttf\0"u8)
        {
            m_font = Raylib.LoadFontFromMemory((sbyte*)type, data, file.Length, PixelSize, cps, codepoints.Length);
        }
        m_loaded = m_font.Texture.Id != 0 && m_font.GlyphCount > 0;
        m_index.Clear();
        if (m_loaded)
        {
            Raylib.SetTextureFilter(m_font.Texture, Raylib_cs.TextureFilter.Bilinear);
            for (int i = 0; i < m_font.GlyphCount; i++)
            {
                m_index[m_font.Glyphs[i].Value] = i;
            }
        }
        Builds++;
    }

    private void Release()
    {
        if (m_loaded)
        {
            Raylib.UnloadFont(m_font);
            m_loaded = false;
        }
    }

    public void Dispose() => Release();
}
