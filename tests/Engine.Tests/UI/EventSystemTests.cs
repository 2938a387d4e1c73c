/*
 * Checks how pointer input reaches UI objects: hit testing, clicks, selection, hover, dragging and
 * which event system is in charge. Tests queue input on the fixture's host with Press, DragTo and
 * Release, then call Step so that a frame processes it; Tap is the short form for a whole click.
 * Outcomes are seen through click counters, through shared string lists that record the order of
 * calls, or through the properties of EventSystem. The private components at the end write to
 * those lists, which each test hands to them when adding the component.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// A pixel near the bottom left corner, clear of the centred controls in the tests that use it.
    /// </summary>
    private static readonly Vector2 Outside = new(5, 5);

    /// <summary>
    /// The 400 × 200 unit button stands 100 units above the bottom. At 540 × 960 it covers x 170 to
    /// 370 and y 50 to 150 in pixels, so (172, 52) is just inside and 165, 375 and 155 are just
    /// outside. At 1080 × 2400 it covers 340 to 740 and 100 to 300.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270, 100, true)]
    [InlineData(540, 960, 172, 52, true)]
    [InlineData(540, 960, 165, 100, false)]
    [InlineData(540, 960, 375, 100, false)]
    [InlineData(540, 960, 270, 155, false)]
    [InlineData(1080, 2400, 540, 200, true)]
    [InlineData(1080, 2400, 335, 200, false)]
    [InlineData(1080, 2400, 540, 305, false)]
    public void Presses_hit_a_bottom_anchored_button_in_pixels_of_any_window(int w, int h, float x, float y, bool clicked)
    {
        var ui = new UiFixture(w, h);
        int clicks = 0;
        var rect = UiFixture.Rect("Go", ui.Canvas.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 200));
        rect.SceneObject.AddComponent<Image>();
        // The button sits on the same object as an image, which supplies the area that presses can
        // hit.
        rect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        ui.Tap(new Vector2(x, y));

        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_over_the_same_button()
    {
        var ui = new UiFixture();
        int a = 0, b = 0;
        var left = UiFixture.Button("A", ui.Canvas.Transform, new Vector2(-200, 0), new Vector2(200, 200), () => a++);
        var right = UiFixture.Button("B", ui.Canvas.Transform, new Vector2(200, 0), new Vector2(200, 200), () => b++);
        var pa = UiFixture.ScreenCentre(left);
        var pb = UiFixture.ScreenCentre(right);

        ui.Host.Press(pa);
        ui.Host.Step();
        ui.Host.DragTo(pb, 0.1f);
        ui.Host.Release();
        ui.Host.Step();
        // Pressed on A but released on B: neither button may count it.
        Assert.Equal((0, 0), (a, b));

        ui.Host.Press(Outside);
        ui.Host.Step();
        ui.Host.DragTo(pa, 0.1f);
        ui.Host.Release();
        ui.Host.Step();
        // Pressed on empty space and released on A: arriving with the pointer already down is not
        // a click.
        Assert.Equal((0, 0), (a, b));

        ui.Host.Press(pa);
        ui.Host.Step();
        ui.Host.DragTo(pb, 0.1f);
        ui.Host.DragTo(pa, 0.1f);
        // Returning to A is not enough by itself. The click waits for the release, and leaving in
        // between does not cancel it.
        Assert.Equal(0, a);
        ui.Host.Release();
        ui.Host.Step();
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void Listeners_run_in_the_frame_of_the_release_before_late_updates()
    {
        var ui = new UiFixture();
        var seen = new List<string>();
        new SceneObject("Probe").AddComponent<LateProbe>(p => p.Seen = seen);
        var button = UiFixture.Button("A", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 200), () => seen.Add($"click {Time.FrameCount}"));

        ui.Host.Press(UiFixture.ScreenCentre(button));
        ui.Host.Step();
        ui.Host.Release();
        // Drops the late entry of the press frame, so that only the release frame is compared.
        seen.Clear();
        ui.Host.Step();

        // The release is handled in the Step that follows it, and the frame count still names that
        // frame afterwards. A click delivered a frame later, or after LateUpdate, would change the
        // numbers or the order.
        Assert.Equal([$"click {Time.FrameCount}", $"late {Time.FrameCount}"], seen);
    }

    public static TheoryData<string> Refusals => new() { "button not interactable", "group not interactable", "button disabled", "object inactive" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Controls_that_cannot_be_used_ignore_presses_and_are_not_selected(string how)
    {
        var ui = new UiFixture();
        int clicks = 0;
        var group = new SceneObject("Group", ui.Canvas.Transform).AddComponent<CanvasGroup>();
        var button = UiFixture.Button("A", group.Transform, Vector2.Zero, new Vector2(300, 300), () => clicks++);
        // Measured before the control is switched off, so every case taps the same spot.
        var centre = UiFixture.ScreenCentre(button);
        switch (how)
        {
            case "button not interactable": button.Interactable = false; break;
            case "group not interactable": group.Interactable = false; break;
            case "button disabled": button.Enabled = false; break;
            default: button.SceneObject.SetActive(false); break;
        }

        ui.Tap(centre);
        // Calling Click from code must be refused too, not just the tap.
        button.Click();

        Assert.Equal(0, clicks);
        Assert.Null(ui.Events.SelectedObject);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_presses_through_to_what_lies_behind()
    {
        var ui = new UiFixture();
        int back = 0, front = 0;
        var behind = UiFixture.Button("Behind", ui.Canvas.Transform, Vector2.Zero, new Vector2(300, 300), () => back++);
        var group = new SceneObject("Overlay", ui.Canvas.Transform).AddComponent<CanvasGroup>();
        UiFixture.Button("Front", group.Transform, Vector2.Zero, new Vector2(300, 300), () => front++);
        var centre = UiFixture.ScreenCentre(behind);

        // The front button takes the tap at first and the one behind hears nothing.
        ui.Tap(centre);
        Assert.Equal((0, 1), (back, front));

        // Both buttons stay active and drawn in the same place; only hit testing skips the group.
        // The counters add up over both taps, hence (1, 1).
        group.BlocksRaycasts = false;
        ui.Tap(centre);
        Assert.Equal((1, 1), (back, front));
    }

    [Fact]
    public void The_topmost_of_overlapping_buttons_wins_by_sibling_order_then_by_canvas_sort_order()
    {
        var ui = new UiFixture();
        var hits = new List<string>();
        var first = UiFixture.Button("First", ui.Canvas.Transform, Vector2.Zero, new Vector2(300, 300), () => hits.Add("first"));
        UiFixture.Button("Second", ui.Canvas.Transform, new Vector2(100, 0), new Vector2(300, 300), () => hits.Add("second"));
        // First covers x 390 to 690 and Second 490 to 790, so x = 590 lies in both.
        var overlap = UiFixture.ScreenCentre(first) + new Vector2(50, 0);

        ui.Tap(overlap);
        // Hit order follows draw order: the last sibling is on top.
        first.Transform.SetAsLastSibling();
        ui.Tap(overlap);

        var popupCanvas = UiFixture.MakeCanvas("Popup", sortOrder: 10);
        UiFixture.Button("Popup", popupCanvas.Transform, Vector2.Zero, new Vector2(300, 300), () => hits.Add("popup"));
        ui.Tap(overlap);
        // Order -1 puts the popup below the main canvas, so the same tap falls to First again.
        popupCanvas.SortOrder = -1;
        ui.Tap(overlap);

        Assert.Equal(["second", "first", "popup", "first"], hits);
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_anything_else_clears_the_selection()
    {
        var ui = new UiFixture();
        var button = UiFixture.Button("A", ui.Canvas.Transform, new Vector2(0, 300), new Vector2(200, 200));
        var label = new SceneObject("Label", button.Transform).AddComponent<Text>(t => t.Value = "Go");
        var picture = UiFixture.Panel("Picture", ui.Canvas.Transform, new Vector2(0, -300), new Vector2(200, 200));

        // The press lands on the label, which is no control itself, so the selection goes to the
        // button above it in the hierarchy.
        ui.Host.Press(UiFixture.ScreenCentre(label));
        ui.Host.Step();
        Assert.Same(button.SceneObject, ui.Events.SelectedObject);
        ui.Host.Release();
        ui.Host.Step();
        Assert.Same(button.SceneObject, ui.Events.SelectedObject);

        // The picture can be hit but has no control on it or above it, and that clears the
        // selection just as empty space would.
        ui.Tap(UiFixture.ScreenCentre(picture));
        Assert.Null(ui.Events.SelectedObject);
    }

    [Fact]
    public void Pointer_over_UI_follows_the_raycast_targets_under_the_pointer()
    {
        var ui = new UiFixture();
        var picture = UiFixture.Panel("Picture", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        var centre = UiFixture.ScreenCentre(picture);

        ui.Host.DragTo(centre);
        ui.Host.Step();
        Assert.True(ui.Events.IsPointerOverUI);

        picture.RaycastTarget = false;
        // No step comes between the change and this read, so the property looks at the targets now
        // and not at a result kept from the last frame.
        Assert.False(ui.Events.IsPointerOverUI);

        picture.RaycastTarget = true;
        ui.Host.DragTo(Outside);
        ui.Host.Step();
        Assert.False(ui.Events.IsPointerOverUI);
    }

    [Fact]
    public void Handlers_up_the_hierarchy_hear_down_up_click_and_drag_in_order()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var pad = UiFixture.Panel("Pad", ui.Canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        // The recorder is on the pad while the pointer hits the child, so each entry in the log
        // has travelled up from the child.
        pad.SceneObject.AddComponent<Recorder>(r => r.Log = log);
        var child = UiFixture.Panel("Child", pad.Transform, Vector2.Zero, new Vector2(100, 100));
        var start = UiFixture.ScreenCentre(child);

        ui.Host.Press(start);
        ui.Host.Step();
        // Five pixels are too few to begin a drag, and the log gets nothing for this frame.
        ui.Host.DragTo(start + new Vector2(5, 0));
        ui.Host.Step();
        // The drag begins 40 pixels from the press position, while the first drag delta is 35,
        // counted from the previous pointer position at 5.
        ui.Host.DragTo(start + new Vector2(40, 0));
        ui.Host.Step();
        // A frame without movement adds no drag entry.
        ui.Host.Step();
        ui.Host.Release();
        ui.Host.Step();

        // The click comes even after a drag, because the release is still over the pad. It falls
        // between up and end, and a handler that treats drags differently from clicks has to allow
        // for that.
        Assert.Equal(["enter", "down 0", "begin 40", "drag 35", "up", "click", "end"], log);
    }

    [Fact]
    public void Hover_is_looked_up_as_the_pointer_goes_down_or_up_and_kept_through_a_press_on_no_control()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var pad = UiFixture.Panel("Pad", ui.Canvas.Transform, new Vector2(-200, 0), new Vector2(200, 200));
        pad.SceneObject.AddComponent<HoverRecorder>(r => (r.Log, r.Label) = (log, "pad"));
        var other = UiFixture.Panel("Other", ui.Canvas.Transform, new Vector2(200, 0), new Vector2(200, 200));
        other.SceneObject.AddComponent<HoverRecorder>(r => (r.Log, r.Label) = (log, "other"));

        ui.Host.DragTo(UiFixture.ScreenCentre(pad));
        ui.Host.Step();
        // Moving the pointer without pressing reports no hover.
        Assert.Empty(log);

        ui.Host.Press(UiFixture.ScreenCentre(pad));
        ui.Host.Step();
        ui.Host.DragTo(UiFixture.ScreenCentre(other), 0.1f);
        // While the pointer is held, it can cross to the other panel without any exit or enter.
        Assert.Equal(["pad enter"], log);

        ui.Host.Release();
        ui.Host.Step();
        // The release looks up the target again, and the exit from the old one comes before the
        // enter on the new one.
        Assert.Equal(["pad enter", "pad exit", "other enter"], log);
        ui.Host.Step();
        // One frame later the pointer is neither going down nor up, so the hover ends although the
        // pointer has not moved.
        Assert.Equal(["pad enter", "pad exit", "other enter", "other exit"], log);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var ui = new UiFixture();
        int later = 0;
        // The throwing listener is added first, so the second runs only if the exception is caught
        // for each listener separately.
        var button = UiFixture.Button("A", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 200), () => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => later++);

        ui.Tap(UiFixture.ScreenCentre(button));

        Assert.Equal(1, later);
        Assert.Contains(ui.Host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void A_second_event_system_waits_until_the_first_is_gone()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var button = UiFixture.Button("A", ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 200), () => clicks++);
        var spare = new SceneObject("Spare").AddComponent<EventSystem>();

        ui.Tap(UiFixture.ScreenCentre(button));
        // Exactly one click shows that the spare system stays idle; two active systems would each
        // deliver the tap.
        Assert.Equal(1, clicks);
        Assert.Same(ui.Events, EventSystem.Current);

        // Deactivating the first system's object is enough for the spare to take over, and the
        // button needs no change.
        ui.Events.SceneObject.SetActive(false);
        ui.Tap(UiFixture.ScreenCentre(button));
        Assert.Equal(2, clicks);
        Assert.Same(spare, EventSystem.Current);
    }

    /// <summary>
    /// Records the frame number in LateUpdate, giving the click listener something to be ordered
    /// against.
    /// </summary>
    private sealed class LateProbe : Component
    {
        public List<string> Seen { get; set; } = new();

        protected internal override void LateUpdate() => Seen.Add($"late {Time.FrameCount}");
    }

    private sealed class HoverRecorder : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log { get; set; } = new();
        /// <summary>
        /// Tells two recorders apart when they write to one shared log.
        /// </summary>
        public string Label { get; set; } = "";

        public void OnPointerEnter(PointerEventData e) => Log.Add($"{Label} enter");
        public void OnPointerExit(PointerEventData e) => Log.Add($"{Label} exit");
    }

    /// <summary>
    /// Writes one entry per event, with the values worth checking. It does not listen for pointer
    /// exit, so a lost hover leaves no trace in its log.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; set; } = new();

        public void OnPointerDown(PointerEventData e) => Log.Add($"down {e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        /// <summary>
        /// Distance from where the press started, unlike the drag entry, which holds only the
        /// movement since the last position.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Log.Add($"begin {e.Position.X - e.PressPosition.X}");
        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }
}
