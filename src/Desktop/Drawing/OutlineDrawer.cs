using System.Numerics;
using System.Runtime.CompilerServices;
using HVGameplay;
using Raylib_cs;
using Searchlight.Desktop.Drawing.Lists;
using Searchlight.Engine;
using EngineMesh = Searchlight.Engine.Mesh;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Outlines of <see cref="MeshOutline"/> objects: each mesh renderer of the object and its children is drawn
/// again as an inverted hull, its back faces pushed outwards along smoothed normals by a fixed number of screen
/// pixels, in the outline colour. Drawn after the opaque surfaces with the depth test on, so the hull shows as a
/// rim around the visible silhouette.
/// </summary>
internal sealed class OutlineDrawer : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProjection;
        uniform vec2 viewport;
        uniform float widthPixels;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 c0 = viewProjection * world;
            vec4 c1 = viewProjection * vec4(world.xyz + n * 0.05, 1.0);
            vec2 d = (c1.xy / c1.w - c0.xy / c0.w) * viewport;
            float len = length(d);
            d = len > 1e-6 ? d / len : vec2(0.0);
            c0.xy += d * (2.0 * widthPixels / viewport) * c0.w;
            gl_Position = c0;
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;

    private readonly MeshCache m_meshes = new(SmoothNormals.Of);
    private readonly Shader m_shader;
    private readonly Raylib_cs.Material m_material;
    private readonly int m_viewProjection, m_viewport, m_width, m_color;
    private readonly ConditionalWeakTable<MeshOutline, MeshOutline> m_prepared = new();

    public unsafe OutlineDrawer()
    {
        m_shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(m_shader))
        {
            throw new InvalidOperationException("The outline shader did not compile.");
        }
        m_shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(m_shader, "matModel");
        m_shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(m_shader, "matNormal");
        m_viewProjection = Raylib.GetShaderLocation(m_shader, "viewProjection");
        m_viewport = Raylib.GetShaderLocation(m_shader, "viewport");
        m_width = Raylib.GetShaderLocation(m_shader, "widthPixels");
        m_color = Raylib.GetShaderLocation(m_shader, "outlineColor");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = m_shader;
        m_material = material;
    }

    /// <summary>
    /// Makes the hull of <paramref name="mesh"/> and draws it once with the outline program in its usual state, so
    /// the hull code is compiled and a software rasteriser has compiled its own before the first outline is
    /// prepared or drawn. Call inside the camera, with nothing on screen at stake.
    /// </summary>
    public void WarmUp(EngineMesh mesh, Matrix4x4 model)
    {
        using var hulls = new MeshCache(SmoothNormals.Of);
        if (hulls.GetWhole(mesh) is not { } hull)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.DrawMesh(hull, m_material, model);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// Uploads the hull copies of an outline's meshes while it is still switched off, once per outline: worked out
    /// when it first shows they cost a frame several milliseconds, at the moment the player is looking hardest.
    /// </summary>
    public void Prepare(MeshOutline outline)
    {
        if (m_prepared.TryGetValue(outline, out _))
        {
            return;
        }
        m_prepared.Add(outline, outline);
        foreach (var r in outline.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.SharedMaterial is not { Transparent: true })
            {
                m_meshes.GetWhole(r.Mesh);
            }
        }
    }

    /// <summary>Draws the outline hulls; call inside the camera, after the opaque pass. Leaves back-face culling as the scene pass wants it.</summary>
    public void Draw(IReadOnlyList<OutlineDraw> outlines, int width, int height)
    {
        if (outlines.Count == 0)
        {
            return;
        }
        m_meshes.BeginFrame();
        Rlgl.DrawRenderBatchActive();
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Raylib.SetShaderValueMatrix(m_shader, m_viewProjection, viewProjection);
        Raylib.SetShaderValue(m_shader, m_viewport, new Vector2(width, height), ShaderUniformDataType.Vec2);
        // The mirror makes engine back faces OpenGL front faces: cull OpenGL's back faces to keep only the hull's far side.
        Rlgl.SetCullFace(1);
        float pixels = float.NaN;
        var color = Engine.Color.Clear;
        for (int i = 0; i < outlines.Count; i++)
        {
            var outline = outlines[i];
            if (i == 0 || outline.Pixels != pixels || outline.Color != color)
            {
                pixels = outline.Pixels;
                color = outline.Color;
                Raylib.SetShaderValue(m_shader, m_width, pixels, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(m_shader, m_color, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
            }
            if (m_meshes.GetWhole(outline.Mesh) is { } gpu)
            {
                Raylib.DrawMesh(gpu, m_material, Handedness.ModelMatrix(outline.LocalToWorld));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
    }

    public void Dispose()
    {
        m_meshes.Dispose();
        Raylib.UnloadShader(m_shader);
    }
}

/// <summary>Normals averaged over vertices that share a position, so a hull pushed out along them stays closed at hard edges.</summary>
internal static class SmoothNormals
{
    public static Vector3[] Of(EngineMesh mesh)
    {
        var sums = new Dictionary<(int, int, int), Vector3>();
        var keys = new (int, int, int)[mesh.Vertices.Length];
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var p = mesh.Vertices[i];
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            keys[i] = key;
            sums[key] = sums.GetValueOrDefault(key) + mesh.Normals[i];
        }
        var result = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < result.Length; i++)
        {
            var n = sums[keys[i]];
            result[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : mesh.Normals[i];
        }
        return result;
    }
}
