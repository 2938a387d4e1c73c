/*
 * Builds every quad in the engine's world space and mirrors it through Handedness only as it goes
 * to ImmediateBatch. Draw sets the blend, depth and culling state once, sends sprites and then
 * lines, and puts the state back; DrawSprite and DrawLine rely on that state. Lines pass through
 * scratch arrays held by the drawer, filled in one loop and read in the next, so two draws must
 * not overlap.
 */
using System.Numerics;
using Raylib_cs;
using Searchlight.Desktop.Drawing.Lists;
using Searchlight.Engine;
using Camera = Searchlight.Engine.Camera;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Sprite renderers and line renderers in the 3D view, through the <see cref="ShapeShader"/>: sprites as tinted
/// or textured quads (round or with round corners, optionally facing the camera), lines as strips turned to face
/// the camera with their width curve and colour fade. Both are alpha blended over the scene without writing depth.
/// </summary>
internal sealed class FlatDrawer
{
    private readonly ShapeShader m_shader;
    private readonly TextureCache m_textures;
    /// <summary>
    /// The three arrays grow together in EnsureCapacity; only the first n entries belong to the
    /// current line, the rest is left over from longer ones.
    /// </summary>
    private Vector3[] m_points = new Vector3[16];
    private Vector3[] m_sides = new Vector3[16];
    private float[] m_along = new float[16];

    public FlatDrawer(ShapeShader shader, TextureCache textures)
    {
        m_shader = shader;
        m_textures = textures;
    }

    /// <summary>Draws the sprites (in the order given) and lines; call inside the camera, after the transparent surfaces.</summary>
    public void Draw(Camera camera, IReadOnlyList<SpriteDraw> sprites, IReadOnlyList<LineRenderer> lines)
    {
        if (sprites.Count == 0 && lines.Count == 0)
        {
            return;
        }
        // Culling and depth writes change at once while batched vertices wait, so earlier drawing
        // has to go out under its own state first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(m_shader.Shader);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        ImmediateBatch.Reset();
        for (int i = 0; i < sprites.Count; i++)
        {
            DrawSprite(sprites[i].Sprite, camera);
        }
        var eye = camera.Transform.Position;
        for (int i = 0; i < lines.Count; i++)
        {
            DrawLine(lines[i], eye);
        }
        Raylib.EndBlendMode();
        // Leaving the shader sends the waiting quads, so this must come before depth writes and
        // culling return.
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(SpriteRenderer s, Camera camera)
    {
        var half = s.Size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f)
        {
            return;
        }
        var t = s.Transform;
        Vector3 centre, right, up;
        if (s.Billboard)
        {
            // A billboard takes its axes from the camera and only the size of its scale, so its
            // own rotation and any negative scale have no effect.
            var scale = t.LossyScale;
            centre = t.Position;
            right = camera.Transform.Right * (half.X * MathF.Abs(scale.X));
            up = camera.Transform.Up * (half.Y * MathF.Abs(scale.Y));
        }
        else
        {
            var m = t.LocalToWorldMatrix;
            centre = Vector3.Transform(Vector3.Zero, m);
            // TransformNormal leaves out the translation, so right and up are offsets from the
            // centre that carry rotation and scale.
            right = Vector3.TransformNormal(new Vector3(half.X, 0f, 0f), m);
            up = Vector3.TransformNormal(new Vector3(0f, half.Y, 0f), m);
        }
        // A round sprite of size 4 by 2 has half extents (2, 1) and so radius 1. Half extents and
        // radius both stay in unscaled sprite units.
        float radius = s.Round ? MathF.Min(half.X, half.Y) : MathF.Max(0f, s.CornerRadius);
        var shape = radius > 0f ? new Vector3(half, radius) : ImmediateBatch.NoShape;
        uint texture = s.Sprite != null ? m_textures.Get(s.Sprite) : Rlgl.GetTextureIdDefault();
        // Corners bottom left, top left, top right, bottom right; the GPU copy of a texture is flipped (t = 1 − v).
        ImmediateBatch.Quad(texture,
            Handedness.Point(centre - right - up), Handedness.Point(centre - right + up),
            Handedness.Point(centre + right + up), Handedness.Point(centre + right - up),
            new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f),
            Handedness.ToRaylib(s.Color), shape);
    }

    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        if (n < 2)
        {
            return;
        }
        EnsureCapacity(n);
        var world = line.UseWorldSpace ? null : (Matrix4x4?)line.Transform.LocalToWorldMatrix;
        var positions = line.Positions;
        // Holds distance travelled at first, then is divided by the total: points at x = 0, 1 and
        // 4 give 0, 1, 4 and then 0, 0.25, 1.
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            m_points[i] = world is { } m ? Vector3.Transform(positions[i], m) : positions[i];
            if (i > 0)
            {
                total += Vector3.Distance(m_points[i - 1], m_points[i]);
            }
            m_along[i] = total;
        }
        // Points that all coincide have no direction, and the division below would be by zero.
        if (total <= 1e-6f)
        {
            return;
        }
        for (int i = 0; i < n; i++)
        {
            m_along[i] /= total;
            // Inner points use the direction between both neighbours, which smooths the joint; the
            // clamped indices leave end points with their single segment.
            var tangent = m_points[Math.Min(i + 1, n - 1)] - m_points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(tangent, eye - m_points[i]);
            float length = side.Length();
            // The cross product is at right angles to both line and view. It vanishes when the
            // line points straight at the eye, and the strip then narrows to nothing there instead
            // of yielding NaN.
            m_sides[i] = length > 1e-9f ? side / length * (line.WidthAt(m_along[i]) * 0.5f) : Vector3.Zero;
        }
        var tint = line.SharedMaterial?.Color ?? Engine.Color.White;
        uint white = Rlgl.GetTextureIdDefault();
        // Neighbouring quads share the points, sides and colour at their joint, so the strip has
        // no gaps.
        for (int i = 0; i + 1 < n; i++)
        {
            var c0 = Handedness.ToRaylib(Engine.Color.Lerp(line.StartColor, line.EndColor, m_along[i]) * tint);
            var c1 = Handedness.ToRaylib(Engine.Color.Lerp(line.StartColor, line.EndColor, m_along[i + 1]) * tint);
            ImmediateBatch.Quad(white,
                Handedness.Point(m_points[i] - m_sides[i]), Handedness.Point(m_points[i] + m_sides[i]),
                Handedness.Point(m_points[i + 1] + m_sides[i + 1]), Handedness.Point(m_points[i + 1] - m_sides[i + 1]),
                c0, c0, c1, c1);
        }
    }

    private void EnsureCapacity(int n)
    {
        if (m_points.Length < n)
        {
            // Old contents are not copied, since DrawLine refills them. From 16, a line of 20
            // points gets 32 and one of 40 gets 40.
            int size = Math.Max(n, m_points.Length * 2);
            m_points = new Vector3[size];
            m_sides = new Vector3[size];
            m_along = new float[size];
        }
    }
}
