using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Searchlight.Desktop.Drawing.Culling;
using RlMesh = Raylib_cs.Mesh;
using EngineMesh = Searchlight.Engine.Mesh;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// GPU copies of engine meshes, uploaded again whenever <see cref="EngineMesh.Version"/> moves. Copies that no
/// renderer has drawn for a while are unloaded, so meshes made and dropped in code do not pile up. Vertices are
/// uploaded as they are (object space); the z mirror lives in the model matrix. A cache given a
/// <see cref="MeshPartCache"/> uploads each mesh in the parts that cache cuts it into, so each can be culled and
/// lit alone; any other cache uploads meshes whole. A part goes up when it is first drawn, and
/// <see cref="UploadAhead"/> sends the parts still waiting within a time budget: a new city's merged scenery then
/// costs the frame that shows it only the parts in view, the rest following over the next frames.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue;

    private readonly FrameCache<EngineMesh, Entry> m_entries = new(Unload);
    private readonly List<Entry> m_waiting = new();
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

    /// <summary>Parts uploaded since the cache was made: a caller compares two readings to learn whether it uploaded any.</summary>
    public long PartsUploaded { get; private set; }

    /// <summary>Called once per drawn frame; unloads copies unused for the last few hundred frames.</summary>
    public void BeginFrame() => m_entries.BeginFrame();

    /// <summary>
    /// Part <paramref name="part"/> of <paramref name="mesh"/> (numbered as its <see cref="MeshPartCache"/> parts),
    /// uploaded now if it has not been; null for a mesh with no triangles or a part it does not have.
    /// </summary>
    public RlMesh? GetPart(EngineMesh mesh, int part)
    {
        var entry = EntryFor(mesh);
        if (entry == null || (uint)part >= (uint)entry.Gpu.Length)
        {
            return null;
        }
        if (!entry.Uploaded[part])
        {
            UploadPart(entry, part);
        }
        return entry.Gpu[part];
    }

    /// <summary>The first part of a mesh: the whole of it for a cache that does not cut meshes.</summary>
    public RlMesh? GetWhole(EngineMesh mesh) => GetPart(mesh, 0);

    /// <summary>
    /// Uploads parts that are known but not drawn yet, oldest mesh first, until <paramref name="budgetMilliseconds"/>
    /// have gone (at least one part when any waits); false once nothing waits.
    /// </summary>
    public bool UploadAhead(double budgetMilliseconds)
    {
        long start = Stopwatch.GetTimestamp();
        while (m_waiting.Count > 0)
        {
            var entry = m_waiting[0];
            if (entry.Waiting == 0 || entry.Released || entry.Version != entry.Mesh.Version)
            {
                m_waiting.RemoveAt(0);
                continue;
            }
            int part = Array.IndexOf(entry.Uploaded, false);
            UploadPart(entry, part);
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMilliseconds)
            {
                break;
            }
        }
        return m_waiting.Count > 0;
    }

    private Entry? EntryFor(EngineMesh mesh)
    {
        if (mesh.TriangleCount == 0)
        {
            return null;
        }
        if (m_entries.TryGet(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                return entry;
            }
            Unload(entry);
        }
        var parts = m_parts?.Get(mesh) ?? MeshSplitter.Split(mesh.Vertices, mesh.Indices, 0f, MeshPartCache.MinTrianglesToSplit);
        entry = new Entry(mesh, parts, m_normals(mesh), m_tints(mesh));
        m_entries.Set(mesh, entry);
        if (parts.Length > 1)
        {
            m_waiting.Add(entry);
        }
        return entry;
    }

    private void UploadPart(Entry entry, int part)
    {
        PartsUploaded++;
        entry.Slots ??= NewSlots(entry.Mesh.Vertices.Length);
        entry.Gpu[part] = Upload(entry.Mesh, entry.Normals!, entry.Tints, entry.Parts[part].Triangles, entry.Slots);
        entry.Uploaded[part] = true;
        if (--entry.Waiting == 0)
        {
            // Everything is up: what the uploads needed can go.
            entry.Slots = null;
            entry.Normals = null;
            entry.Tints = null;
        }
    }

    private static int[] NewSlots(int vertices)
    {
        var slots = new int[vertices];
        Array.Fill(slots, -1);
        return slots;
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
        entry.Released = true;
        for (int i = 0; i < entry.Gpu.Length; i++)
        {
            if (entry.Uploaded[i])
            {
                Raylib_cs.Raylib.UnloadMesh(entry.Gpu[i]);
            }
        }
    }

    public void Dispose()
    {
        m_entries.Clear();
        m_waiting.Clear();
    }

    /// <summary>One mesh's parts, each uploaded or waiting, and what uploading the waiting ones needs.</summary>
    private sealed class Entry(EngineMesh mesh, MeshPart[] parts, Vector3[] normals, byte[]? tints)
    {
        public EngineMesh Mesh { get; } = mesh;
        public int Version { get; } = mesh.Version;
        public MeshPart[] Parts { get; } = parts;
        public RlMesh[] Gpu { get; } = new RlMesh[parts.Length];
        public bool[] Uploaded { get; } = new bool[parts.Length];
        public int Waiting { get; set; } = parts.Length;
        public Vector3[]? Normals { get; set; } = normals;
        public byte[]? Tints { get; set; } = tints;
        public int[]? Slots { get; set; }
        public bool Released { get; set; }
    }
}
