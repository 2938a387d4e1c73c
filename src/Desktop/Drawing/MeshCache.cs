using System.Numerics;
using System.Runtime.CompilerServices;
using Searchlight.Desktop.Drawing.Culling;
using RlMesh = Raylib_cs.Mesh;
using EngineMesh = Searchlight.Engine.Mesh;

namespace Searchlight.Desktop.Drawing;

/// <summary>One uploaded piece of a mesh and its box in the mesh's own space.</summary>
internal readonly record struct GpuPart(RlMesh Mesh, Vector3 Min, Vector3 Max);

/// <summary>
/// GPU copies of engine meshes, uploaded on first use and again whenever <see cref="EngineMesh.Version"/> moves.
/// Copies that no renderer has drawn for a while are unloaded, so meshes made and dropped in code do not pile up.
/// Vertices are uploaded as they are (object space); the z mirror lives in the model matrix. A cache given a
/// <see cref="MeshPartCache"/> uploads each mesh in the parts that cache cuts it into, so each can be culled and
/// lit alone; any other cache uploads meshes whole.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue;

    private readonly FrameCache<EngineMesh, Entry> m_entries = new(Unload);
    private readonly Func<EngineMesh, Vector3[]> m_normals;
    private readonly Func<EngineMesh, byte[]?> m_tints;
    private readonly MeshPartCache? m_parts;

    /// <summary>
    /// A cache that uploads each mesh's own normals, or the ones <paramref name="normals"/> works out, in the
    /// parts <paramref name="parts"/> cuts it into (whole without one), with vertex tints (four bytes per vertex)
    /// for meshes <paramref name="tints"/> has them for.
    /// </summary>
    public MeshCache(Func<EngineMesh, Vector3[]>? normals = null, MeshPartCache? parts = null, Func<EngineMesh, byte[]?>? tints = null)
    {
        m_normals = normals ?? (static m => m.Normals);
        m_parts = parts;
        m_tints = tints ?? (static _ => null);
    }

    public int Count => m_entries.Count;

    /// <summary>Called once per drawn frame; unloads copies unused for the last few hundred frames.</summary>
    public void BeginFrame() => m_entries.BeginFrame();

    /// <summary>The uploaded parts of <paramref name="mesh"/>, in the order of its <see cref="MeshPartCache"/> parts; empty for a mesh with no triangles.</summary>
    public GpuPart[] Get(EngineMesh mesh)
    {
        if (mesh.TriangleCount == 0)
        {
            return [];
        }
        if (m_entries.TryGet(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                return entry.Parts;
            }
            Unload(entry);
        }
        return UploadAll(mesh);
    }

    // Kept apart from the lookup: the lambda captures the mesh, and a closure over a parameter is made on entry to
    // its method, so in Get it cost every cached draw an allocation.
    private GpuPart[] UploadAll(EngineMesh mesh)
    {
        var normals = m_normals(mesh);
        var parts = m_parts?.Get(mesh) ?? MeshSplitter.Split(mesh.Vertices, mesh.Indices, 0f, MeshPartCache.MinTrianglesToSplit);
        var tints = m_tints(mesh);
        var slots = new int[mesh.Vertices.Length];
        Array.Fill(slots, -1);
        var gpu = parts.Select(p => new GpuPart(Upload(mesh, normals, tints, p.Triangles, slots), p.Min, p.Max)).ToArray();
        m_entries.Set(mesh, new Entry(gpu, mesh.Version));
        return gpu;
    }
    /// <summary>The first part of a mesh: the whole of it for a cache that does not cut meshes.</summary>
    public RlMesh? GetWhole(EngineMesh mesh)
    {
        var parts = Get(mesh);
        return parts.Length > 0 ? parts[0].Mesh : null;
    }

    /// <summary>
    /// Uploads the given triangles of a mesh. <paramref name="slots"/> holds -1 for every vertex of the mesh on the
    /// way in and on the way out; in between it maps the vertices this part uses to their numbers in the part.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]  // runs once per upload, over every vertex
    private static RlMesh Upload(EngineMesh mesh, Vector3[] normals, byte[]? tints, int[] triangles, int[] slots)
    {
        // Vertices the part uses, renumbered in first-use order.
        var order = new List<int>();
        var local = new int[triangles.Length * 3];
        for (int t = 0; t < triangles.Length; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                int source = mesh.Indices[triangles[t] * 3 + k];
                int index = slots[source];
                if (index < 0)
                {
                    index = order.Count;
                    slots[source] = index;
                    order.Add(source);
                }
                local[t * 3 + k] = index;
            }
        }
        foreach (int source in order)
        {
            slots[source] = -1;
        }
        // Raylib indexes with 16 bits; larger parts go up as plain triangle lists.
        bool indexed = order.Count <= MaxIndexedVertices;
        int vertexCount = indexed ? order.Count : local.Length;
        var gpu = new RlMesh { VertexCount = vertexCount, TriangleCount = triangles.Length };
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (tints != null)
        {
            gpu.AllocColors();
        }
        for (int i = 0; i < vertexCount; i++)
        {
            int source = order[indexed ? i : local[i]];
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
            if (tints != null)
            {
                for (int k = 0; k < 4; k++)
                {
                    gpu.Colors[i * 4 + k] = tints[source * 4 + k];
                }
            }
        }
        if (indexed)
        {
            gpu.AllocIndices();
            for (int i = 0; i < local.Length; i++)
            {
                gpu.Indices[i] = (ushort)local[i];
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void Unload(Entry entry)
    {
        foreach (var part in entry.Parts)
        {
            Raylib_cs.Raylib.UnloadMesh(part.Mesh);
        }
    }

    public void Dispose() => m_entries.Clear();

    private readonly record struct Entry(GpuPart[] Parts, int Version);
}
