/*
 * Checks how a canvas turns anchors, pivots, positions and sizes into pixel rectangles. Each test
 * builds a UiFixture for a window size, places RectTransforms beneath its canvas and compares what
 * they report with numbers worked out by hand. Two spaces run through the file: canvas units,
 * measured against a 1080 × 1920 reference, and window pixels, which are canvas units times the
 * canvas's ScaleFactor. Both have their origin at the bottom left with y pointing up. Results are
 * read straight after a change, without stepping the host, so layout has to be current whenever it
 * is asked for.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The factor is (w / 1080)^(1 - match) × (h / 1920)^match. For 1080 × 2400 the ratios are 1
    /// and 1.25, so a match of 0.5 gives √1.25 = 1.118034. The last row tells this from a plain
    /// average: 1.7778 and 0.5625 multiply to 1, where averaging would give about 1.17.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2400, 0f, 1f, 1080f, 2400f)]
    [InlineData(1080, 2400, 1f, 1.25f, 864f, 1920f)]
    [InlineData(1080, 2400, 0.5f, 1.118034f, 965.9826f, 2146.6280f)]
    [InlineData(1920, 1080, 0.5f, 1f, 1920f, 1080f)]
    public void Scale_factor_blends_width_and_height_ratios_logarithmically(int w, int h, float match, float factor, float canvasW, float canvasH)
    {
        var ui = new UiFixture(w, h, match);

        Assert.Equal(factor, ui.Canvas.ScaleFactor, 4);
        UiAssert.Near(new Vector2(canvasW, canvasH), ui.Canvas.Size, 0.01f);
        // Whatever the factor, canvas size times factor must come back to the full window.
        UiAssert.Near(new UiRect(0, 0, w, h), ui.Canvas.RectTransform.ScreenRect);
    }

    /// <summary>
    /// The same six layouts run at factor 0.5 and at factor 1. In the fourth, the anchors span the
    /// 1080 unit width and a size delta of -40 leaves 1040, centred from x = 20 with its bottom at
    /// 30; at half scale that is (10, 15, 520, 100). On the taller window, layouts anchored to the
    /// centre or top also move, because the canvas is then 2400 units high.
    /// </summary>
    public static TheoryData<int, int, float[], UiRect> AnchorCases => new()
    {
        // anchor min x, y, anchor max x, y, pivot x, y, position x, y, size delta x, y
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], new UiRect(220, 455, 100, 50) },
        { 540, 960, [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], new UiRect(5, 10, 50, 25) },
        { 540, 960, [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], new UiRect(485, 925, 50, 25) },
        { 540, 960, [0, 0, 1, 0, 0.5f, 0, 0, 30, -40, 200], new UiRect(10, 15, 520, 100) },
        { 540, 960, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -100, -200], new UiRect(25, 50, 490, 860) },
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 1, 0, 0, 0, 100, 100], new UiRect(220, 480, 50, 50) },
        { 1080, 2400, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], new UiRect(440, 1150, 200, 100) },
        { 1080, 2400, [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], new UiRect(10, 20, 100, 50) },
        { 1080, 2400, [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], new UiRect(970, 2330, 100, 50) },
        { 1080, 2400, [0, 0, 1, 0, 0.5f, 0, 0, 30, -40, 200], new UiRect(20, 30, 1040, 200) },
        { 1080, 2400, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -100, -200], new UiRect(50, 100, 980, 2200) },
        { 1080, 2400, [0.5f, 0.5f, 0.5f, 0.5f, 1, 0, 0, 0, 100, 100], new UiRect(440, 1200, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_position_and_size_resolve_to_a_pixel_rectangle(int w, int h, float[] v, UiRect expected)
    {
        // The fixture's default match follows the width alone, so 1080 × 2400 has factor 1 here
        // and not 1.25.
        var ui = new UiFixture(w, h);
        var rect = new SceneObject("Element", ui.Canvas.Transform).AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(v[0], v[1]);
            r.AnchorMax = new Vector2(v[2], v[3]);
            r.Pivot = new Vector2(v[4], v[5]);
            r.AnchoredPosition = new Vector2(v[6], v[7]);
            r.SizeDelta = new Vector2(v[8], v[9]);
        });

        UiAssert.Near(expected, rect.ScreenRect);
        float factor = ui.Canvas.ScaleFactor;
        // CanvasRect is the same rectangle before scaling, so dividing the expected pixels by the
        // factor must reproduce it.
        UiAssert.Near(new UiRect(expected.X / factor, expected.Y / factor, expected.Width / factor, expected.Height / factor), rect.CanvasRect);
    }

    [Fact]
    public void A_child_resolves_against_its_parent_rectangle_and_pivot()
    {
        var ui = new UiFixture(540, 960);
        // The parent spans 100 to 500 on both axes. The child's anchor is its top right corner,
        // (500, 500), and a centred pivot puts the 50 unit square at 475.
        var parent = UiFixture.Rect("Parent", ui.Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        var child = UiFixture.Rect("Child", parent.Transform, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));

        UiAssert.Near(new UiRect(475, 475, 50, 50), child.CanvasRect);
        UiAssert.Near(new UiRect(237.5f, 237.5f, 25, 25), child.ScreenRect);
        // The transform holds the pivot relative to the parent's pivot (its bottom left corner here).
        UiAssert.Near(new Vector2(400, 400), new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_window_resize_keeps_the_anchored_position_and_moves_the_pixels()
    {
        var ui = new UiFixture(540, 960);
        var corner = UiFixture.Rect("TopRight", ui.Canvas.Transform, Vector2.One, Vector2.One, new Vector2(-10, -20), new Vector2(100, 50));
        UiAssert.Near(new UiRect(485, 925, 50, 25), corner.ScreenRect);

        // Factor goes from 0.5 to 1 and the canvas from 1920 to 2400 units high, so the corner's
        // left edge is 1080 - 10 - 100 = 970 and its bottom 2400 - 20 - 50 = 2330.
        ui.Host.SetScreenSize(1080, 2400);

        UiAssert.Near(new UiRect(970, 2330, 100, 50), corner.ScreenRect);
        Assert.Equal(new Vector2(-10, -20), corner.AnchoredPosition);
        // The local position does change, since it is measured from the canvas's pivot at its
        // centre, which is now (540, 1200).
        Assert.Equal(new Vector3(540 - 10, 1200 - 20, 0), corner.Transform.LocalPosition);
    }

    [Fact]
    public void A_position_written_to_the_transform_is_relative_to_the_parent_pivot_whatever_the_anchors()
    {
        var ui = new UiFixture();
        var centred = UiFixture.Rect("Centred", ui.Canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        var cornered = UiFixture.Rect("Cornered", ui.Canvas.Transform, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        Assert.Equal(Vector2.Zero, cornered.ScreenRect.Center);

        // A marker 50 units in from the left edge of a 1080 × 1920 container sits at x = -490 from its centre.
        centred.Transform.LocalPosition = new Vector3(-490, 0, 0);
        // Both elements get the same local position and must land on the same pixels, though their
        // anchors differ. The write has to be turned back into an anchored position: -490 from the
        // centre anchor, but 540 - 490 = 50 and 960 from the corner anchor.
        cornered.Transform.LocalPosition = new Vector3(-490, 0, 0);

        Assert.Equal(new Vector2(50, 960), centred.ScreenRect.Center);
        Assert.Equal(new Vector2(50, 960), cornered.ScreenRect.Center);
        Assert.Equal(new Vector2(-490, 0), centred.AnchoredPosition);
        Assert.Equal(new Vector2(50, 960), cornered.AnchoredPosition);
    }

    [Fact]
    public void Screen_and_local_points_convert_both_ways_through_scale_and_rotation()
    {
        var ui = new UiFixture(540, 960);
        // The pivot sits at canvas (640, 960), which is pixel (320, 480).
        var rect = UiFixture.Rect("Turned", ui.Canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 0), new Vector2(200, 100));
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        rect.Transform.LocalScale = new Vector3(2, 2, 1);

        // Local +x now points up the screen; one local unit is 2 canvas units, 1 pixel at half scale.
        UiAssert.Near(new Vector2(270 + 50, 480 + 30), rect.LocalPointToScreenPoint(new Vector2(30, 0)));
        Assert.True(rect.ScreenPointToLocalPoint(new Vector2(320, 510), out var local));
        UiAssert.Near(new Vector2(30, 0), local);
        // ScreenRect is the upright box around the turned element: 200 × 100 doubled, turned and
        // halved to pixels is 100 wide and 200 high.
        UiAssert.Near(new UiRect(320 - 50, 480 - 100, 100, 200), rect.ScreenRect);
        Assert.True(rect.ContainsScreenPoint(new Vector2(320, 570)));
        // This point is 70 pixels right of the centre. It would be inside the unturned rectangle,
        // which reaches 100, but the turned one reaches only 50.
        Assert.False(rect.ContainsScreenPoint(new Vector2(390, 480)));
    }

    [Fact]
    public void Size_setter_fits_the_size_delta_to_stretching_anchors()
    {
        var ui = new UiFixture();
        var bar = new SceneObject("Bar", ui.Canvas.Transform).AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0, 0);
            r.AnchorMax = new Vector2(1, 0);
        });

        // Size is the resolved size, while SizeDelta is what is added to the anchor span. The span
        // is 1080 wide and 0 high, so the setter must store 1000 - 1080 = -80 and 80 - 0 = 80.
        bar.Size = new Vector2(1000, 80);

        Assert.Equal(new Vector2(-80, 80), bar.SizeDelta);
        Assert.Equal(new Vector2(1000, 80), bar.Size);
        bar.FillParent();
        UiAssert.Near(new UiRect(0, 0, 1080, 1920), bar.ScreenRect);
    }

    [Fact]
    public void A_template_built_on_its_own_keeps_its_layout_when_instantiated_under_a_canvas()
    {
        var ui = new UiFixture(540, 960);
        var template = new ObjectTemplate("Screen", () =>
        {
            // The root has no parent while the template is built, so there is no canvas to measure
            // against. Only anchors and offsets can be stored, and they must resolve once the copy
            // hangs under a real canvas.
            var root = new SceneObject("Screen");
            root.AddComponent<RectTransform>(r => r.FillParent());
            UiFixture.Rect("Go", root.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 200));
            return root;
        });

        var screen = template.Instantiate(ui.Canvas.Transform);

        UiAssert.Near(new UiRect(0, 0, 540, 960), RectTransform.GetOrAdd(screen).ScreenRect);
        var go = screen.Transform.Find("Go")!.SceneObject.GetComponent<RectTransform>()!;
        // In canvas units the button starts at x = 540 - 200 = 340 and y = 100, then everything is
        // halved.
        UiAssert.Near(new UiRect(170, 50, 200, 100), go.ScreenRect);
        Assert.Same(ui.Canvas, go.Canvas);
    }
}
