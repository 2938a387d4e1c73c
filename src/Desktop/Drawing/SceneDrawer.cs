using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Searchlight.Desktop.Drawing.Culling;
using Searchlight.Desktop.Drawing.Effects;
using Searchlight.Desktop.Drawing.Lists;
using Searchlight.Engine;
using Camera = Searchlight.Engine.Camera;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Draws the live camera's view from the frame's <see cref="DrawList"/>, in the list's order: opaque surfaces
/// (grouped by program and material and nearest first within a group, so the rasteriser's depth test throws away
/// much of what they hide before shading it), then the outlines of outlined objects, then transparent surfaces
/// and named effects back to front with alpha blending and no depth writes, then sprites and lines. Everything
/// decided about the frame is decided by <see cref="DrawListBuilder"/>; this hands it to Raylib, uploading the
/// meshes (in the parts the list names) as they are first drawn.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private static readonly Engine.Material s_fallbackMaterial = new("Default", Engine.Color.White);

    /// <summary>
    /// Time a frame may spend uploading mesh parts not in view yet, so a new city's scenery is up before the camera
    /// turns to it without the first frame paying for all of it.
    /// </summary>
    private const double UploadAheadMilliseconds = 1.5;

    /// <summary>
    /// Scene drawing a frame may have taken so far and still upload ahead. A heavy frame (a new city's first ones
    /// are) leaves its uploads to lighter frames rather than add them on top; parts that come into view meanwhile go
    /// up as they are drawn.
    /// </summary>
    private const double UploadAheadWithinMilliseconds = 5.5;

    // A new city's parts in view go up over a few frames before it is first shown, within this much a frame.
    private const double FreshCityUploadMilliseconds = 5.0;
    private const int FreshCityMaxFrames = 4;

    private readonly DrawListBuilder m_builder;
    private readonly DrawList m_list = new();
    private readonly MeshCache m_meshes;
    /// <summary>The self-lit program first, then the lit ones by the number of point lights they take.</summary>
    private readonly SurfaceShader[] m_programs =
        [SurfaceShader.Unlit(), .. Enumerable.Range(0, SurfaceShader.MaxPointLightsPerDraw + 1).Select(SurfaceShader.Lit)];
    private readonly EffectShaders m_effects = new();
    private readonly OutlineDrawer m_outlineDrawer = new();
    private readonly FlatDrawer m_flat;
    private readonly DrawProfile m_profile;
    private readonly FreshCityGate m_freshCity = new(FreshCityMaxFrames);
    private Vector3 m_viewPosition;
    private bool m_warmedUp;

    public SceneDrawer(World world, ShapeShader shapes, TextureCache textures, DrawProfile profile)
    {
        m_builder = new DrawListBuilder(world, mergeInBackground: true);
        m_meshes = new MeshCache(parts: m_builder.Parts, tints: m_builder.Still.TintsOf);
        m_flat = new FlatDrawer(shapes, textures);
        m_profile = profile;
    }

    /// <summary>Clears to the camera's background and draws the scene; draws only the clear when no camera is live.</summary>
    public void Draw(int width, int height)
    {
        var main = Camera.Main;
        Raylib.ClearBackground(Handedness.ToRaylib(DrawListBuilder.BackgroundOf(main)));
        long mark = DrawProfile.Now();
        long drawStart = mark;
        m_builder.Build(main, width, height, m_list);
        var camera = m_list.Camera;
        if (camera == null)
        {
            return;
        }
        mark = m_profile.Mark(DrawPhase.Gather, mark);
        if (!FreshCityInViewUploaded())
        {
            // A held frame's work is its uploads.
            m_profile.Mark(DrawPhase.Uploads, mark);
            return;
        }
        mark = m_profile.Mark(DrawPhase.Uploads, mark);
        m_meshes.BeginFrame();
        BeginCamera(camera, m_list.Aspect);
        m_viewPosition = Handedness.Point(camera.Transform.Position);
        Rlgl.SetCullFace(0);
        foreach (var program in m_programs)
        {
            program.SetFrame(m_list.Lighting);
            program.BeginView();
        }
        if (!m_warmedUp)
        {
            WarmUp(camera);
        }
        foreach (var waiting in m_list.WaitingOutlines)
        {
            m_outlineDrawer.Prepare(waiting);
        }
        mark = m_profile.Mark(DrawPhase.Gather, mark);

        foreach (var item in m_list.Opaque)
        {
            DrawItem(item);
        }
        SurfaceShader.End();
        GpuFlush.Now();
        mark = m_profile.Mark(DrawPhase.Opaque, mark);

        m_outlineDrawer.Draw(m_list.Outlines, width, height);
        mark = m_profile.Mark(DrawPhase.Outlines, mark);

        if (m_list.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            bool additive = false;
            Raylib.BeginBlendMode(BlendMode.Alpha);
            foreach (var item in m_list.Transparent)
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

        double budget = Math.Min(UploadAheadMilliseconds, UploadAheadWithinMilliseconds - Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
        if (budget > 0.0)
        {
            m_meshes.UploadAhead(budget);
        }
        mark = m_profile.Mark(DrawPhase.Uploads, mark);

        m_flat.Draw(camera, m_list.Sprites, m_list.Lines);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        m_profile.Mark(DrawPhase.Flat, mark);
    }

    /// <summary>
    /// False while a new city's parts in view are still going up: the scene shows only the clear colour, as in the
    /// frames its scenery was merged in, under the stage change's fade. A held frame spends what its budget leaves
    /// on the parts out of view. Shown at once, the city's first frame paid for every upload in view and went well
    /// past a frame's time.
    /// </summary>
    private bool FreshCityInViewUploaded()
    {
        int fresh = m_builder.Still.FreshCities;
        if (!m_freshCity.Holding(fresh))
        {
            return true;
        }
        long start = Stopwatch.GetTimestamp();
        long uploadedBefore = m_meshes.PartsUploaded;
        bool inViewUp = UploadWithin(m_list.Opaque, start) && UploadWithin(m_list.Transparent, start);
        if (m_freshCity.ShowAfter(fresh, inViewUp, uploadedAny: m_meshes.PartsUploaded != uploadedBefore))
        {
            return true;
        }
        double left = FreshCityUploadMilliseconds - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (inViewUp && left > 0.0)
        {
            m_meshes.UploadAhead(left);
        }
        return false;
    }

    private bool UploadWithin(List<DrawItem> items, long start)
    {
        foreach (var item in items)
        {
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= FreshCityUploadMilliseconds)
            {
                return false;
            }
            m_meshes.GetPart(item.Source, item.Part);
        }
        return true;
    }

    private void DrawItem(in DrawItem item)
    {
        if (m_meshes.GetPart(item.Source, item.Part) is not { } mesh)
        {
            return;
        }
        m_profile.CountDraw(mesh.TriangleCount);
        if (item.Kind is SurfaceKind.RadialFill or SurfaceKind.Beam)
        {
            // Effects are seen from both sides: a beam is looked into, a disc may be seen from below.
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(mesh, m_effects.Prepare(item.Kind, item.Material, m_viewPosition), item.Model);
            Rlgl.EnableBackfaceCulling();
            SurfaceShader.Forget();
            return;
        }
        var shader = m_programs[item.Program];
        // Values of the same material cannot change within a frame's drawing.
        var c = item.Material.Color;
        shader.SetSurface(item.Material, new Vector4(c.R, c.G, c.B, c.A), Handedness.Rgb(item.Material.Emission));
        shader.SetLights(item.Lights, m_list.Lighting.Points);
        shader.Draw(mesh, item.Model);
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
        var meshes = new[] { cache.GetWhole(triangle)!.Value, cache.GetWhole(tinted)!.Value };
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
                    program.SetLights(0u, m_list.Lighting.Points);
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
    }
}
