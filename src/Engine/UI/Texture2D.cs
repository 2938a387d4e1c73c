namespace Searchlight.Engine;

public enum TextureFilter
{
    /// <summary>Smooth: blends neighbouring pixels when drawn larger or smaller.</summary>
    Bilinear,

    /// <summary>Blocky: every pixel drawn as a square.</summary>
    Point,
}

/// <summary>
/// A picture drawn in code: <see cref="Width"/> × <see cref="Height"/> pixels of RGBA bytes. Pixel (0, 0) is the
/// bottom left, and rows are stored bottom row first, so hosts that load images top row first flip it.
/// Every change bumps <see cref="Version"/> so a host can tell when to upload it again.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] m_pixels;

    public Texture2D(int width, int height, Color? fill = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is at least 1 × 1 pixels, not {width} × {height}.");
        }
        Width = width;
        Height = height;
        m_pixels = new byte[width * height * 4];
        if (fill is { } c)
        {
            Fill(c);
        }
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "Texture";
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Bumped by every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>The bytes R, G, B, A of each pixel, bottom row first, left to right.</summary>
    public ReadOnlySpan<byte> Pixels => m_pixels;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(m_pixels[i] / 255f, m_pixels[i + 1] / 255f, m_pixels[i + 2] / 255f, m_pixels[i + 3] / 255f);
    }

    /// <summary>Replaces one pixel; points outside the texture are ignored, so shapes may run off the edges.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }
        Write(x, y, color);
        Version++;
    }

    /// <summary>Every pixel becomes <paramref name="color"/>.</summary>
    public void Fill(Color color) => FillRect(0, 0, Width, Height, color);

    /// <summary>Fills the pixels x..x+width-1, y..y+height-1 that lie inside the texture.</summary>
    public void FillRect(int x, int y, int width, int height, Color color)
    {
        int x0 = Math.Max(0, x);
        int y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + width);
        int y1 = Math.Min(Height, y + height);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                Write(px, py, color);
            }
        }
        Version++;
    }

    /// <summary>Fills the pixels whose centres lie inside the ellipse centred at (cx, cy) with radii rx, ry.</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Color color)
    {
        if (rx <= 0f || ry <= 0f)
        {
            return;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(cx - rx));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + rx));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - ry));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + ry));
        for (int py = y0; py <= y1; py++)
        {
            for (int px = x0; px <= x1; px++)
            {
                float dx = (px + 0.5f - cx) / rx;
                float dy = (py + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f)
                {
                    Write(px, py, color);
                }
            }
        }
        Version++;
    }

    private int Index(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} × {Height} texture.");
        }
        return (y * Width + x) * 4;
    }

    private void Write(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        m_pixels[i] = ToByte(c.R);
        m_pixels[i + 1] = ToByte(c.G);
        m_pixels[i + 2] = ToByte(c.B);
        m_pixels[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public override string ToString() => $"texture {Name} ({Width} × {Height})";
}
