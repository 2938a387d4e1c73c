using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing.Culling;

/// <summary>
/// The world bounding sphere of each mesh renderer, kept between frames and worked out again only when the
/// renderer's world matrix, mesh or mesh version has changed since it was last asked. Renderers not asked
/// about for a few hundred frames are forgotten, so destroyed ones do not pile up.
/// </summary>
internal sealed class RendererBounds
{
    private readonly FrameCache<MeshRenderer, Entry> m_entries = new();

    public int Count => m_entries.Count;

    /// <summary>Called once per drawn frame.</summary>
    public void BeginFrame() => m_entries.BeginFrame();

    public BoundingSphere Of(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh;
        var matrix = renderer.Transform.LocalToWorldMatrix;
        if (!m_entries.TryGet(renderer, out var entry))
        {
            entry = new Entry();
            m_entries.Set(renderer, entry);
        }
        else if (ReferenceEquals(entry.Mesh, mesh) && entry.Version == mesh.Version && entry.Matrix == matrix)
        {
            return entry.Sphere;
        }
        entry.Mesh = mesh;
        entry.Version = mesh.Version;
        entry.Matrix = matrix;
        entry.Sphere = BoundingSphere.FromBox(mesh.BoundsMin, mesh.BoundsMax, matrix);
        return entry.Sphere;
    }

    private sealed class Entry
    {
        public Mesh? Mesh;
        public int Version;
        public Matrix4x4 Matrix;
        public BoundingSphere Sphere;
    }
}
