using Raylib_cs;

namespace Searchlight.Desktop.Drawing.Text;

/// <summary>
/// One TrueType file held in memory, with the horizontal advance of each codepoint as a fraction of the font
/// size. Metrics come from the font rasterised once at <see cref="MetricsSize"/> pixels on the CPU (no window
/// needed), in batches as new codepoints turn up, so measuring and drawing read the same numbers.
/// </summary>
internal sealed unsafe class FontFace
{
    /// <summary>Pixel size the advances are read at: large, so rounding to whole pixels costs under 1%.</summary>
    public const int MetricsSize = 128;

    private readonly byte[] m_file;
    private readonly Dictionary<int, float> m_advances = new();

    private FontFace(string path, byte[] file)
    {
        Path = path;
        m_file = file;
    }

    public string Path { get; }

    /// <summary>The file's bytes, for building glyph atlases.</summary>
    public byte[] File => m_file;

    /// <summary>Reads the file; null when it cannot be read or holds no usable glyphs.</summary>
    public static FontFace? TryLoad(string? path)
    {
        if (path == null || !System.IO.File.Exists(path))
        {
            return null;
        }
        try
        {
            var face = new FontFace(path, System.IO.File.ReadAllBytes(path));
            return face.Advance('A') > 0f ? face : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The advance of <paramref name="codepoint"/> per unit of font size; 0 when the font lacks it.</summary>
    public float Advance(int codepoint)
    {
        if (!m_advances.TryGetValue(codepoint, out float advance))
        {
            Load([codepoint]);
            advance = m_advances[codepoint];
        }
        return advance;
    }

    /// <summary>True when the font draws the codepoint (space and other blanks count when they advance).</summary>
    public bool Has(int codepoint) => Advance(codepoint) > 0f;

    /// <summary>Reads the advances of many codepoints in one pass (a whole text, or the Latin range at start).</summary>
    public void Preload(IEnumerable<int> codepoints)
    {
        var missing = codepoints.Where(c => !m_advances.ContainsKey(c)).Distinct().ToArray();
        if (missing.Length > 0)
        {
            Load(missing);
        }
    }

    private void Load(int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = m_file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, m_file.Length, MetricsSize, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            foreach (int c in codepoints)
            {
                m_advances[c] = 0f;
            }
            return;
        }
        for (int i = 0; i < codepoints.Length; i++)
        {
            m_advances[codepoints[i]] = glyphs[i].AdvanceX / (float)MetricsSize;
        }
        Raylib.UnloadFontData(glyphs, codepoints.Length);
    }
}
