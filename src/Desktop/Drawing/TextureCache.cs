using Raylib_cs;
using EngineFilter = Searchlight.Engine.TextureFilter;
using EngineTexture = Searchlight.Engine.Texture2D;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, updated in place when <see cref="EngineTexture.Version"/>
/// moves, unloaded when no drawing has used them for a while. Engine pixels are stored bottom row first; the copy
/// is flipped to Raylib's top-row-first order, so texture coordinate t = 1 − v.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly FrameCache<EngineTexture, Entry> m_entries = new(static e => Raylib.UnloadTexture(e.Gpu));
    private byte[] m_scratch = [];

    public int Count => m_entries.Count;

    /// <summary>Total uploads and re-uploads so far.</summary>
    public int Uploads { get; private set; }

    public void BeginFrame() => m_entries.BeginFrame();

    /// <summary>The GPU texture id of <paramref name="texture"/>, current with its pixels.</summary>
    public uint Get(EngineTexture texture)
    {
        if (!m_entries.TryGet(texture, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version, Filter = texture.Filter };
            m_entries.Set(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            fixed (byte* data = Flipped(texture))
            {
                Raylib.UpdateTexture(entry.Gpu, data);
            }
            entry.Version = texture.Version;
            Uploads++;
        }
        if (entry.Filter != texture.Filter)
        {
            entry.Filter = texture.Filter;
            Raylib.SetTextureFilter(entry.Gpu, texture.Filter == EngineFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        return entry.Gpu.Id;
    }

    private Texture2D Upload(EngineTexture texture)
    {
        Texture2D gpu;
        fixed (byte* data = Flipped(texture))
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, texture.Filter == EngineFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Uploads++;
        return gpu;
    }

    /// <summary>The pixels with the rows in top-first order, in a reused buffer.</summary>
    private byte[] Flipped(EngineTexture texture)
    {
        int row = texture.Width * 4;
        int size = row * texture.Height;
        if (m_scratch.Length < size)
        {
            m_scratch = new byte[size];
        }
        FlipRows(texture.Pixels, m_scratch, row, texture.Height);
        return m_scratch;
    }

    /// <summary>Copies <paramref name="rows"/> rows of <paramref name="rowBytes"/> bytes, last row first.</summary>
    internal static void FlipRows(ReadOnlySpan<byte> source, Span<byte> target, int rowBytes, int rows)
    {
        for (int y = 0; y < rows; y++)
        {
            source.Slice(y * rowBytes, rowBytes).CopyTo(target.Slice((rows - 1 - y) * rowBytes, rowBytes));
        }
    }

    public void Dispose() => m_entries.Clear();

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public EngineFilter Filter;
    }
}
