using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Searchlight.Desktop.Drawing.Culling;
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
/// <para>Merging in the background (the window's way), a merge runs on a worker while the meshes merged before
/// stay in use, and is taken up by the first frame to find it done, or waited for once it is
/// <see cref="MaxFramesBehind"/> frames old. Until the first merge of a set is in, <see cref="Waiting"/> says so:
/// a new stage's city is then shown whole a frame late rather than stalling the frame that builds it.</para>
/// </summary>
internal sealed class StillBatches
{
    /// <summary>Frames a background merge may run before the frame waits for it.</summary>
    public const int MaxFramesBehind = 3;

    private static readonly VertexTint s_noTint = new(255, 255, 255, 255);

    private readonly EngineLog m_log;
    private readonly MeshPartCache? m_parts;
    private readonly bool m_inBackground;
    private readonly Dictionary<StillGroup, List<StillSource>> m_sources = new();
    private readonly List<(StillGroup Group, EngineMesh Mesh)> m_built = new();
    private readonly Dictionary<EngineMesh, byte[]> m_tints = new(ReferenceEqualityComparer.Instance);
    private HashCode m_hash;
    private int m_count;
    private int m_builtHash;
    private int m_builtCount = -1;
    private Pending? m_pending;

    /// <summary>
    /// Merges on the drawing thread, or with <paramref name="inBackground"/> on a worker; with
    /// <paramref name="parts"/>, the merged meshes are cut into that cache's parts where they are merged.
    /// </summary>
    public StillBatches(EngineLog log, MeshPartCache? parts = null, bool inBackground = false)
    {
        m_log = log;
        m_parts = parts;
        m_inBackground = inBackground;
    }

    /// <summary>The white, glowless material opaque merged parts are drawn with: their colours are in their vertices.</summary>
    public static Engine.Material Surface { get; } = new("Still scenery", Color.White);

    /// <summary>Still renderers merged in the meshes drawn now.</summary>
    public int MergedCount => Math.Max(m_builtCount, 0);

    /// <summary>Counts the cities taken up after a time with no still scenery in use: each new stage's, not a change within one.</summary>
    public int FreshCities { get; private set; }

    /// <summary>
    /// True while still scenery is offered and being merged with nothing merged before in use: the scene would be
    /// drawn without its streets and buildings.
    /// </summary>
    public bool Waiting => m_pending != null && m_count > 0 && m_builtCount <= 0;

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

    /// <summary>Merges again (or starts doing so) if what was offered this frame differs from what the meshes hold.</summary>
    public void EndGather()
    {
        int hash = m_hash.ToHashCode();
        bool current = hash == m_builtHash && m_count == m_builtCount;
        if (m_pending != null)
        {
            bool wanted = !current && m_pending.Hash == hash && m_pending.Count == m_count;
            if (!wanted)
            {
                // Offered something else since it started (or what is built again): let it run out unused.
                m_pending = null;
            }
            else if (m_pending.Work!.IsCompleted || ++m_pending.Frames >= MaxFramesBehind)
            {
                TakeUp(m_pending);
                m_pending = null;
                return;
            }
            else
            {
                return;
            }
        }
        if (current)
        {
            return;
        }
        bool onWorker = m_inBackground && m_count > 0;
        var merge = new Pending(hash, m_count, Snapshot(), m_parts, onWorker);
        if (onWorker)
        {
            merge.Work = Task.Run(merge.Run);
            m_pending = merge;
        }
        else
        {
            merge.Run();
            TakeUp(merge);
        }
        // Groups whose renderers are all gone are forgotten, so materials of unloaded stages are not held.
        foreach (var group in m_sources.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
        {
            m_sources.Remove(group);
        }
    }

    /// <summary>The merged meshes, placed in the world already, one per group.</summary>
    public IReadOnlyList<(StillGroup Group, EngineMesh Mesh)> Built => m_built;

    /// <summary>The vertex tints of a merged mesh (four bytes per vertex), or null for any other mesh.</summary>
    public byte[]? TintsOf(EngineMesh mesh) => m_tints.GetValueOrDefault(mesh);

    /// <summary>This frame's sources, copied: the lists are refilled every frame while a merge may still read them.</summary>
    private List<(StillGroup Group, StillSource[] Sources)> Snapshot() =>
        m_sources.Where(kv => kv.Value.Count > 0).Select(kv => (kv.Key, kv.Value.ToArray())).ToList();

    private void TakeUp(Pending merge)
    {
        var watch = Stopwatch.StartNew();
        var merged = merge.Result();
        if (merged == null)
        {
            // The worker met meshes changed under it; the next frame offers them again and merges anew.
            m_log.Warning($"Drawing: merging still scenery failed ({merge.Failure?.Message}); merging again.");
            m_builtHash = 0;
            m_builtCount = -1;
            return;
        }
        if (merge.Count > 0 && m_builtCount <= 0)
        {
            FreshCities++;
        }
        m_tints.Clear();
        m_built.Clear();
        foreach (var (group, mesh, tints, parts) in merged)
        {
            m_tints[mesh] = tints;
            m_built.Add((group, mesh));
            if (parts != null)
            {
                m_parts!.Keep(mesh, parts);
            }
        }
        m_builtHash = merge.Hash;
        m_builtCount = merge.Count;
        if (merge.Count > 0)
        {
            int triangles = m_built.Sum(b => b.Mesh.TriangleCount);
            double waited = watch.Elapsed.TotalMilliseconds;
            string where = merge.Work == null ? "" : $" on a worker, {waited:0.0} ms of it waited for, over {merge.Frames + 1} frame(s)";
            m_log.Info($"Drawing: merged {merge.Count} still renderers into {m_built.Count} meshes of {triangles} triangles in {merge.Milliseconds:0.0} ms{where}.");
        }
    }

    /// <summary>One merge of a snapshot of still renderers, run where it was started and taken up on the drawing thread.</summary>
    private sealed class Pending(int hash, int count, List<(StillGroup Group, StillSource[] Sources)> sources, MeshPartCache? parts, bool onWorker)
    {
        private List<(StillGroup Group, EngineMesh Mesh, byte[] Tints, MeshPart[]? Parts)>? m_result;

        public int Hash { get; } = hash;
        public int Count { get; } = count;
        public Task? Work { get; set; }
        public int Frames { get; set; }
        public double Milliseconds { get; private set; }
        public Exception? Failure { get; private set; }

        public void Run()
        {
            var watch = Stopwatch.StartNew();
            try
            {
                var result = new List<(StillGroup, EngineMesh, byte[], MeshPart[]?)>(sources.Count);
                foreach (var (group, list) in sources)
                {
                    var (mesh, tints) = StillBatchBuilder.Merge($"Still scenery ({group.Kind}, {group.Material.Name})", list);
                    result.Add((group, mesh, tints, parts?.Cut(mesh)));
                }
                m_result = result;
            }
            catch (Exception ex) when (onWorker)
            {
                // On a worker the sources' meshes may be changed by the game while they are read.
                Failure = ex;
            }
            Milliseconds = watch.Elapsed.TotalMilliseconds;
        }

        /// <summary>The merged meshes, waiting for the worker if it has not finished; null when it failed.</summary>
        public List<(StillGroup Group, EngineMesh Mesh, byte[] Tints, MeshPart[]? Parts)>? Result()
        {
            Work?.Wait();
            return m_result;
        }
    }
}
