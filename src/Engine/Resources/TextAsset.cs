using System.Text;

namespace Searchlight.Engine;

/// <summary>
/// A packaged file of text or bytes, registered in the resource store under a path such as "GhostData/Track_l0_g0".
/// The bytes are read on first use, so registering many assets costs nothing until one is read.
/// </summary>
public sealed class TextAsset
{
    private readonly Func<byte[]> m_read;
    private byte[]? m_bytes;

    public TextAsset(string name, Func<byte[]> read)
    {
        Name = name;
        m_read = read;
    }

    public TextAsset(string name, string text) : this(name, () => Encoding.UTF8.GetBytes(text)) { }

    public string Name { get; }

    public byte[] Bytes => m_bytes ??= m_read();

    /// <summary>The bytes read as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);
}
