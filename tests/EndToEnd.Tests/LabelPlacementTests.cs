/*
 * Pins down how LabelPlacement turns an anchor, a fraction of the window measured from the bottom
 * left, into the text's top-left pixel, and how text sizes follow the window height.
 */
using System.Numerics;
using Searchlight.Desktop.Drawing;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

public class LabelPlacementTests
{
    [Theory]
    [InlineData(TextAlign.Left, 270f)]
    [InlineData(TextAlign.Centre, 220f)]
    [InlineData(TextAlign.Right, 170f)]
    public void AnchorsFromTheBottomLeftAndAlignsHorizontally(TextAlign align, float expectedLeft)
    {
        // Anchor at the middle of a 540 × 960 window, 90 % of the way up; text 100 × 40 window pixels.
        var topLeft = LabelPlacement.TopLeft(new Vector2(0.5f, 0.9f), align, new Vector2(100, 40), 540, 960);

        Assert.Equal(expectedLeft, topLeft.X, 3);
        // The anchor is 96 px from the top and marks the text's middle, so its top is at 76.
        Assert.Equal(960 * 0.1f - 20f, topLeft.Y, 3);
    }

    /// <summary>
    /// Sizes are given for a height of 1920: 120 × 480 / 1920 = 30.
    /// </summary>
    [Theory]
    [InlineData(96f, 1920, 96f)]
    [InlineData(96f, 960, 48f)]
    [InlineData(120f, 480, 30f)]
    public void SizesScaleWithTheWindowHeight(float reference, int height, float expected) =>
        Assert.Equal(expected, LabelPlacement.PixelSize(reference, height), 3);
}
