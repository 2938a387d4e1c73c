using System.Numerics;

namespace Searchlight.Engine;

public enum TextAlign
{
    Left,
    Centre,
    Right,
}

/// <summary>
/// A line of text drawn over the scene. <see cref="ViewportPosition"/> places the text's anchor (0..1 from the
/// bottom left); the size is in pixels of a 1080 × 1920 reference screen, scaled to the window.
/// </summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = string.Empty;
    public Vector2 ViewportPosition { get; set; } = new(0.5f, 0.5f);
    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Centre;
}
