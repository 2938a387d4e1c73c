/*
 * Checks where a vertical layout group puts its children and how large it makes them. The shared
 * helper builds a 500 by 1000 list in the middle of a 1080 by 1920 screen, with a hidden child
 * between two visible ones, and forces a first layout. Tests then compare screen rectangles, some
 * after showing the hidden child and letting a tap or a plain frame bring the layout up to date.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.UI;

public class VerticalLayoutTests
{
    private static (UiFixture Ui, VerticalLayoutGroup Group, RectTransform A, RectTransform C) Stack(UiAlignment alignment, bool controlWidth)
    {
        var ui = new UiFixture();
        var container = UiFixture.Rect("List", ui.Canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500, 1000));
        var group = container.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new UiPadding(10, 10, 20, 20);
            g.Spacing = 15;
            g.ChildAlignment = alignment;
            g.ControlChildWidth = controlWidth;
        });
        var a = UiFixture.Rect("A", container.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        // Hidden, yet still child 1 of the list; the tests that show it fetch it by that index.
        UiFixture.Rect("B", container.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 50)).SceneObject.SetActive(false);
        // Anchors and pivot sit in the corner, unlike the first child's, so placement must work
        // for either setup.
        var c = UiFixture.Rect("C", container.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 80));
        Canvas.ForceUpdateCanvases();
        return (ui, group, a, c);
    }

    /// <summary>
    /// The list spans 290 to 790 by 460 to 1460, and padding leaves 300 to 780 by 480 to 1440. From
    /// the top, A starts at 1440 - 100 = 1340 and C at 1340 - 15 - 80 = 1245; the hidden child
    /// takes neither height nor spacing. Centred, the 195 units of content start at 960 + 97.5 =
    /// 1057.5, which puts A at 957.5.
    /// </summary>
    [Theory]
    [InlineData(UiAlignment.UpperLeft, true, 300, 1340, 480, 300, 1245, 480)]
    [InlineData(UiAlignment.LowerLeft, true, 300, 575, 480, 300, 480, 480)]
    [InlineData(UiAlignment.MiddleCentre, false, 440, 957.5f, 200, 440, 862.5f, 200)]
    [InlineData(UiAlignment.UpperRight, false, 580, 1340, 200, 580, 1245, 200)]
    public void Active_children_stack_down_with_padding_spacing_and_alignment(UiAlignment alignment, bool controlWidth, float ax, float ay, float aw, float cx, float cy, float cw)
    {
        var (_, _, a, c) = Stack(alignment, controlWidth);

        UiAssert.Near(new UiRect(ax, ay, aw, 100), a.ScreenRect);
        UiAssert.Near(new UiRect(cx, cy, cw, 80), c.ScreenRect);
        // Children keep their own anchors; only their size and position change.
        Assert.Equal(Vector2.Zero, c.AnchorMin);
    }

    [Fact]
    public void Showing_a_hidden_child_makes_room_for_it_and_presses_hit_the_laid_out_place()
    {
        var (ui, group, a, c) = Stack(UiAlignment.UpperLeft, true);
        int clicks = 0;
        c.SceneObject.AddComponent<Image>();
        c.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        group.Transform.GetChild(1).SceneObject.SetActive(true);
        // With the 50-unit child shown, C moves down by 65 to 1180–1260 and this point is its
        // centre. At its old place, 1245–1325, the tap would miss, so the layout has to be current
        // before the hit test.
        ui.Tap(new Vector2(540, 1220));

        Assert.Equal(1, clicks);
        UiAssert.Near(new UiRect(300, 1180, 480, 80), c.ScreenRect);
        UiAssert.Near(new UiRect(300, 1340, 480, 100), a.ScreenRect);
        Assert.Equal(20 + 100 + 15 + 50 + 15 + 80 + 20, group.PreferredHeight, 3);
    }

    [Fact]
    public void A_child_shown_between_frames_is_laid_out_by_the_next_frame_with_nothing_drawn_or_pressed()
    {
        var (ui, group, _, c) = Stack(UiAlignment.UpperLeft, true);

        group.Transform.GetChild(1).SceneObject.SetActive(true);
        // One frame alone must refresh the layout; no forced update, tap or draw list is
        // requested.
        ui.Host.Step();

        UiAssert.Near(new UiRect(300, 1180, 480, 80), c.ScreenRect);
    }

    [Fact]
    public void Controlled_heights_come_from_layout_elements_then_texts()
    {
        var ui = new UiFixture();
        UiContext.Of(ui.Host.World).TextMeasurer = new FixedAdvanceTextMeasurer(advancePerEm: 0.5f, lineHeightPerEm: 1.2f);
        var container = UiFixture.Rect("Clues", ui.Canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 1000));
        container.SceneObject.AddComponent<VerticalLayoutGroup>(g => { g.ControlChildHeight = true; g.Spacing = 10; });
        // The height of 999 must lose to the layout element's 60, and the width of 100 is
        // stretched to the list's 400.
        var fixedRow = UiFixture.Rect("Fixed", container.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 999));
        fixedRow.SceneObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 60);
        var clue = new SceneObject("Clue", container.Transform).AddComponent<Text>(t =>
        {
            t.Value = "ten chars! ten chars!";
            t.FontSize = 40;
        });

        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector2(400, 60), fixedRow.Size);
        // 21 characters of 20 units do not fit in 400 units: two lines of 48 units.
        Assert.Equal(new Vector2(400, 96), clue.RectTransform.Size);
        // The list's top edge is at 500 in its own space, so the clue's top must lie below the
        // 60-unit row and the spacing of 10, at 430.
        Assert.Equal(500 - 60 - 10, clue.RectTransform.Rect.YMax + clue.Transform.LocalPosition.Y, 3);
    }
}
