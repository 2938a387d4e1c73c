using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Searchlight.Desktop.Drawing.Effects;
using Searchlight.Engine;
using EngineMesh = Searchlight.Engine.Mesh;

namespace Searchlight.Desktop.Drawing.Batching;

/// <summary>A merged mesh of still scenery: drawn lit or self-lit, with one material, opaque or see-through.</summary>
internal readonly record struct StillGroup(SurfaceKind Kind, Engine.Material Material)
{
    public bool Transparent => Material.Transparent;
}

/// <summary>
/// Still scenery merged into a few meshes in world space, cut into grid parts: a city of a few dozen materials and
/// hundreds of trees and lamps then costs a draw or two per part in view instead of one per material per part.
/// Opaque scenery goes into one lit and one self-lit mesh, its materials carried as vertex tints; see-through
/// scenery (which blends, so cannot share a tint) into one mesh per material. Each frame the drawer offers its
/// still renderers; when the set, a placement, a mesh or a material differs from what was merged, the meshes are
/// merged again. Pure: the merged meshes are engine meshes, uploaded (with <see cref="TintsOf"/>) by whoever draws them.
/// </summary>
internal sealed class StillBatches
{
    private static readonly VertexTint s_noTint = new(255, 255, 255, 255);

    private readonly EngineLog m_log;
    private readonly Dictionary<StillGroup, List<StillSource>> m_sources = new();
    private readonly List<(StillGroup Group, EngineMesh Mesh)> m_built = new();
    private readonly Dictionary<EngineMesh, byte[]> m_tints = new(ReferenceEqualityComparer.Instance);
    private HashCode m_hash;
    private int m_count;
    private int m_builtHash;
    private int m_builtCount = -1;

    public StillBatches(EngineLog log) => m_log = log;

    /// <summary>The white, glowless material opaque merged parts are drawn with: their colours are in their vertices.</summary>
    public static Engine.Material Surface { get; } = new("Still scenery", Color.White);

    /// <summary>Still renderers merged in the meshes drawn now.</summary>
    public int MergedCount => Math.Max(m_builtCount, 0);

    public void BeginGather()
    {
        foreach (var list in m_sources.Values)
        {
            list.Clear();
        }
        m_hash = new HashCode();
        m_count = 0;
    }

    /// <summary>Takes a still renderer into the merged meshes; false when it has to be drawn on its own.</summary>
    public bool TryAdd(MeshRenderer renderer, Engine.Material material, SurfaceKind kind, in Matrix4x4 localToWorld)
    {
        if (kind is not (SurfaceKind.Lit or SurfaceKind.Unlit) || renderer.Mesh.TriangleCount == 0)
        {
            return false;
        }
        VertexTint tint;
        StillGroup group;
        if (material.Transparent)
        {
            // Drawn with the material itself, so its values may change without a merge.
            tint = s_noTint;
            group = new StillGroup(kind, material);
        }
        else if (VertexTint.TryFrom(material, out tint))
        {
            group = new StillGroup(kind, Surface);
        }
        else
        {
            return false;
        }
        if (!m_sources.TryGetValue(group, out var list))
        {
            list = new List<StillSource>();
            m_sources[group] = list;
        }
        list.Add(new StillSource(renderer.Mesh, localToWorld, tint));
        m_hash.Add(RuntimeHelpers.GetHashCode(renderer.Mesh));
        m_hash.Add(renderer.Mesh.Version);
        m_hash.Add(localToWorld);
        m_hash.Add(tint);
        m_hash.Add(group);
        m_count++;
        return true;
    }

    /// <summary>Merges again if what was offered this frame differs from what the meshes hold.</summary>
    public void EndGather()
    {
        int hash = m_hash.ToHashCode();
        if (hash == m_builtHash && m_count == m_builtCount)
        {
            return;
        }
        var watch = Stopwatch.StartNew();
        m_tints.Clear();
        m_built.Clear();
        foreach (var (group, sources) in m_sources)
        {
            if (sources.Count > 0)
            {
                var (mesh, tints) = StillBatchBuilder.Merge($"Still scenery ({group.Kind}, {group.Material.Name})", sources);
                m_tints[mesh] = tints;
                m_built.Add((group, mesh));
            }
        }
        // Groups whose renderers are all gone are forgotten, so materials of unloaded stages are not held.
        foreach (var group in m_sources.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
        {
            m_sources.Remove(group);
        }
        m_builtHash = hash;
        m_builtCount = m_count;
        if (m_count > 0)
        {
            int triangles = m_built.Sum(b => b.Mesh.TriangleCount);
            m_log.Info($"Drawing: merged {m_count} still renderers into {m_built.Count} meshes of {triangles} triangles in {watch.Elapsed.TotalMilliseconds:0.0} ms.");
        }
    }

    /// <summary>The merged meshes, placed in the world already, one per group.</summary>
    public IReadOnlyList<(StillGroup Group, EngineMesh Mesh)> Built => m_built;

    /// <summary>The vertex tints of a merged mesh (four bytes per vertex), or null for any other mesh.</summary>
    public byte[]? TintsOf(EngineMesh mesh) => m_tints.GetValueOrDefault(mesh);
}
