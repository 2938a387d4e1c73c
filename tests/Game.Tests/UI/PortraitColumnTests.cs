/*
 * Checks how a PortraitColumn places itself as the window changes shape. The constructor builds a
 * scaled canvas with the column beneath it, and each test then sets a window size, steps one frame
 * so that the layout follows, and reads the Landscape flag and the screen rectangle.
 */
using System.Numerics;
using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.UI;

/// <summary>A portrait column on a canvas of the game's reference size, in windows of every shape and after resizes.</summary>
public sealed class PortraitColumnTests : IDisposable
{
    private readonly HeadlessHost m_host = new(540, 960);
    private readonly RectTransform m_rect;
    private readonly PortraitColumn m_column;

    public PortraitColumnTests()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        canvasObject.AddComponent<Canvas>();
        var obj = new SceneObject("Column", canvasObject.Transform);
        m_rect = obj.AddComponent<RectTransform>();
        // Anchor (1, 0) puts the landscape column in the lower right corner, which the right-edge
        // and YMin checks below rely on.
        m_column = obj.AddComponent<PortraitColumn>(c => c.m_landscapeAnchor = new Vector2(1f, 0f));
        m_host.Step();
    }

    public void Dispose() => m_host.World.Dispose();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    [InlineData(20, 2000)]
    public void Upright_and_square_windows_keep_the_portrait_layout_as_it_is(int width, int height)
    {
        // Going through landscape first makes the test cover the way back too: scale and rectangle
        // must be restored, not merely untouched.
        m_host.SetScreenSize(960, 540);
        m_host.Step();
        m_host.SetScreenSize(width, height);
        m_host.Step();

        Assert.False(m_column.Landscape);
        var rect = m_rect.ScreenRect;
        Assert.Equal(0f, rect.XMin, 0.5f);
        Assert.Equal(0f, rect.YMin, 0.5f);
        Assert.Equal(width, rect.XMax, 0.5f);
        Assert.Equal(height, rect.YMax, 0.5f);
        Assert.Equal(Vector3.One, m_rect.Transform.LocalScale);
    }

    /// <summary>
    /// At 1100 by 1000 a full-height column would be 562.5 pixels wide, more than the 550 right of
    /// the middle, so it has to shrink in both directions.
    /// </summary>
    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1100, 1000)]
    [InlineData(2000, 20)]
    public void A_landscape_window_gets_a_column_at_its_side_clear_of_the_middle(int width, int height)
    {
        m_host.SetScreenSize(width, height);
        m_host.Step();

        Assert.True(m_column.Landscape);
        var rect = m_rect.ScreenRect;
        float pixelsPerUnit = m_rect.Canvas!.ScaleFactor;
        Assert.Equal(width - m_column.m_sideMargin * pixelsPerUnit, rect.XMax, 1f);
        Assert.Equal(0f, rect.YMin, 1f);
        Assert.True(rect.XMin >= width / 2f + m_column.m_middleClearance * pixelsPerUnit - 1f, $"the column {rect} reaches the middle");
        // Portrait proportions kept: the layout inside is only scaled.
        Assert.Equal(1080f / 1920f, rect.Width / rect.Height, 3);
    }
}
