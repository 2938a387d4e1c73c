/*
 * Checks the list of draw commands that CanvasDrawList produces from a canvas: their order, type,
 * colour and pixel geometry. Tests build a small tree with UiFixture, call Build for one canvas or
 * BuildAll for a world, and inspect the commands, usually rebuilding after changing a property.
 * Each command keeps its source object, which lets the Names helper express drawing order as a
 * list of names. Later commands are drawn over earlier ones, so order is part of the result. Only
 * the button test steps the host, because pointer input is handled during a frame.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Commands_follow_the_tree_parents_first_then_children_in_sibling_order()
    {
        var ui = new UiFixture();
        var back = UiFixture.Panel("Back", ui.Canvas.Transform, Vector2.Zero, new Vector2(800, 800));
        var a = UiFixture.Panel("A", back.Transform, Vector2.Zero, new Vector2(100, 100));
        UiFixture.Panel("A1", a.Transform, Vector2.Zero, new Vector2(50, 50));
        var b = UiFixture.Panel("B", back.Transform, Vector2.Zero, new Vector2(100, 100));
        UiFixture.Panel("C", back.Transform, Vector2.Zero, new Vector2(100, 100));
        // An inactive object stays in the tree but must leave no command behind.
        UiFixture.Panel("Hidden", back.Transform, Vector2.Zero, new Vector2(100, 100)).SceneObject.SetActive(false);

        Assert.Equal(["Back", "A", "A1", "B", "C"], Names(CanvasDrawList.Build(ui.Canvas)));

        // Moving A takes A1 along, since a subtree is emitted whole before the next sibling.
        a.Transform.SetAsLastSibling();
        b.Transform.SetAsFirstSibling();
        Assert.Equal(["Back", "B", "C", "A", "A1"], Names(CanvasDrawList.Build(ui.Canvas)));
    }

    [Fact]
    public void Canvases_draw_back_to_front_by_sort_order()
    {
        var ui = new UiFixture();
        var overlay = UiFixture.MakeCanvas("Overlay", sortOrder: 5);
        UiFixture.Panel("OnOverlay", overlay.Transform, Vector2.Zero, new Vector2(10, 10));
        UiFixture.Panel("OnMain", ui.Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        // The canvases are created in the order 0, 5, -5, so creation order alone would not give
        // the expected result.
        var under = UiFixture.MakeCanvas("Under", sortOrder: -5);
        UiFixture.Panel("OnUnder", under.Transform, Vector2.Zero, new Vector2(10, 10));

        Assert.Equal(["OnUnder", "OnMain", "OnOverlay"], Names(CanvasDrawList.BuildAll(ui.Host.World)));

        // A disabled canvas takes everything beneath it out of the list.
        overlay.Enabled = false;
        Assert.Equal(["OnUnder", "OnMain"], Names(CanvasDrawList.BuildAll(ui.Host.World)));
    }

    [Fact]
    public void Canvases_of_equal_sort_order_keep_the_order_they_were_enabled_in_a_kept_list()
    {
        var ui = new UiFixture();
        var a = UiFixture.MakeCanvas("A", sortOrder: 3);
        var b = UiFixture.MakeCanvas("B", sortOrder: -2);
        var c = UiFixture.MakeCanvas("C", sortOrder: 3);
        var d = UiFixture.MakeCanvas("D", sortOrder: 0);
        // The list starts with stale entries to show that the call replaces the contents and does
        // not append.
        var kept = new List<Canvas> { a, a };

        UiContext.Of(ui.Host.World).RootCanvasesInDrawOrder(kept);
        Assert.Equal(["B", "Canvas", "D", "A", "C"], kept.Select(k => k.Name));

        // Enabling again counts as arriving last, so A moves behind C, the other canvas with order
        // 3. Ties therefore depend on when a canvas was enabled, not on when it was created.
        a.Enabled = false;
        a.Enabled = true;
        UiContext.Of(ui.Host.World).RootCanvasesInDrawOrder(kept);
        Assert.Equal(["B", "Canvas", "D", "C", "A"], kept.Select(k => k.Name));
        // The overload that returns a new list must agree with the one that fills a kept list.
        Assert.Equal(kept, UiContext.Of(ui.Host.World).RootCanvasesInDrawOrder());
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_into_the_final_colour()
    {
        var ui = new UiFixture();
        ui.Canvas.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var outer = new SceneObject("Outer", ui.Canvas.Transform).AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var image = UiFixture.Panel("Image", outer.Transform, Vector2.Zero, new Vector2(10, 10), new Color(1, 0.5f, 0.25f, 0.8f));
        UiFixture.Panel("Sibling", ui.Canvas.Transform, Vector2.Zero, new Vector2(10, 10));

        var commands = CanvasDrawList.Build(ui.Canvas);
        // Alpha is 0.8 × 0.5 × 0.5 = 0.2, the image's own value times both groups above it. Red,
        // green and blue stay as they were.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.2f), Assert.IsType<UiRectangleCommand>(commands[0]).Color);
        Assert.Equal(0.5f, Assert.IsType<UiRectangleCommand>(commands[1]).Color.A);

        // At zero alpha the image gets no command at all, instead of an invisible one.
        outer.Alpha = 0f;
        Assert.Equal(["Sibling"], Names(CanvasDrawList.Build(ui.Canvas)));
        // A disabled group drops out of the product even though its alpha is still 0, leaving 0.8
        // × 0.5 = 0.4.
        outer.Enabled = false;
        Assert.Equal(0.4f, CanvasDrawList.Build(ui.Canvas).OfType<UiRectangleCommand>().Single(c => c.Source == image.SceneObject).Color.A, 5);
    }

    [Fact]
    public void Rectangles_carry_pixels_rounded_corners_scale_and_turn()
    {
        var ui = new UiFixture(540, 960);
        var image = UiFixture.Panel("Card", ui.Canvas.Transform, new Vector2(100, 0), new Vector2(200, 100));
        // The radius is in canvas units and is scaled like lengths are, so 30 becomes 15 pixels at
        // factor 0.5.
        image.CornerRadius = 30;

        var rounded = Assert.IsType<UiRoundedRectangleCommand>(CanvasDrawList.Build(ui.Canvas).Single());
        UiAssert.Near(new UiRect(270, 455, 100, 50), rounded.Quad.Rect);
        Assert.Equal(15f, rounded.Radius, 4);

        // 500 units would be 250 pixels. The radius is capped at half the shorter side of the 100
        // × 50 pixel card, which is 25.
        image.CornerRadius = 500;
        Assert.Equal(25f, Assert.IsType<UiRoundedRectangleCommand>(CanvasDrawList.Build(ui.Canvas).Single()).Radius, 4);

        // Without a radius the image falls back to the plain rectangle command.
        image.CornerRadius = 0;
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        image.Transform.LocalScale = new Vector3(2, 2, 1);
        var turned = Assert.IsType<UiRectangleCommand>(CanvasDrawList.Build(ui.Canvas).Single());
        UiAssert.Near(new Vector2(320, 480), turned.Quad.Pivot);
        Assert.Equal(90f, turned.Quad.Rotation, 3);
        // The quad's rectangle includes the scale but not the turn, which travels separately as
        // degrees about the pivot. Only Corners applies it, so the bounds of those corners must
        // match what the RectTransform reports.
        UiAssert.Near(new UiRect(220, 430, 200, 100), turned.Quad.Rect);
        var corners = turned.Quad.Corners();
        UiAssert.Near(UiRect.Bounds(image.RectTransform.GetScreenCorners()), UiRect.Bounds(corners));
    }

    [Fact]
    public void A_held_button_draws_with_its_pressed_tint_or_scale_and_a_disabled_one_with_its_disabled_tint()
    {
        var ui = new UiFixture();
        var button = UiFixture.Button("A", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        ((Image)button.TargetGraphic!).Color = new Color(0.5f, 1, 1);
        var label = new SceneObject("Label", button.Transform).AddComponent<Text>(t => t.Value = "Go");
        label.RectTransform.FillParent();
        var centre = UiFixture.ScreenCentre(button);
        // Builds a fresh list on each call, so it shows the state at that moment. Single works
        // because the label yields a text command and leaves the image as the only rectangle.
        Color ImageColor() => CanvasDrawList.Build(ui.Canvas).OfType<UiRectangleCommand>().Single().Color;

        Assert.Equal(new Color(0.5f, 1, 1), ImageColor());
        ui.Host.Press(centre);
        ui.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(new Color(0.5f * 0.78f, 0.78f, 0.78f), ImageColor());
        // Dragging off the button while still holding drops the pressed look, and dragging back
        // restores it without a new press.
        ui.Host.DragTo(new Vector2(5, 5));
        ui.Host.Step();
        Assert.Equal(new Color(0.5f, 1, 1), ImageColor());
        ui.Host.DragTo(centre);
        ui.Host.Step();

        button.Transition = SelectableTransition.Scale;
        var held = CanvasDrawList.Build(ui.Canvas);
        // With the scale transition the button shrinks to 0.95 about its centre: 200 × 100 becomes
        // 190 × 95. The label's font size shrinks by the same factor, so the effect reaches the
        // children.
        UiAssert.Near(new UiRect(540 - 95, 960 - 47.5f, 190, 95), held.OfType<UiRectangleCommand>().Single().Quad.Rect);
        Assert.Equal(48f * 0.95f, held.OfType<UiTextCommand>().Single().FontSize, 3);
        ui.Host.Release();
        ui.Host.Step();
        Assert.Equal(200f, CanvasDrawList.Build(ui.Canvas).OfType<UiRectangleCommand>().Single().Quad.Rect.Width, 3);

        button.Interactable = false;
        // The disabled tint shows although the transition is still set to Scale, and without a
        // further step.
        Assert.Equal(new Color(0.5f * 0.78f, 0.78f, 0.78f, 0.5f), ImageColor());
    }

    [Fact]
    public void Texture_images_draw_the_texture_tinted_and_filled_images_draw_their_part()
    {
        var ui = new UiFixture();
        var texture = new Texture2D(4, 2, Color.White);
        var image = UiFixture.Panel("Mugshot", ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 400), new Color(1, 1, 1, 0.5f));
        image.Texture = texture;

        var whole = Assert.IsType<UiTextureCommand>(CanvasDrawList.Build(ui.Canvas).Single());
        Assert.Same(texture, whole.Texture);
        Assert.Equal(new Color(1, 1, 1, 0.5f), whole.Tint);
        UiAssert.Near(new UiRect(340, 760, 400, 400), whole.Quad.Rect);

        image.PreserveAspect = true;
        // The texture is twice as wide as it is high, so the largest fit in 400 × 400 is 400 ×
        // 200, centred vertically at 760 + 100 = 860.
        UiAssert.Near(new UiRect(340, 860, 400, 200), Assert.IsType<UiTextureCommand>(CanvasDrawList.Build(ui.Canvas).Single()).Quad.Rect);

        image.PreserveAspect = false;
        image.FillMethod = ImageFillMethod.Horizontal;
        // For a horizontal fill, origin 1 is the right edge. A quarter of 400 is 100 pixels,
        // starting at 340 + 300 = 640.
        image.FillOrigin = 1;
        image.FillAmount = 0.25f;
        var part = Assert.IsType<UiTextureCommand>(CanvasDrawList.Build(ui.Canvas).Single());
        UiAssert.Near(new UiRect(640, 760, 100, 400), part.Quad.Rect);
        // The source region is cut to the same quarter, so the texture is cropped and not
        // squeezed.
        UiAssert.Near(new UiRect(0.75f, 0, 0.25f, 1), part.Source01);

        image.FillAmount = 0f;
        Assert.Empty(CanvasDrawList.Build(ui.Canvas));
    }

    [Fact]
    public void A_radial_fill_is_a_fan_from_the_centre_through_every_corner_it_passes()
    {
        var ui = new UiFixture();
        var meter = UiFixture.Panel("Meter", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        meter.FillMethod = ImageFillMethod.Radial360;
        // For a radial fill, origin 2 is the top. A quarter turn clockwise runs from the top
        // middle through the top right corner to the right middle.
        meter.FillOrigin = 2;
        meter.FillAmount = 0.25f;

        var fan = Assert.IsType<UiTriangleFanCommand>(CanvasDrawList.Build(ui.Canvas).Single());
        // The order is the fan's centre, the start of the arc, the corners passed, then the end of
        // the arc.
        Vector2[] expected = [new(540, 960), new(540, 1060), new(640, 1060), new(640, 960)];
        Assert.Equal(expected.Length, fan.Points.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            UiAssert.Near(expected[i], fan.Points[i], 0.01f);
        }

        // Half a turn the other way passes both left corners and ends at the bottom middle, so the
        // fan has five points.
        meter.FillClockwise = false;
        meter.FillAmount = 0.5f;
        var half = Assert.IsType<UiTriangleFanCommand>(CanvasDrawList.Build(ui.Canvas).Single());
        UiAssert.Near(new Vector2(540, 1060), half.Points[1]);
        UiAssert.Near(new Vector2(440, 1060), half.Points[2]);
        UiAssert.Near(new Vector2(440, 860), half.Points[3]);
        UiAssert.Near(new Vector2(540, 860), half.Points[^1]);
        Assert.Equal(5, half.Points.Length);
    }

    [Fact]
    public void A_moving_interface_draws_without_garbage_and_every_command_shows_the_frame_it_was_built_in()
    {
        var ui = new UiFixture();
        var marker = UiFixture.Panel("Marker", ui.Canvas.Transform, Vector2.Zero, new Vector2(40, 40));
        marker.Texture = new Texture2D(2, 2, Color.White);
        var tag = UiFixture.Panel("Tag", marker.Transform, new Vector2(0, 60), new Vector2(200, 50), Color.Black);
        tag.CornerRadius = 10;
        new SceneObject("Name", tag.Transform).AddComponent<Text>(t => t.Value = "Mila");
        var list = UiFixture.Rect("Rows", ui.Canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -500), new Vector2(400, 300));
        list.SceneObject.AddComponent<VerticalLayoutGroup>(g => g.Spacing = 10);
        UiFixture.Panel("Row 1", list.Transform, Vector2.Zero, new Vector2(400, 60));
        UiFixture.Panel("Row 2", list.Transform, Vector2.Zero, new Vector2(400, 60));
        var commands = new List<UiDrawCommand>();
        // This unmeasured build lets one-time work and list growth happen before counting starts.
        CanvasDrawList.Build(ui.Canvas, commands);

        long allocated = 0;
        for (int frame = 1; frame <= 20; frame++)
        {
            var at = new Vector2(frame * 7f, -frame * 3f);
            marker.RectTransform.AnchoredPosition = at;
            tag.Color = new Color(0, 0, 0, 1f - frame * 0.01f);
            // Clear keeps the list's capacity, so refilling it with the same number of commands
            // need not allocate.
            commands.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            CanvasDrawList.Build(ui.Canvas, commands);
            // Only Build is inside the measured span. The assertions below allocate, and must stay
            // outside it.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(["Marker", "Tag", "Name", "Row 1", "Row 2"], Names(commands));
            // The position differs in each frame, so a command still holding values from an
            // earlier build would fail. In frame 20 the offset is (140, -60) and the marker starts
            // at (660, 880).
            UiAssert.Near(new UiRect(540 + at.X - 20, 960 + at.Y - 20, 40, 40), Assert.IsType<UiTextureCommand>(commands[0]).Quad.Rect);
            var drawnTag = Assert.IsType<UiRoundedRectangleCommand>(commands[1]);
            UiAssert.Near(new UiRect(540 + at.X - 100, 960 + at.Y + 60 - 25, 200, 50), drawnTag.Quad.Rect);
            Assert.Equal(1f - frame * 0.01f, drawnTag.Color.A, 5);
            var name = Assert.IsType<UiTextCommand>(commands[2]);
            Assert.Equal("Mila", name.Text);
            Assert.Equal(drawnTag.Quad.Rect.Center.X, name.Quad.Rect.Center.X, 2);
        }
        Assert.Equal(0, allocated);
    }

    private static List<string> Names(List<UiDrawCommand> commands) => commands.Select(c => c.Source.Name).ToList();
}
