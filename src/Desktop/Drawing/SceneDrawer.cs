using System.Numerics;
using HVGameplay;
using Raylib_cs;
using Searchlight.Desktop.Drawing.Culling;
using Searchlight.Desktop.Drawing.Effects;
using Searchlight.Engine;
using Camera = Searchlight.Engine.Camera;
using EngineColor = Searchlight.Engine.Color;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Draws the live camera's view: opaque surfaces first, then the outlines of outlined objects, then transparent
/// surfaces and named effects back to front with alpha blending and no depth writes, then sprites and lines.
/// A material whose shader name is not Lit, Unlit or a known effect is drawn Lit, with one warning per name.
/// Mesh renderers whose world bounding sphere lies outside the camera's view volume are skipped; opaque ones are
/// drawn grouped by material and mesh, so a material's surface values go to the shader once per group.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private static readonly Engine.Material s_fallbackMaterial = new("Default", EngineColor.White);

    private readonly MeshCache m_meshes = new();
    private readonly LitShader m_shader = new();
    private readonly EffectShaders m_effects = new();
    private readonly OutlineDrawer m_outlineDrawer = new();
    private readonly FlatDrawer m_flat;
    private readonly EngineLog m_log;
    private readonly HashSet<string> m_warnedShaders = new(StringComparer.Ordinal);
    private readonly RendererBounds m_bounds = new();
    private readonly List<(long Key, MeshRenderer Renderer, SurfaceKind Kind, BoundingSphere Bounds)> m_opaque = new();
    private readonly Dictionary<object, int> m_sortIds = new(ReferenceEqualityComparer.Instance);
    private Engine.Material? m_surfaceMaterial;
    private bool m_surfaceUnlit;
    private readonly List<(float Distance, MeshRenderer Renderer, SurfaceKind Kind, BoundingSphere Bounds)> m_transparent = new();
    private readonly List<MeshOutline> m_outlines = new();
    private readonly List<PointLightData> m_points = new();
    private readonly Vector3[] m_pointPositions = new Vector3[LitShader.MaxPointLights];
    private readonly float[] m_pointRanges = new float[LitShader.MaxPointLights];
    private readonly List<(float Score, int Order, Light Light)> m_pointCandidates = new();
    private Vector3 m_viewPosition;

    public SceneDrawer(ShapeShader shapes, TextureCache textures, EngineLog log)
    {
        m_flat = new FlatDrawer(shapes, textures);
        m_log = log;
    }

    /// <summary>Meshes currently held on the GPU.</summary>
    public int UploadedMeshCount => m_meshes.Count;

    /// <summary>Mesh renderers left out of the last frame for lying outside the view.</summary>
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
        m_meshes.BeginFrame();
        m_bounds.BeginFrame();
        m_surfaceMaterial = null;
        Gather(world, camera, width / (float)height);
        BeginCamera(camera, width / (float)height);
        m_viewPosition = Handedness.Point(camera.Transform.Position);
        Rlgl.SetCullFace(0);
        m_shader.SetFrame(Lighting(world, camera));
        m_opaque.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var (_, r, kind, bounds) in m_opaque)
        {
            DrawRenderer(r, kind, bounds);
        }
        m_outlineDrawer.Draw(m_outlines, width, height);
        if (m_transparent.Count > 0)
        {
            m_transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            foreach (var (_, r, kind, bounds) in m_transparent)
            {
                DrawRenderer(r, kind, bounds);
            }
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        m_flat.Draw(camera);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void Gather(World world, Camera camera, float aspect)
    {
        m_opaque.Clear();
        m_transparent.Clear();
        m_outlines.Clear();
        m_flat.Clear();
        CulledCount = 0;
        var t = camera.Transform;
        var eye = t.Position;
        var frustum = new ViewFrustum(eye, t.Forward, t.Up, t.Right, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        foreach (var obj in world.AllObjects(includeInactive: false))
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case MeshRenderer { Visible: true, Enabled: true, IsDestroyed: false } r:
                        var bounds = m_bounds.Of(r);
                        if (!frustum.Intersects(bounds))
                        {
                            CulledCount++;
                            break;
                        }
                        var material = r.SharedMaterial ?? s_fallbackMaterial;
                        var kind = KindOf(material);
                        if (material.Transparent || kind is SurfaceKind.RadialFill or SurfaceKind.Beam)
                        {
                            m_transparent.Add((Vector3.DistanceSquared(eye, obj.Transform.Position), r, kind, bounds));
                        }
                        else
                        {
                            m_opaque.Add((SortKey(material, r.Mesh), r, kind, bounds));
                        }
                        break;
                    case MeshOutline { Enabled: true, IsDestroyed: false } outline:
                        m_outlines.Add(outline);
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

    /// <summary>Groups draws by material, then by mesh; ids are handed out in first-seen order and kept.</summary>
    private long SortKey(Engine.Material material, Engine.Mesh mesh)
    {
        if (m_sortIds.Count > 100_000)
        {
            // Materials and meshes made and dropped in code would otherwise be held here for ever.
            m_sortIds.Clear();
        }
        return ((long)SortId(material) << 32) | (uint)SortId(mesh);
    }

    private int SortId(object item)
    {
        if (!m_sortIds.TryGetValue(item, out int id))
        {
            id = m_sortIds.Count;
            m_sortIds[item] = id;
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
        var focus = GroundFocus(camera);
        foreach (var light in world.FindObjectsOfType<Light>())
        {
            if (!light.Enabled)
            {
                continue;
            }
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
        foreach (var (_, _, light) in m_pointCandidates.Take(LitShader.MaxPointLights))
        {
            // World-space copies for choosing each draw's lights against its world bounds.
            m_pointPositions[m_points.Count] = light.Transform.Position;
            m_pointRanges[m_points.Count] = light.Range;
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

    private void DrawRenderer(MeshRenderer r, SurfaceKind kind, in BoundingSphere bounds)
    {
        var gpu = m_meshes.Get(r.Mesh);
        if (gpu == null)
        {
            return;
        }
        var material = r.SharedMaterial ?? s_fallbackMaterial;
        var model = Handedness.ModelMatrix(r.Transform.LocalToWorldMatrix);
        if (kind is SurfaceKind.RadialFill or SurfaceKind.Beam)
        {
            // Effects are seen from both sides: a beam is looked into, a disc may be seen from below.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(gpu.Value, m_effects.Prepare(kind, material, m_viewPosition), model);
            Rlgl.EnableBackfaceCulling();
            return;
        }
        bool unlit = kind == SurfaceKind.Unlit;
        if (!ReferenceEquals(material, m_surfaceMaterial) || unlit != m_surfaceUnlit)
        {
            // Values of the same material cannot change within a frame's drawing.
            var c = material.Color;
            m_shader.SetSurface(new Vector4(c.R, c.G, c.B, c.A), Handedness.Rgb(material.Emission), unlit);
            m_surfaceMaterial = material;
            m_surfaceUnlit = unlit;
        }
        if (!unlit)
        {
            m_shader.SetLights(LightSelection.MaskFor(bounds, m_pointPositions.AsSpan(0, m_points.Count), m_pointRanges.AsSpan(0, m_points.Count)));
        }
        Raylib.DrawMesh(gpu.Value, m_shader.Material, model);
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
        m_shader.Dispose();
        m_effects.Dispose();
        m_outlineDrawer.Dispose();
    }
}
