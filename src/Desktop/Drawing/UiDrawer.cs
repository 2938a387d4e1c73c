using System.Numerics;
using Raylib_cs;
using Searchlight.Desktop.Drawing.Text;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Draws every enabled canvas of the world over the 3D view, in the order <see cref="CanvasDrawList"/> gives:
/// solid and rounded rectangles with a one-pixel smooth edge, textures, triangle fans and lines of text. The
/// commands are in pixels from the bottom left; Raylib's 2D space runs from the top left, so y is flipped here.
/// </summary>
internal sealed class UiDrawer
{
    /// <summary>Pixels a shape's quad grows by on each side, room for its smooth edge.</summary>
    private const float EdgeMargin = 1f;

    private readonly ShapeShader m_shader;
    private readonly TextureCache m_textures;
    private readonly TextPainter? m_text;
    // This frame's commands, drawn at once: the next build rewrites them in place.
    private readonly List<UiDrawCommand> m_commands = new();
    private readonly List<Canvas> m_canvases = new();
    private readonly Vector2[] m_corners = new Vector2[4];

    public UiDrawer(ShapeShader shader, TextureCache textures, TextPainter? text)
    {
        m_shader = shader;
        m_textures = textures;
        m_text = text;
    }

    /// <summary>Commands drawn in the latest frame.</summary>
    public int LastCommandCount { get; private set; }

    public void Draw(World world, int width, int height)
    {
        m_commands.Clear();
        UiContext.Of(world).RootCanvasesInDrawOrder(m_canvases);
        foreach (var canvas in m_canvases)
        {
            CanvasDrawList.Build(canvas, m_commands);
        }
        LastCommandCount = m_commands.Count;
        if (m_commands.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.BeginShaderMode(m_shader.Shader);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        ImmediateBatch.Reset();
        try
        {
            foreach (var command in m_commands)
            {
                DrawCommand(command, height);
            }
        }
        finally
        {
            Raylib.EndBlendMode();
            Raylib.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawCommand(UiDrawCommand command, int height)
    {
        switch (command)
        {
            case UiRectangleCommand r:
                Shape(r.Quad, 0f, r.Color, height);
                break;
            case UiRoundedRectangleCommand r:
                Shape(r.Quad, r.Radius, r.Color, height);
                break;
            case UiTextureCommand t:
                Texture(t, height);
                break;
            case UiTriangleFanCommand f:
                Fan(f, height);
                break;
            case UiTextCommand t:
                TextLine(t, height);
                break;
        }
    }

    /// <summary>A rectangle whose edge fades over one pixel: the quad grows by a pixel each side and the shader cuts the shape.</summary>
    private void Shape(UiQuad quad, float radius, Engine.Color color, int height)
    {
        var r = quad.Rect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        var half = new Vector2(r.Width, r.Height) * 0.5f;
        var grown = new UiQuad(new UiRect(r.X - EdgeMargin, r.Y - EdgeMargin, r.Width + 2f * EdgeMargin, r.Height + 2f * EdgeMargin), quad.Pivot, quad.Rotation);
        FillCorners(grown);
        // Texture coordinates 0..1 span the shape itself; the margin lies just outside.
        float u0 = -EdgeMargin / r.Width, u1 = 1f + EdgeMargin / r.Width;
        float v0 = -EdgeMargin / r.Height, v1 = 1f + EdgeMargin / r.Height;
        ImmediateBatch.Quad(Rlgl.GetTextureIdDefault(),
            Screen(m_corners[0], height), Screen(m_corners[1], height), Screen(m_corners[2], height), Screen(m_corners[3], height),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0),
            Handedness.ToRaylib(color), new Vector3(half, radius));
    }

    private void Texture(UiTextureCommand t, int height)
    {
        uint id = m_textures.Get(t.Texture);
        FillCorners(t.Quad);
        var s = t.Source01;
        // Corners run bottom left, top left, top right, bottom right; t = 1 − v in the flipped GPU copy.
        float left = s.X, right = s.X + s.Width;
        float bottom = 1f - s.Y, top = 1f - (s.Y + s.Height);
        ImmediateBatch.Quad(id,
            Screen(m_corners[0], height), Screen(m_corners[1], height), Screen(m_corners[2], height), Screen(m_corners[3], height),
            new Vector2(left, bottom), new Vector2(left, top), new Vector2(right, top), new Vector2(right, bottom),
            Handedness.ToRaylib(t.Tint), ImmediateBatch.NoShape);
    }

    private void Fan(UiTriangleFanCommand f, int height)
    {
        var points = f.Points;
        if (points.Length < 3)
        {
            return;
        }
        uint id = f.Texture != null ? m_textures.Get(f.Texture) : Rlgl.GetTextureIdDefault();
        var uvs = f.Texture != null ? f.Uvs : null;
        var color = Handedness.ToRaylib(f.Color);
        var hub = Screen(points[0], height);
        var hubUv = Uv(uvs, 0);
        for (int i = 1; i + 1 < points.Length; i++)
        {
            ImmediateBatch.Triangle(id, hub, Screen(points[i], height), Screen(points[i + 1], height),
                hubUv, Uv(uvs, i), Uv(uvs, i + 1), color);
        }
    }

    private static Vector2 Uv(Vector2[]? uvs, int i) =>
        uvs != null && i < uvs.Length ? new Vector2(uvs[i].X, 1f - uvs[i].Y) : new Vector2(0.5f, 0.5f);

    private void TextLine(UiTextCommand t, int height)
    {
        var box = t.Quad.Rect;
        var color = Handedness.ToRaylib(t.Color);
        // The line box's top edge, from the top of the window; the glyph cell is centred in the box.
        float top = height - (box.Y + box.Height) + (box.Height - t.FontSize) * 0.5f;
        var pivot = new Vector2(t.Quad.Pivot.X, height - t.Quad.Pivot.Y);
        if (m_text != null)
        {
            m_text.DrawLine(t.Text, new Vector2(box.X, top), t.FontSize, t.Bold, color, t.Quad.Rotation, pivot);
            return;
        }
        // No TrueType font on this machine: Raylib's built-in font, which the fixed-advance measurer roughly matches.
        Raylib.DrawTextEx(Raylib.GetFontDefault(), t.Text, new Vector2(box.X, top), t.FontSize, t.FontSize / 10f, color);
        ImmediateBatch.Reset();
    }

    private void FillCorners(UiQuad quad) => quad.CornersInto(m_corners);

    private static Vector3 Screen(Vector2 p, int height) => new(p.X, height - p.Y, 0f);
}
