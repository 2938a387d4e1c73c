using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// One thing for the host to draw, in screen pixels with the origin at the bottom left, with its final
/// colour (alpha of every canvas group already multiplied in). Commands come in drawing order, back to front.
/// </summary>
public abstract record UiDrawCommand
{
    /// <summary>The object that produced the command, for debugging and tests.</summary>
    public required SceneObject Source { get; init; }
}

/// <summary>A filled rectangle.</summary>
public sealed record UiRectangleCommand(UiQuad Quad, Color Color) : UiDrawCommand;

/// <summary>A filled rectangle with round corners of <paramref name="Radius"/> pixels.</summary>
public sealed record UiRoundedRectangleCommand(UiQuad Quad, float Radius, Color Color) : UiDrawCommand;

/// <summary>
/// The part <paramref name="Source01"/> of a texture (fractions of its size, origin bottom left) stretched over
/// the quad and multiplied by <paramref name="Tint"/>.
/// </summary>
public sealed record UiTextureCommand(UiQuad Quad, Texture2D Texture, UiRect Source01, Color Tint) : UiDrawCommand;

/// <summary>
/// One line of text. <paramref name="Quad"/> is the line's box: it starts where the text starts, is as wide as
/// the measured line and one line height tall; the glyphs, <paramref name="FontSize"/> pixels tall, sit centred
/// in it vertically.
/// </summary>
public sealed record UiTextCommand(string Text, UiQuad Quad, float FontSize, bool Bold, Color Color) : UiDrawCommand;

/// <summary>
/// A filled fan of triangles: <paramref name="Points"/>[0] is the hub, each further pair of neighbours makes
/// a triangle with it. With a texture, <paramref name="Uvs"/> holds each point's place in the texture (0..1,
/// origin bottom left) and the texture is multiplied by the colour.
/// </summary>
public sealed record UiTriangleFanCommand(Vector2[] Points, Color Color, Texture2D? Texture, Vector2[]? Uvs) : UiDrawCommand;
