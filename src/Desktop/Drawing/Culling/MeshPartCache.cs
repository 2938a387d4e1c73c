using EngineMesh = Searchlight.Engine.Mesh;

namespace Searchlight.Desktop.Drawing.Culling;

/// <summary>
/// The parts of each mesh (see <see cref="MeshSplitter"/>), cut on first use and again whenever
/// <see cref="EngineMesh.Version"/> moves. Pure: the draw list culls and lights parts by their boxes before
/// anything is uploaded, and the GPU copies are made from the same parts.
/// </summary>
internal sealed class MeshPartCache
{
    /// <summary>Meshes with fewer triangles than this are never cut: a part costs a draw call of its own.</summary>
    public const int MinTrianglesToSplit = 256;

    private readonly FrameCache<EngineMesh, (int Version, MeshPart[] Parts)> m_entries = new();
    private readonly float m_partSize;

    /// <summary>A cache that cuts meshes into grid cells <paramref name="partSize"/> wide (0 keeps every mesh whole).</summary>
    public MeshPartCache(float partSize) => m_partSize = partSize;

    public void BeginFrame() => m_entries.BeginFrame();

    /// <summary>The parts of <paramref name="mesh"/>; empty for a mesh with no triangles.</summary>
    public MeshPart[] Get(EngineMesh mesh)
    {
        if (mesh.TriangleCount == 0)
        {
            return [];
        }
        if (m_entries.TryGet(mesh, out var entry) && entry.Version == mesh.Version)
        {
            return entry.Parts;
        }
        var parts = Cut(mesh);
        m_entries.Set(mesh, (mesh.Version, parts));
        return parts;
    }

    /// <summary>The parts of <paramref name="mesh"/>, worked out without keeping them; safe on any thread.</summary>
    public MeshPart[] Cut(EngineMesh mesh) =>
        mesh.TriangleCount == 0 ? [] : MeshSplitter.Split(mesh.Vertices, mesh.Indices, m_partSize, MinTrianglesToSplit);

    /// <summary>Keeps parts worked out by <see cref="Cut"/> (on a worker, say) for <paramref name="mesh"/> as it is now.</summary>
    public void Keep(EngineMesh mesh, MeshPart[] parts) => m_entries.Set(mesh, (mesh.Version, parts));
}
