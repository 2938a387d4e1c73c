using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// One thing for the host to draw, in screen pixels with the origin at the bottom left, with its final
/// colour (alpha of every canvas group already multiplied in). Commands come in drawing order, back to front.
/// </summary>
/// <remarks>
/// A command is valid for the frame it was handed out in only: each graphic keeps its commands and rewrites
/// them in place the next time it is drawn, so an interface that moves every frame makes no garbage. Read a
/// command's values before the next build of the draw list; copy them to keep them longer.
/// </remarks>
public abstract class UiDrawCommand
{
    protected UiDrawCommand(SceneObject source) => Source = source;

    /// <summary>The object that produced the command, for debugging and tests.</summary>
    public SceneObject Source { get; }
}

/// <summary>A filled rectangle.</summary>
public sealed class UiRectangleCommand(SceneObject source) : UiDrawCommand(source)
{
    public UiQuad Quad { get; private set; }

    public Color Color { get; private set; }

    internal UiRectangleCommand Set(UiQuad quad, Color color)
    {
        Quad = quad;
        Color = color;
        return this;
    }
}

/// <summary>A filled rectangle with round corners of <see cref="Radius"/> pixels.</summary>
public sealed class UiRoundedRectangleCommand(SceneObject source) : UiDrawCommand(source)
{
    public UiQuad Quad { get; private set; }

    public float Radius { get; private set; }

    public Color Color { get; private set; }

    internal UiRoundedRectangleCommand Set(UiQuad quad, float radius, Color color)
    {
        Quad = quad;
        Radius = radius;
        Color = color;
        return this;
    }
}

/// <summary>
/// The part <see cref="Source01"/> of a texture (fractions of its size, origin bottom left) stretched over the
/// quad and multiplied by <see cref="Tint"/>.
/// </summary>
public sealed class UiTextureCommand(SceneObject source) : UiDrawCommand(source)
{
    public UiQuad Quad { get; private set; }

    public Texture2D Texture { get; private set; } = null!;

    public UiRect Source01 { get; private set; }

    public Color Tint { get; private set; }

    internal UiTextureCommand Set(UiQuad quad, Texture2D texture, UiRect source01, Color tint)
    {
        Quad = quad;
        Texture = texture;
        Source01 = source01;
        Tint = tint;
        return this;
    }
}

/// <summary>
/// One line of text. <see cref="Quad"/> is the line's box: it starts where the text starts, is as wide as the
/// measured line and one line height tall; the glyphs, <see cref="FontSize"/> pixels tall, sit centred in it
/// vertically.
/// </summary>
public sealed class UiTextCommand(SceneObject source) : UiDrawCommand(source)
{
    public string Text { get; private set; } = string.Empty;

    public UiQuad Quad { get; private set; }

    public float FontSize { get; private set; }

    public bool Bold { get; private set; }

    public Color Color { get; private set; }

    internal UiTextCommand Set(string text, UiQuad quad, float fontSize, bool bold, Color color)
    {
        Text = text;
        Quad = quad;
        FontSize = fontSize;
        Bold = bold;
        Color = color;
        return this;
    }
}

/// <summary>
/// A filled fan of triangles: <see cref="Points"/>[0] is the hub, each further pair of neighbours makes a
/// triangle with it. With a texture, <see cref="Uvs"/> holds each point's place in the texture (0..1, origin
/// bottom left) and the texture is multiplied by the colour.
/// </summary>
public sealed class UiTriangleFanCommand(SceneObject source, Vector2[] points, Color color, Texture2D? texture, Vector2[]? uvs) : UiDrawCommand(source)
{
    public Vector2[] Points { get; } = points;

    public Color Color { get; } = color;

    public Texture2D? Texture { get; } = texture;

    public Vector2[]? Uvs { get; } = uvs;
}
