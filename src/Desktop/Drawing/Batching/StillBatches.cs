using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Searchlight.Desktop.Drawing.Effects;
using Searchlight.Engine;
using EngineMesh = Searchlight.Engine.Mesh;

namespace Searchlight.Desktop.Drawing.Batching;

/// <summary>
/// Still scenery merged into one lit and one self-lit mesh in world space, cut into grid parts: a city of a few
/// dozen materials and hundreds of trees and lamps then costs a couple of draws per part in view instead of one
/// per material per part. Each frame the drawer offers its still renderers; when the set, a placement, a mesh or a
/// material differs from what was merged, the meshes are merged again.
/// </summary>
internal sealed class StillBatches : IDisposable
{
    private readonly MeshCache m_meshes;
    private readonly EngineLog m_log;
    private readonly List<StillSource> m_lit = new();
    private readonly List<StillSource> m_unlit = new();
    private readonly Dictionary<EngineMesh, byte[]> m_tints = new(ReferenceEqualityComparer.Instance);
    private HashCode m_hash;
    private int m_builtHash;
    private int m_builtCount = -1;
    private EngineMesh? m_litMesh;
    private EngineMesh? m_unlitMesh;

    public StillBatches(float partSize, EngineLog log)
    {
        m_meshes = new MeshCache(partSize: partSize, tints: m => m_tints.GetValueOrDefault(m));
        m_log = log;
    }

    /// <summary>The white, glowless material merged parts are drawn with: their colours are in their vertices.</summary>
    public static Engine.Material Surface { get; } = new("Still scenery", Color.White);

    /// <summary>Still renderers merged in the meshes drawn now.</summary>
    public int MergedCount => Math.Max(m_builtCount, 0);

    public void BeginGather()
    {
        m_meshes.BeginFrame();
        m_lit.Clear();
        m_unlit.Clear();
        m_hash = new HashCode();
    }

    /// <summary>Takes a still renderer into the merged meshes; false when it has to be drawn on its own.</summary>
    public bool TryAdd(MeshRenderer renderer, Engine.Material material, SurfaceKind kind, in Matrix4x4 localToWorld)
    {
        if (kind is not (SurfaceKind.Lit or SurfaceKind.Unlit) || renderer.Mesh.TriangleCount == 0
            || !VertexTint.TryFrom(material, out var tint))
        {
            return false;
        }
        (kind == SurfaceKind.Lit ? m_lit : m_unlit).Add(new StillSource(renderer.Mesh, localToWorld, tint));
        m_hash.Add(RuntimeHelpers.GetHashCode(renderer.Mesh));
        m_hash.Add(renderer.Mesh.Version);
        m_hash.Add(localToWorld);
        m_hash.Add(tint);
        m_hash.Add(kind);
        return true;
    }

    /// <summary>Merges again if what was offered this frame differs from what the meshes hold.</summary>
    public void EndGather()
    {
        int hash = m_hash.ToHashCode();
        int count = m_lit.Count + m_unlit.Count;
        if (hash == m_builtHash && count == m_builtCount)
        {
            return;
        }
        var watch = Stopwatch.StartNew();
        m_tints.Clear();
        m_litMesh = Merge("Still lit scenery", m_lit);
        m_unlitMesh = Merge("Still self-lit scenery", m_unlit);
        m_builtHash = hash;
        m_builtCount = count;
        if (count > 0)
        {
            int triangles = (m_litMesh?.TriangleCount ?? 0) + (m_unlitMesh?.TriangleCount ?? 0);
            m_log.Info($"Drawing: merged {count} still renderers into {triangles} triangles in {watch.Elapsed.TotalMilliseconds:0.0} ms.");
        }
    }

    /// <summary>The uploaded parts of the merged lit or self-lit mesh (placed in the world already).</summary>
    public GpuPart[] Parts(SurfaceKind kind)
    {
        var mesh = kind == SurfaceKind.Lit ? m_litMesh : m_unlitMesh;
        return mesh == null ? [] : m_meshes.Get(mesh);
    }

    private EngineMesh? Merge(string name, List<StillSource> sources)
    {
        if (sources.Count == 0)
        {
            return null;
        }
        var (mesh, tints) = StillBatchBuilder.Merge(name, sources);
        m_tints[mesh] = tints;
        return mesh;
    }

    public void Dispose() => m_meshes.Dispose();
}
