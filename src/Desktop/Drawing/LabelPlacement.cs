using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing;

/// <summary>Where a text label lands in the window: pure arithmetic, no drawing.</summary>
internal static class LabelPlacement
{
    /// <summary>Height of the reference screen that label sizes are given in.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>A label's font size in window pixels: reference pixels scaled to the window height.</summary>
    public static float PixelSize(float referenceSize, int windowHeight) => referenceSize * windowHeight / ReferenceHeight;

    /// <summary>
    /// The top-left corner, in window pixels from the top left, of text of <paramref name="textSize"/> anchored at a
    /// viewport point (0..1 from the bottom left): aligned horizontally by <paramref name="align"/>, centred vertically.
    /// </summary>
    public static Vector2 TopLeft(Vector2 viewport, TextAlign align, Vector2 textSize, int windowWidth, int windowHeight)
    {
        float anchorX = viewport.X * windowWidth;
        float anchorY = (1f - viewport.Y) * windowHeight;
        float x = align switch
        {
            TextAlign.Left => anchorX,
            TextAlign.Right => anchorX - textSize.X,
            _ => anchorX - textSize.X / 2f,
        };
        return new Vector2(x, anchorY - textSize.Y / 2f);
    }
}
