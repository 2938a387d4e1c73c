using System.Numerics;
using HVGameplay;
using Raylib_cs;
using Searchlight.Desktop.Drawing.Batching;
using Searchlight.Desktop.Drawing.Culling;
using Searchlight.Desktop.Drawing.Effects;
using Searchlight.Engine;
using Camera = Searchlight.Engine.Camera;
using EngineColor = Searchlight.Engine.Color;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Draws the live camera's view: opaque surfaces grouped by program and material and nearest first within a group
/// (so the rasteriser's depth test throws away much of what they hide before shading it), then the outlines of
/// outlined objects, then transparent surfaces and named effects back to front with alpha blending and no depth
/// writes, then sprites and lines. A material whose shader name is not Lit, Unlit or a known effect is drawn Lit,
/// with one warning per name. Still scenery is merged (see <see cref="StillBatches"/>); large meshes are drawn in
/// parts; a renderer or part outside the camera's view volume, or too small to see, is skipped; and each draw is
/// shaded with only the strongest few point lights that reach it.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    /// <summary>Grid cell size, in a mesh's own units, that large meshes are cut along.</summary>
    public const float PartSize = 40f;

    /// <summary>Renderers smaller than this on screen, in pixels across, are not drawn.</summary>
    public const float MinPixels = 1.5f;

    private static readonly Engine.Material s_fallbackMaterial = new("Default", EngineColor.White);

    private readonly MeshCache m_meshes = new(partSize: PartSize);
    /// <summary>The self-lit program first, then the lit ones by the number of point lights they take.</summary>
    private readonly SurfaceShader[] m_programs =
        [SurfaceShader.Unlit(), .. Enumerable.Range(0, SurfaceShader.MaxPointLightsPerDraw + 1).Select(SurfaceShader.Lit)];
    private readonly EffectShaders m_effects = new();
    private readonly OutlineDrawer m_outlineDrawer = new();
    private readonly FlatDrawer m_flat;
    private readonly EngineLog m_log;
    private readonly DrawProfile m_profile;
    private readonly HashSet<string> m_warnedShaders = new(StringComparer.Ordinal);
    private readonly RendererBounds m_bounds = new();
    private readonly StillBatches m_still;
    private readonly List<DrawItem> m_opaque = new();
    private readonly List<DrawItem> m_transparent = new();
    private readonly List<MeshOutline> m_outlines = new();
    private readonly List<PointLightData> m_points = new();
    private readonly Vector3[] m_pointPositions = new Vector3[SurfaceShader.MaxPointLights];
    private readonly float[] m_pointRanges = new float[SurfaceShader.MaxPointLights];
    private readonly List<(float Score, int Order, Light Light)> m_pointCandidates = new();
    private Vector3 m_viewPosition;
    private readonly List<SceneObject> m_objects = new();
    private readonly List<MeshRenderer> m_renderers = new();
    private readonly List<Light> m_lights = new();
    private uint m_bakedLights;
    private bool m_warmedUp;
    private float m_pixelsPerUnitAtOne;
    private float m_screenHeight;
    private readonly Dictionary<Engine.Material, int> m_materialIds = new(ReferenceEqualityComparer.Instance);

    public SceneDrawer(ShapeShader shapes, TextureCache textures, EngineLog log, DrawProfile profile)
    {
        m_flat = new FlatDrawer(shapes, textures);
        m_log = log;
        m_profile = profile;
        m_still = new StillBatches(PartSize, log);
    }

    /// <summary>Meshes currently held on the GPU.</summary>
    public int UploadedMeshCount => m_meshes.Count;

    /// <summary>Mesh renderers and parts left out of the last frame for lying outside the view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Clears to the camera's background and draws the scene; draws only the clear when no camera is live.</summary>
    public void Draw(World world, int width, int height)
    {
        var camera = Camera.Main;
        Raylib.ClearBackground(Handedness.ToRaylib(camera?.BackgroundColor ?? new EngineColor(0.043f, 0.063f, 0.125f)));
        if (camera == null || width <= 0 || height <= 0)
        {
            return;
        }
        long mark = DrawProfile.Now();
        m_meshes.BeginFrame();
        m_bounds.BeginFrame();
        Collect(world, camera.Transform.Position);
        var lighting = Lighting(world, camera);
        m_screenHeight = height;
        Gather(camera, width / (float)height);
        // By program, then material, then nearest first: a handful of program changes, one upload of each
        // material's values, and little shading wasted on surfaces hidden behind nearer ones.
        m_opaque.Sort(static (a, b) => a.Program != b.Program ? a.Program.CompareTo(b.Program)
            : a.MaterialId != b.MaterialId ? a.MaterialId.CompareTo(b.MaterialId)
            : a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        m_transparent.Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
        BeginCamera(camera, width / (float)height);
        m_viewPosition = Handedness.Point(camera.Transform.Position);
        Rlgl.SetCullFace(0);
        foreach (var program in m_programs)
        {
            program.SetFrame(lighting);
            program.BeginView();
        }
        if (!m_warmedUp)
        {
            WarmUp(camera);
        }
        mark = m_profile.Mark(DrawPhase.Gather, mark);

        foreach (var item in m_opaque)
        {
            DrawItem(item);
        }
        SurfaceShader.End();
        GpuFlush.Now();
        mark = m_profile.Mark(DrawPhase.Opaque, mark);

        m_outlineDrawer.Draw(m_outlines, width, height);
        mark = m_profile.Mark(DrawPhase.Outlines, mark);

        if (m_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            bool additive = false;
            Raylib.BeginBlendMode(BlendMode.Alpha);
            foreach (var item in m_transparent)
            {
                if (item.Material.Additive != additive)
                {
                    additive = item.Material.Additive;
                    Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                    // Changing the blend mode makes Raylib draw out its own batch, which may bind its program.
                    SurfaceShader.Forget();
                }
                DrawItem(item);
            }
            SurfaceShader.End();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        mark = m_profile.Mark(DrawPhase.Transparent, mark);

        m_flat.Draw(camera);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        m_profile.Mark(DrawPhase.Flat, mark);
    }

    /// <summary>
    /// One walk over the live objects: renderers and lights into lists for this frame, outlines, sprites and lines
    /// straight to their passes.
    /// </summary>
    private void Collect(World world, Vector3 eye)
    {
        m_outlines.Clear();
        m_flat.Clear();
        m_renderers.Clear();
        m_lights.Clear();
        world.CollectObjects(m_objects, includeInactive: false);
        foreach (var obj in m_objects)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case MeshRenderer { Visible: true, Enabled: true, IsDestroyed: false } r:
                        m_renderers.Add(r);
                        break;
                    case Light { Enabled: true, IsDestroyed: false } light:
                        m_lights.Add(light);
                        break;
                    case MeshOutline { Enabled: true, IsDestroyed: false } outline:
                        m_outlines.Add(outline);
                        break;
                    case MeshOutline { IsDestroyed: false } waiting:
                        m_outlineDrawer.Prepare(waiting);
                        break;
                    case SpriteRenderer { Enabled: true, IsDestroyed: false } sprite when sprite.Color.A > 0f:
                        m_flat.Add(sprite, eye);
                        break;
                    case LineRenderer { Enabled: true, IsDestroyed: false } line when line.PositionCount >= 2:
                        m_flat.Add(line);
                        break;
                }
            }
        }
    }

    private void Gather(Camera camera, float aspect)
    {
        m_opaque.Clear();
        m_transparent.Clear();
        CulledCount = 0;
        m_still.BeginGather();
        m_pixelsPerUnitAtOne = m_screenHeight / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var t = camera.Transform;
        var eye = t.Position;
        var frustum = new ViewFrustum(eye, t.Forward, t.Up, t.Right, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        foreach (var r in m_renderers)
        {
            AddRenderer(r, frustum, eye);
        }
        m_still.EndGather();
        AddStill(frustum, eye);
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
    private void AddStill(in ViewFrustum frustum, Vector3 eye)
    {
        var model = Handedness.ModelMatrix(Matrix4x4.Identity);
        foreach (var (group, parts) in m_still.Groups())
        {
            var list = group.Transparent ? m_transparent : m_opaque;
            foreach (var part in parts)
            {
                var bounds = BoundingSphere.FromBox(part.Min, part.Max, Matrix4x4.Identity);
                if (!frustum.Intersects(part.Min, part.Max))
                {
                    CulledCount++;
                    continue;
                }
                list.Add(Item(part.Mesh, group.Material, group.Kind, bounds, model, Vector3.DistanceSquared(eye, bounds.Centre), list.Count, still: true));
            }
        }
    }

    private void AddRenderer(MeshRenderer r, in ViewFrustum frustum, Vector3 eye)
    {
        if (r.IsStatic)
        {
            var stillMaterial = r.SharedMaterial ?? s_fallbackMaterial;
            if (m_still.TryAdd(r, stillMaterial, KindOf(stillMaterial), r.Transform.LocalToWorldMatrix))
            {
                return;
            }
        }
        var bounds = m_bounds.Of(r);
        if (!frustum.Intersects(bounds) || TooSmallToSee(bounds, eye))
        {
            CulledCount++;
            return;
        }
        var parts = m_meshes.Get(r.Mesh);
        if (parts.Length == 0)
        {
            return;
        }
        var material = r.SharedMaterial ?? s_fallbackMaterial;
        var kind = KindOf(material);
        bool transparent = material.Transparent || kind is SurfaceKind.RadialFill or SurfaceKind.Beam;
        var localToWorld = r.Transform.LocalToWorldMatrix;
        var model = Handedness.ModelMatrix(localToWorld);
        var list = transparent ? m_transparent : m_opaque;
        if (parts.Length == 1)
        {
            // Transparent surfaces sort by where their object stands, as placed by the scene.
            var at = transparent ? r.Transform.Position : bounds.Centre;
            list.Add(Item(parts[0].Mesh, material, kind, bounds, model, Vector3.DistanceSquared(eye, at), list.Count));
            return;
        }
        foreach (var part in parts)
        {
            var partBounds = BoundingSphere.FromBox(part.Min, part.Max, localToWorld);
            if (!frustum.Intersects(partBounds))
            {
                CulledCount++;
                continue;
            }
            list.Add(Item(part.Mesh, material, kind, partBounds, model, Vector3.DistanceSquared(eye, partBounds.Centre), list.Count));
        }
    }

    /// <summary>A draw with its program and point lights chosen: the strongest few of those that reach it.</summary>
    private DrawItem Item(Raylib_cs.Mesh mesh, Engine.Material material, SurfaceKind kind, in BoundingSphere bounds, in Matrix4x4 model,
        float distance, int order, bool still = false)
    {
        if (kind != SurfaceKind.Lit)
        {
            return new DrawItem(mesh, material, kind, bounds, model, distance, order, kind == SurfaceKind.Unlit ? 0 : -1, 0, MaterialId(material));
        }
        uint chosen = LightsFor(bounds, still);
        return new DrawItem(mesh, material, kind, bounds, model, distance, order, 1 + BitOperations.PopCount(chosen), chosen, MaterialId(material));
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

    private LightingFrame Lighting(World world, Camera camera)
    {
        var sunDirection = Vector3.UnitY * -1f;
        var sunColor = Vector3.Zero;
        bool haveSun = false;
        m_points.Clear();
        m_pointCandidates.Clear();
        m_bakedLights = 0;
        var focus = GroundFocus(camera);
        foreach (var light in m_lights)
        {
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
        // More point lights than the shader takes: keep those that reach closest to where the camera looks.
        m_pointCandidates.Sort(static (a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : a.Order.CompareTo(b.Order));
        foreach (var (_, _, light) in m_pointCandidates.Take(SurfaceShader.MaxPointLights))
        {
            // World-space copies for choosing each draw's lights against its world bounds.
            m_pointPositions[m_points.Count] = light.Transform.Position;
            m_pointRanges[m_points.Count] = light.Range;
            if (light.Baked)
            {
                m_bakedLights |= 1u << m_points.Count;
            }
            m_points.Add(new PointLightData(Handedness.Point(light.Transform.Position), Handedness.Rgb(light.Color) * light.Intensity, light.Range));
        }
        var rendering = world.Rendering;
        return new LightingFrame(
            Handedness.Rgb(rendering.AmbientColor),
            Vector3.Normalize(sunDirection),
            sunColor,
            m_points,
            Handedness.Point(camera.Transform.Position),
            Handedness.Rgb(rendering.FogColor),
            MathF.Max(0f, rendering.FogDensity));
    }

    private void DrawItem(in DrawItem item)
    {
        m_profile.CountDraw(item.Mesh.TriangleCount);
        if (item.Kind is SurfaceKind.RadialFill or SurfaceKind.Beam)
        {
            // Effects are seen from both sides: a beam is looked into, a disc may be seen from below.
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(item.Mesh, m_effects.Prepare(item.Kind, item.Material, m_viewPosition), item.Model);
            Rlgl.EnableBackfaceCulling();
            SurfaceShader.Forget();
            return;
        }
        var shader = m_programs[item.Program];
        // Values of the same material cannot change within a frame's drawing.
        var c = item.Material.Color;
        shader.SetSurface(item.Material, new Vector4(c.R, c.G, c.B, c.A), Handedness.Rgb(item.Material.Emission));
        shader.SetLights(item.Lights, m_points);
        shader.Draw(item.Mesh, item.Model);
    }

    /// <summary>
    /// Draws a triangle behind the camera with every program, in the opaque and the see-through state, with and
    /// without vertex tints. A software rasteriser compiles its code for each such combination the first time it
    /// is drawn, tens of milliseconds each; done here, in the first frame, it does not stall the game later.
    /// </summary>
    private void WarmUp(Camera camera)
    {
        m_warmedUp = true;
        var t = camera.Transform;
        var behind = Handedness.ModelMatrix(Matrix4x4.CreateTranslation(t.Position - t.Forward * 10f));
        var triangle = new Engine.Mesh("Warm-up", [new(0f, 0f, 0f), new(0.1f, 0f, 0f), new(0f, 0.1f, 0f)], [0, 1, 2]);
        var tinted = new Engine.Mesh("Warm-up (tinted)", [new(0f, 0f, 0f), new(0.1f, 0f, 0f), new(0f, 0.1f, 0f)], [0, 1, 2]);
        using var cache = new MeshCache(tints: m => ReferenceEquals(m, tinted) ? new byte[12] : null);
        var meshes = new[] { cache.Get(triangle)[0].Mesh, cache.Get(tinted)[0].Mesh };
        m_outlineDrawer.WarmUp(triangle, behind);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Alpha);
            }
            foreach (var mesh in meshes)
            {
                foreach (var program in m_programs)
                {
                    program.SetLights(0u, m_points);
                    program.Draw(mesh, behind);
                }
                SurfaceShader.End();
                if (pass == 1)
                {
                    Rlgl.DisableBackfaceCulling();
                    foreach (var effect in new[] { SurfaceKind.RadialFill, SurfaceKind.Beam })
                    {
                        Raylib.DrawMesh(mesh, m_effects.Prepare(effect, s_fallbackMaterial, m_viewPosition), behind);
                    }
                    Rlgl.EnableBackfaceCulling();
                }
            }
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        foreach (var program in m_programs)
        {
            program.BeginView();
        }
    }

    /// <summary>Where the camera's centre ray meets the ground (y = 0), or a point ahead of it when it looks up.</summary>
    private static Vector3 GroundFocus(Camera camera)
    {
        var origin = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        float distance = forward.Y < -0.05f ? MathF.Min(-origin.Y / forward.Y, 200f) : 30f;
        return origin + forward * MathF.Max(distance, 0f);
    }

    /// <summary>Like BeginMode3D, but with the camera's own clip planes (Raylib's fixed near plane wastes depth precision).</summary>
    private static void BeginCamera(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var eye = Handedness.Point(t.Position);
        var target = eye + Handedness.Direction(t.Forward);
        var up = Handedness.Direction(t.Up);
        double near = Math.Max(0.01, camera.NearClip);
        double far = Math.Max(near + 0.01, camera.FarClip);
        double top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0);
        double right = top * aspect;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, target, up));
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        m_meshes.Dispose();
        foreach (var program in m_programs)
        {
            program.Dispose();
        }
        m_effects.Dispose();
        m_outlineDrawer.Dispose();
        m_still.Dispose();
    }
}

/// <summary>
/// One mesh (or part of one) to draw this frame, with the square of its distance from the eye, the surface program
/// it is drawn with (-1 for a named effect) and the frame's point lights it is shaded with (bit i for light i).
/// </summary>
internal readonly record struct DrawItem(
    Raylib_cs.Mesh Mesh,
    Engine.Material Material,
    SurfaceKind Kind,
    BoundingSphere Bounds,
    Matrix4x4 Model,
    float Distance,
    int Order,
    int Program,
    uint Lights,
    int MaterialId);
