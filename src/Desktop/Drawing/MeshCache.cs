using RlMesh = Raylib_cs.Mesh;
using EngineMesh = Searchlight.Engine.Mesh;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// GPU copies of engine meshes, uploaded on first use and again whenever <see cref="EngineMesh.Version"/> moves.
/// Copies that no renderer has drawn for a while are unloaded, so meshes made and dropped in code do not pile up.
/// Vertices are uploaded as they are (object space); the z mirror lives in the model matrix.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue;
    private const int UnusedFramesBeforeUnload = 600;

    private readonly Dictionary<EngineMesh, Entry> m_entries = new(ReferenceEqualityComparer.Instance);
    private readonly Func<EngineMesh, System.Numerics.Vector3[]> m_normals;
    private int m_frame;

    /// <summary>A cache that uploads each mesh's own normals, or the ones <paramref name="normals"/> works out.</summary>
    public MeshCache(Func<EngineMesh, System.Numerics.Vector3[]>? normals = null)
    {
        m_normals = normals ?? (static m => m.Normals);
    }

    public int Count => m_entries.Count;

    /// <summary>Called once per drawn frame; unloads copies unused for the last few hundred frames.</summary>
    public void BeginFrame()
    {
        m_frame++;
        if (m_frame % UnusedFramesBeforeUnload != 0)
        {
            return;
        }
        foreach (var (mesh, entry) in m_entries.ToArray())
        {
            if (m_frame - entry.LastUsedFrame > UnusedFramesBeforeUnload)
            {
                Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
                m_entries.Remove(mesh);
            }
        }
    }

    /// <summary>The uploaded copy of <paramref name="mesh"/>, or null for a mesh with no triangles.</summary>
    public RlMesh? Get(EngineMesh mesh)
    {
        if (mesh.TriangleCount == 0)
        {
            return null;
        }
        if (m_entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                entry.LastUsedFrame = m_frame;
                return entry.Gpu;
            }
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
            m_entries.Remove(mesh);
        }
        var gpu = Upload(mesh);
        m_entries[mesh] = new Entry { Gpu = gpu, Version = mesh.Version, LastUsedFrame = m_frame };
        return gpu;
    }

    private RlMesh Upload(EngineMesh mesh)
    {
        // Raylib indexes with 16 bits; larger meshes go up as plain triangle lists.
        bool indexed = mesh.Vertices.Length <= MaxIndexedVertices;
        int vertexCount = indexed ? mesh.Vertices.Length : mesh.Indices.Length;
        var normals = m_normals(mesh);
        var gpu = new RlMesh { VertexCount = vertexCount, TriangleCount = mesh.TriangleCount };
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        for (int i = 0; i < vertexCount; i++)
        {
            int source = indexed ? i : mesh.Indices[i];
            var p = mesh.Vertices[source];
            var n = normals[source];
            var uv = mesh.UVs[source];
            gpu.Vertices[i * 3] = p.X;
            gpu.Vertices[i * 3 + 1] = p.Y;
            gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = n.X;
            gpu.Normals[i * 3 + 1] = n.Y;
            gpu.Normals[i * 3 + 2] = n.Z;
            gpu.TexCoords[i * 2] = uv.X;
            gpu.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (indexed)
        {
            gpu.AllocIndices();
            for (int i = 0; i < mesh.Indices.Length; i++)
            {
                gpu.Indices[i] = (ushort)mesh.Indices[i];
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in m_entries.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
        }
        m_entries.Clear();
    }

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public int LastUsedFrame;
    }
}
