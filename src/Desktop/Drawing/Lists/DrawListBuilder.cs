using System.Numerics;
using HVGameplay;
using Searchlight.Desktop.Drawing.Batching;
using Searchlight.Desktop.Drawing.Culling;
using Searchlight.Desktop.Drawing.Effects;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing.Lists;

/// <summary>
/// Decides a frame's scene pass from the world's registered renderers and lights, with no GPU: which mesh
/// renderers and parts are in view and large enough to see, which point lights the frame and each draw take,
/// the order of the opaque and see-through draws, the outlines, sprites and lines. A material whose shader name
/// is not Lit, Unlit or a known effect is drawn Lit, with one warning per name. Still scenery is merged (see
/// <see cref="StillBatches"/>) and large meshes are cut into parts (see <see cref="MeshPartCache"/>).
/// </summary>
internal sealed class DrawListBuilder
{
    /// <summary>Grid cell size, in a mesh's own units, that large meshes are cut along.</summary>
    public const float PartSize = 40f;

    /// <summary>Renderers smaller than this on screen, in pixels across, are not drawn.</summary>
    public const float MinPixels = 1.5f;

    /// <summary>Width of the reference screen that <see cref="MeshOutline.OutlineWidth"/> is given in.</summary>
    public const float OutlineReferenceWidth = 1080f;

    private static readonly Engine.Material s_fallbackMaterial = new("Default", Engine.Color.White);
    private static readonly Engine.Color s_noCameraBackground = new(0.043f, 0.063f, 0.125f);

    private readonly World m_world;
    private readonly RegisteredSet<MeshOutline> m_outlines;
    private readonly EngineLog m_log;
    private readonly HashSet<string> m_warnedShaders = new(StringComparer.Ordinal);
    private readonly RendererBounds m_bounds = new();
    private readonly List<PointLightData> m_points = new();
    private readonly Vector3[] m_pointPositions = new Vector3[SurfaceShader.MaxPointLights];
    private readonly float[] m_pointRanges = new float[SurfaceShader.MaxPointLights];
    private readonly List<(float Score, int Order, Light Light)> m_pointCandidates = new();
    private readonly List<MeshRenderer> m_outlined = new();
    private readonly Dictionary<Engine.Material, int> m_materialIds = new(ReferenceEqualityComparer.Instance);
    private uint m_bakedLights;
    private float m_pixelsPerUnitAtOne;

    /// <summary>A builder for <paramref name="world"/>; with <paramref name="mergeInBackground"/>, still scenery is merged on a worker.</summary>
    public DrawListBuilder(World world, bool mergeInBackground = false)
    {
        m_world = world;
        m_log = world.Log;
        m_outlines = world.Renderers.Follow<MeshOutline>();
        Still = new StillBatches(m_log, Parts, mergeInBackground);
    }

    /// <summary>The parts meshes are cut into; the GPU copies are uploaded in the same parts.</summary>
    public MeshPartCache Parts { get; } = new(PartSize);

    /// <summary>The merged still scenery, whose meshes carry vertex tints.</summary>
    public StillBatches Still { get; }

    /// <summary>The colour a frame seen by <paramref name="camera"/> is cleared to.</summary>
    public static Engine.Color BackgroundOf(Camera? camera) => camera?.BackgroundColor ?? s_noCameraBackground;

    /// <summary>Fills <paramref name="list"/> with the view of <paramref name="camera"/> in a window of the given size.</summary>
    public void Build(Camera? camera, int width, int height, DrawList list)
    {
        list.Clear();
        if (camera == null || width <= 0 || height <= 0)
        {
            return;
        }
        list.Camera = camera;
        list.Aspect = width / (float)height;
        Parts.BeginFrame();
        m_bounds.BeginFrame();
        var eye = camera.Transform.Position;
        AddOutlines(list, width);
        AddFlat(list, eye);
        list.Lighting = Lighting(camera, list.PointLights);
        m_pixelsPerUnitAtOne = height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        AddMeshes(camera, list);
        if (Still.Waiting)
        {
            // A new city's streets and buildings are still being merged: show none of it until they are in.
            list.Clear();
            return;
        }
        // By program, then material, then nearest first: a handful of program changes, one upload of each
        // material's values, and little shading wasted on surfaces hidden behind nearer ones.
        list.Opaque.Sort(static (a, b) => a.Program != b.Program ? a.Program.CompareTo(b.Program)
            : a.MaterialId != b.MaterialId ? a.MaterialId.CompareTo(b.MaterialId)
            : a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        list.Transparent.Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
        list.Sprites.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance));
    }

    /// <summary>Each shown outline's opaque, visible meshes; outlines switched off on active objects wait.</summary>
    private void AddOutlines(DrawList list, int width)
    {
        for (int i = 0; i < m_outlines.Count; i++)
        {
            var outline = m_outlines[i];
            if (!outline.IsActiveAndEnabled)
            {
                if (outline.SceneObject.ActiveInHierarchy)
                {
                    list.WaitingOutlines.Add(outline);
                }
                continue;
            }
            float pixels = outline.OutlineWidth * width / OutlineReferenceWidth;
            if (pixels <= 0f || outline.OutlineColor.A <= 0f)
            {
                continue;
            }
            outline.SceneObject.GetComponentsInChildren(m_outlined);
            foreach (var r in m_outlined)
            {
                if (r.Enabled && r.Visible && !r.IsDestroyed && r.SharedMaterial is not { Transparent: true })
                {
                    list.Outlines.Add(new OutlineDraw(r.Mesh, r.Transform.LocalToWorldMatrix, pixels, outline.OutlineColor));
                }
            }
        }
    }

    private void AddFlat(DrawList list, Vector3 eye)
    {
        var sprites = m_world.Renderers.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (sprite.Color.A > 0f)
            {
                list.Sprites.Add(new SpriteDraw(sprite.SortingOrder, Vector3.DistanceSquared(eye, sprite.Transform.Position), sprite));
            }
        }
        var lines = m_world.Renderers.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].PositionCount >= 2)
            {
                list.Lines.Add(lines[i]);
            }
        }
    }

    /// <summary>
    /// The first directional light as the sun, and of the point lights that shine, the few the shader takes:
    /// those that reach closest to where the camera looks.
    /// </summary>
    private LightingFrame Lighting(Camera camera, List<Light> chosen)
    {
        var sunDirection = Vector3.UnitY * -1f;
        var sunColor = Vector3.Zero;
        bool haveSun = false;
        m_points.Clear();
        m_pointCandidates.Clear();
        m_bakedLights = 0;
        var focus = GroundFocus(camera);
        var lights = m_world.Renderers.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Kind == LightKind.Directional)
            {
                if (!haveSun)
                {
                    haveSun = true;
                    sunDirection = Handedness.Direction(light.Direction);
                    sunColor = Handedness.Rgb(light.Color) * light.Intensity;
                }
            }
            else if (light.Intensity > 0f && light.Range > 0f)
            {
                float score = Vector3.Distance(light.Transform.Position, focus) - light.Range;
                m_pointCandidates.Add((score, m_pointCandidates.Count, light));
            }
        }
        m_pointCandidates.Sort(static (a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < m_pointCandidates.Count && i < SurfaceShader.MaxPointLights; i++)
        {
            var light = m_pointCandidates[i].Light;
            // World-space copies for choosing each draw's lights against its world bounds.
            m_pointPositions[i] = light.Transform.Position;
            m_pointRanges[i] = light.Range;
            if (light.Baked)
            {
                m_bakedLights |= 1u << i;
            }
            chosen.Add(light);
            m_points.Add(new PointLightData(Handedness.Point(light.Transform.Position), Handedness.Rgb(light.Color) * light.Intensity, light.Range));
        }
        var rendering = m_world.Rendering;
        return new LightingFrame(
            Handedness.Rgb(rendering.AmbientColor),
            Vector3.Normalize(sunDirection),
            sunColor,
            m_points,
            Handedness.Point(camera.Transform.Position),
            Handedness.Rgb(rendering.FogColor),
            MathF.Max(0f, rendering.FogDensity));
    }

    private void AddMeshes(Camera camera, DrawList list)
    {
        Still.BeginGather();
        var t = camera.Transform;
        var eye = t.Position;
        var frustum = new ViewFrustum(eye, t.Forward, t.Up, t.Right, camera.FieldOfView, list.Aspect, camera.NearClip, camera.FarClip);
        var renderers = m_world.Renderers.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Visible && !r.IsDestroyed)
            {
                AddRenderer(r, frustum, eye, list);
            }
        }
        Still.EndGather();
        AddStill(frustum, eye, list);
    }

    /// <summary>
    /// True for a renderer that would cover less than <see cref="MinPixels"/> across: a tail lamp a few hundred
    /// metres off costs a draw call like a building does, and shows nothing.
    /// </summary>
    private bool TooSmallToSee(in BoundingSphere bounds, Vector3 eye)
    {
        float distance = Vector3.Distance(eye, bounds.Centre) - bounds.Radius;
        return distance > 0f && 2f * bounds.Radius * m_pixelsPerUnitAtOne < MinPixels * distance;
    }

    /// <summary>The parts of the merged still scenery in view.</summary>
    private void AddStill(in ViewFrustum frustum, Vector3 eye, DrawList list)
    {
        var model = Handedness.ModelMatrix(Matrix4x4.Identity);
        var built = Still.Built;
        for (int g = 0; g < built.Count; g++)
        {
            var (group, mesh) = built[g];
            var items = group.Transparent ? list.Transparent : list.Opaque;
            var parts = Parts.Get(mesh);
            for (int p = 0; p < parts.Length; p++)
            {
                var part = parts[p];
                var bounds = BoundingSphere.FromBox(part.Min, part.Max, Matrix4x4.Identity);
                if (!frustum.Intersects(part.Min, part.Max))
                {
                    list.CulledCount++;
                    continue;
                }
                items.Add(Item(mesh, p, group.Material, group.Kind, bounds, model, Vector3.DistanceSquared(eye, bounds.Centre), items.Count, still: true));
            }
        }
    }

    private void AddRenderer(MeshRenderer r, in ViewFrustum frustum, Vector3 eye, DrawList list)
    {
        if (r.IsStatic)
        {
            var stillMaterial = r.SharedMaterial ?? s_fallbackMaterial;
            if (Still.TryAdd(r, stillMaterial, KindOf(stillMaterial), r.Transform.LocalToWorldMatrix))
            {
                return;
            }
        }
        var bounds = m_bounds.Of(r);
        if (!frustum.Intersects(bounds) || TooSmallToSee(bounds, eye))
        {
            list.CulledCount++;
            return;
        }
        var mesh = r.Mesh;
        var parts = Parts.Get(mesh);
        if (parts.Length == 0)
        {
            return;
        }
        var material = r.SharedMaterial ?? s_fallbackMaterial;
        var kind = KindOf(material);
        bool transparent = material.Transparent || kind is SurfaceKind.RadialFill or SurfaceKind.Beam;
        var localToWorld = r.Transform.LocalToWorldMatrix;
        var model = Handedness.ModelMatrix(localToWorld);
        var items = transparent ? list.Transparent : list.Opaque;
        if (parts.Length == 1)
        {
            // Transparent surfaces sort by where their object stands, as placed by the scene.
            var at = transparent ? r.Transform.Position : bounds.Centre;
            items.Add(Item(mesh, 0, material, kind, bounds, model, Vector3.DistanceSquared(eye, at), items.Count));
            return;
        }
        for (int p = 0; p < parts.Length; p++)
        {
            var partBounds = BoundingSphere.FromBox(parts[p].Min, parts[p].Max, localToWorld);
            if (!frustum.Intersects(partBounds))
            {
                list.CulledCount++;
                continue;
            }
            items.Add(Item(mesh, p, material, kind, partBounds, model, Vector3.DistanceSquared(eye, partBounds.Centre), items.Count));
        }
    }

    /// <summary>A draw with its program and point lights chosen: the strongest few of those that reach it.</summary>
    private DrawItem Item(Engine.Mesh mesh, int part, Engine.Material material, SurfaceKind kind, in BoundingSphere bounds, in Matrix4x4 model,
        float distance, int order, bool still = false)
    {
        if (kind != SurfaceKind.Lit)
        {
            return new DrawItem(mesh, part, material, kind, bounds, model, distance, order, kind == SurfaceKind.Unlit ? 0 : -1, 0, MaterialId(material));
        }
        uint chosen = LightsFor(bounds, still);
        return new DrawItem(mesh, part, material, kind, bounds, model, distance, order, 1 + BitOperations.PopCount(chosen), chosen, MaterialId(material));
    }

    /// <summary>The strongest few of the frame's point lights that reach a draw; baked ones leave still scenery out.</summary>
    private uint LightsFor(in BoundingSphere bounds, bool still)
    {
        var positions = m_pointPositions.AsSpan(0, m_points.Count);
        var ranges = m_pointRanges.AsSpan(0, m_points.Count);
        uint reaching = LightSelection.MaskFor(bounds, positions, ranges);
        if (still)
        {
            // Baked lights are already painted onto still scenery.
            reaching &= ~m_bakedLights;
        }
        return LightSelection.Strongest(reaching, SurfaceShader.MaxPointLightsPerDraw, bounds, positions, ranges);
    }

    private int MaterialId(Engine.Material material)
    {
        if (!m_materialIds.TryGetValue(material, out int id))
        {
            if (m_materialIds.Count > 10_000)
            {
                // Materials made and dropped in code would otherwise be held here for ever.
                m_materialIds.Clear();
            }
            id = m_materialIds.Count;
            m_materialIds[material] = id;
        }
        return id;
    }

    /// <summary>The surface kind of a material's shader name; an unknown name is Lit, with one warning per name.</summary>
    private SurfaceKind KindOf(Engine.Material material)
    {
        var kind = EffectCatalog.KindOf(material.Shader, out bool known);
        if (!known && m_warnedShaders.Add(material.Shader))
        {
            m_log.Warning($"Drawing: shader '{material.Shader}' (material '{material.Name}') is not known here; drawn as Lit.");
        }
        return kind;
    }

    /// <summary>Where the camera's centre ray meets the ground (y = 0), or a point ahead of it when it looks up.</summary>
    private static Vector3 GroundFocus(Camera camera)
    {
        var origin = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        float distance = forward.Y < -0.05f ? MathF.Min(-origin.Y / forward.Y, 200f) : 30f;
        return origin + forward * MathF.Max(distance, 0f);
    }
}
