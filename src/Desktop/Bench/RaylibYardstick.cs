using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Searchlight.Desktop.Drawing;
using Searchlight.Engine;
using EngineCamera = Searchlight.Engine.Camera;
using RlMaterial = Raylib_cs.Material;

namespace Searchlight.Desktop.Bench;

/// <summary>
/// What a frame of the run costs at the least: the same opaque meshes drawn straight through Raylib, one
/// <c>DrawMesh</c> each with its default program, nothing culled, merged or lit, from the camera poses the run
/// went through. It is measured in the same window straight after the run, because this machine's speed moves
/// from hour to hour and a frame time only says something next to a yardstick taken in the same minutes.
/// The picture comes out mirrored (engine coordinates go in as they are), which costs the same to draw.
/// </summary>
internal sealed unsafe class RaylibYardstick
{
    private readonly record struct Pose(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView);

    private readonly List<Pose> m_path = new();

    /// <summary>Notes where the main camera stood this frame.</summary>
    public void Record()
    {
        var camera = EngineCamera.Main;
        if (camera != null)
        {
            var t = camera.Transform;
            m_path.Add(new Pose(t.Position, t.Forward, t.Up, camera.FieldOfView));
        }
    }

    /// <summary>
    /// Draws the world's opaque meshes as they stand now from every recorded pose, after a warm-up of
    /// <see cref="RunStats.WarmUpFrames"/> frames, and returns the line that compares
    /// <paramref name="frameWorkMean"/> with it.
    /// </summary>
    public string Measure(World world, double frameWorkMean)
    {
        if (m_path.Count == 0)
        {
            return "raw Raylib yardstick: no camera poses recorded";
        }
        using var meshes = new MeshCache();
        var draws = OpaqueDraws(world, meshes, out int triangles);
        var material = Raylib.LoadMaterialDefault();
        var timings = new FrameTimings();
        try
        {
            // Earlier drawing may have left the front faces culled; Raylib's own default is the back ones.
            Rlgl.SetCullFace(1);
            for (int frame = -RunStats.WarmUpFrames; frame < m_path.Count; frame++)
            {
                long start = Stopwatch.GetTimestamp();
                DrawFrame(m_path[Math.Max(frame, 0)], draws, material);
                if (frame >= 0)
                {
                    timings.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
                }
            }
        }
        finally
        {
            // Leaves Raylib's default program and texture alone.
            Raylib.UnloadMaterial(material);
        }
        double ratio = timings.Mean > 0 ? frameWorkMean / timings.Mean : 0.0;
        return string.Create(CultureInfo.InvariantCulture,
            $"raw Raylib yardstick (same opaque meshes and camera path, {draws.Count} draws and {triangles} triangles a frame): " +
            $"mean {timings.Mean:0.0} ms, p99 {timings.Percentile(0.99):0.0} ms; frame work is {ratio:0.0}× its mean");
    }

    private static List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> OpaqueDraws(
        World world, MeshCache meshes, out int triangles)
    {
        var draws = new List<(Raylib_cs.Mesh, Matrix4x4, Raylib_cs.Color)>();
        triangles = 0;
        foreach (var r in world.FindObjectsOfType<MeshRenderer>())
        {
            var material = r.SharedMaterial;
            if (!r.Visible || !r.Enabled || r.IsDestroyed || material == null || material.Transparent || material.Additive)
            {
                continue;
            }
            if (meshes.GetWhole(r.Mesh) is not { } mesh)
            {
                continue;
            }
            triangles += r.Mesh.TriangleCount;
            draws.Add((mesh, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix), Handedness.ToRaylib(material.Color)));
        }
        return draws;
    }

    private static void DrawFrame(Pose pose, List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> draws, RlMaterial material)
    {
        var camera = new Camera3D(pose.Position, pose.Position + pose.Forward, pose.Up, pose.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(11, 16, 32, 255));
        Raylib.BeginMode3D(camera);
        foreach (var (mesh, model, color) in draws)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(mesh, material, model);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
