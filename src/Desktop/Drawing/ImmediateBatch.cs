using System.Numerics;
using Raylib_cs;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Feeds quads and triangles to Raylib's vertex batch with the texture, colour and shape data the
/// <see cref="ShapeShader"/> reads. Keeps one texture bound until a different one is asked for, so runs of
/// glyphs or shapes go out as one draw call. Call <see cref="Reset"/> at the start of each pass, since other
/// drawing in between may have bound another texture.
/// </summary>
internal static class ImmediateBatch
{
    private static uint s_texture;

    /// <summary>The shape data meaning "texture times colour, no shape".</summary>
    public static readonly Vector3 NoShape = new(0f, 0f, 1f);

    /// <summary>Call before a pass: forgets the bound texture (the previous pass may have changed it).</summary>
    public static void Reset()
    {
        // Switch the batch to quads first: a later switch would rebind the default texture behind our back.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
        s_texture = uint.MaxValue;
    }

    /// <summary>A quad with corners a, b, c, d in order round its edge.</summary>
    public static void Quad(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Raylib_cs.Color color, Vector3 shape)
    {
        Bind(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(shape.X, shape.Y, shape.Z);
        Rlgl.TexCoord2f(uvA.X, uvA.Y);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(uvB.X, uvB.Y);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(uvC.X, uvC.Y);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(uvD.X, uvD.Y);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    /// <summary>A quad whose corners have their own colours (lines fade along their length).</summary>
    public static void Quad(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Raylib_cs.Color colorA, Raylib_cs.Color colorB, Raylib_cs.Color colorC, Raylib_cs.Color colorD)
    {
        Bind(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(NoShape.X, NoShape.Y, NoShape.Z);
        Vertex(a, colorA, new Vector2(0f, 0f));
        Vertex(b, colorB, new Vector2(0f, 1f));
        Vertex(c, colorC, new Vector2(1f, 1f));
        Vertex(d, colorD, new Vector2(1f, 0f));
        Rlgl.End();
    }

    /// <summary>
    /// A triangle, sent as a quad with its last corner doubled: Raylib's batch binds its default texture whenever
    /// the primitive kind changes, so everything here stays quads to keep the bound texture.
    /// </summary>
    public static void Triangle(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Raylib_cs.Color color) =>
        Quad(texture, a, b, c, c, uvA, uvB, uvC, uvC, color, NoShape);

    private static void Vertex(Vector3 p, Raylib_cs.Color color, Vector2 uv)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Bind(uint texture)
    {
        if (texture != s_texture)
        {
            Rlgl.SetTexture(texture);
            s_texture = texture;
        }
    }
}
