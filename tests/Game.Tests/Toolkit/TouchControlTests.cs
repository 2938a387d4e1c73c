/*
 * Drives touch input through a headless host and checks what the controls tell their listeners. A
 * test places the pointer, calls PointerDown or PointerUp on a TouchArea with a finger number, and
 * runs frames so that the drag, offset or joystick control can turn pointer movement into
 * ControlChanged calls on a Receiver. Distances are compared as fractions of the screen width, so
 * the pixel figures below assume a width of 1000 unless stated. The last two tests bypass the
 * touch area and use the host's own Press and Release, for swipes and for the pointer that a
 * pop-up can close. TouchArea.Input and TouchArea.IsInputDown are static, so presses are observed
 * through the class and not through one area.
 */
using System.Numerics;
using HVCore;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class TouchControlTests
{
    /// <summary>
    /// Implements all three listener interfaces with one set of methods, so the same recorder
    /// serves the drag, offset and joystick tests. Signals keeps the order of arrival, which lets a
    /// test check the latest value or the exact sequence.
    /// </summary>
    private sealed class Receiver : Component, IDragControllable, IOffsetControllable, IJoyControllable
    {
        public readonly List<Vector2> Signals = new();
        public int Starts;
        public int Stops;
        public void ControlChanged(Vector2 offset) => Signals.Add(offset);
        public void ControlStart() => Starts++;
        public void ControlStop() => Stops++;
    }

    /// <summary>A screen <paramref name="width"/> wide with a touch area; the pointer starts at (100, 100).</summary>
    private static (HeadlessHost host, TouchArea area) Screen(int width = 1000)
    {
        // Integer arithmetic cuts the height down: a width of 1000 gives 1777 and 500 gives 888.
        // The joystick visuals test repeats the 1777, so the two must change together.
        var host = new HeadlessHost(width, width * 16 / 9);
        host.DragTo(new Vector2(100f, 100f));
        var area = new SceneObject("touch").AddComponent<TouchArea>();
        // The pointer is placed before this frame runs, so the area's first frame already sees it
        // at (100, 100) and a later press starts from there.
        host.Step();
        return (host, area);
    }

    /// <summary>
    /// Moves the pointer and runs exactly one frame, so each call is one movement sample for the
    /// controls. Two calls in a row are two separate movements, not one long one.
    /// </summary>
    private static void MoveTo(HeadlessHost host, float x, float y)
    {
        host.DragTo(new Vector2(x, y));
        host.Step();
    }

    [Fact]
    public void A_single_touch_area_ignores_a_second_finger_and_only_the_first_finger_release_counts()
    {
        var (host, area) = Screen();
        using var _ = host;
        area.m_supportMultiTouch = false;
        var presses = new List<TouchArea.PressType>();
        TouchArea.Input += presses.Add;

        area.PointerDown(0);
        // Finger 1 arrives while finger 0 holds the area. Neither its press nor its release may
        // reach the listeners, so the flag must still be set after the release of finger 1.
        area.PointerDown(1);
        area.PointerUp(1);
        Assert.True(TouchArea.IsInputDown);
        area.PointerUp(0);

        Assert.Equal([TouchArea.PressType.DOWN, TouchArea.PressType.UP], presses);
        Assert.False(TouchArea.IsInputDown);

        // With multi-touch every finger raises its own press, and the first lifted clears the flag.
        area.m_supportMultiTouch = true;
        area.PointerDown(0);
        area.PointerDown(1);
        area.PointerUp(1);
        Assert.False(TouchArea.IsInputDown);
        // Two presses were recorded before the switch to multi-touch; DOWN, DOWN and UP follow,
        // making five. Finger 0 is still down at this point although the flag is already false.
        Assert.Equal(5, presses.Count);
    }

    [Fact]
    public void Switching_a_pressed_touch_area_off_releases_the_press()
    {
        var (host, area) = Screen();
        using var _ = host;
        var presses = new List<TouchArea.PressType>();
        TouchArea.Input += presses.Add;
        area.PointerDown(0);

        // No frame runs between here and the asserts, so disabling the area has to raise UP and
        // clear the flag within the assignment itself.
        area.Enabled = false;

        Assert.False(TouchArea.IsInputDown);
        Assert.Equal(TouchArea.PressType.UP, presses[^1]);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(500)]
    public void Drag_sends_each_frames_movement_in_screen_widths_once_out_of_the_dead_zone(int width)
    {
        var (host, area) = Screen(width);
        using var _ = host;
        var receiver = new SceneObject("r").AddComponent<Receiver>();
        var drag = new SceneObject("drag").AddComponent<DragControl>();
        drag.RegisterControllable(receiver);
        // Pixels per thousandth of the screen width: 1 on the wide screen and 0.5 on the narrow
        // one. A move of 40 * px is therefore 0.04 widths on both, and both rows can share the
        // same expected signals.
        float px = width / 1000f;

        area.PointerDown(0);
        MoveTo(host, 100f + 40 * px, 100f);
        Assert.Empty(receiver.Signals);
        // At 0.04 widths nothing was sent; at 0.06 the dead zone is left. The first signal is the
        // full 0.06 and not the 0.02 of this frame, so movement held back inside the dead zone is
        // delivered rather than lost.
        MoveTo(host, 100f + 60 * px, 100f);
        MoveTo(host, 100f + 62 * px, 100f);
        area.PointerUp(0);
        // Runs a frame with the finger lifted, to show that the release adds no third signal and
        // no second stop.
        host.Step();

        Assert.Equal(2, receiver.Signals.Count);
        Assert.Equal(0.06f, receiver.Signals[0].X, 4);
        // After leaving the dead zone once, even a tiny movement counts.
        Assert.Equal(0.002f, receiver.Signals[1].X, 4);
        Assert.Equal((1, 1), (receiver.Starts, receiver.Stops));
    }

    [Fact]
    public void Offset_sends_the_whole_offset_since_the_press_and_catches_a_press_already_down()
    {
        var (host, area) = Screen();
        using var _ = host;
        // The press comes before the control exists. The control must notice it on its own first
        // frame and still report one start.
        area.PointerDown(0);
        var receiver = new SceneObject("r").AddComponent<Receiver>();
        // With a factor of 2, a pointer 60 px above the press gives 60 / 1000 * 2 = 0.12, and at
        // 70 px it gives 0.14. A control that sent per-frame movement would give 0.02 for the
        // second. The frame after this one has no movement and sends nothing.
        new SceneObject("offset").AddComponent<OffsetControl>(o => { o.m_factor = 2f; o.RegisterControllable(receiver); });
        host.Step();

        MoveTo(host, 100f, 160f);
        MoveTo(host, 100f, 170f);

        Assert.Equal(1, receiver.Starts);
        // Rounds to four decimals because the list comparison needs exact equality, which
        // single-precision division would not give.
        Assert.Equal([new Vector2(0f, 0.12f), new Vector2(0f, 0.14f)], receiver.Signals.Select(v => new Vector2(MathF.Round(v.X, 4), MathF.Round(v.Y, 4))));
    }

    [Fact]
    public void Joystick_scales_the_pull_by_its_size_limits_it_and_trails_the_finger_when_following()
    {
        var (host, area) = Screen();
        using var _ = host;
        var obj = new SceneObject("stick");
        // The receiver is never registered by hand; sitting on the same object as the joystick is
        // enough for it to be signalled.
        var receiver = obj.AddComponent<Receiver>();
        var stick = obj.AddComponent<VirtualJoystick>(j => j.m_followInput = true);
        host.Step();

        area.PointerDown(0);
        // A pull of 100 px reads as 0.5, so full deflection on this screen is 200 px.
        MoveTo(host, 200f, 100f);
        Assert.Equal(new Vector2(0.5f, 0f), receiver.Signals[^1]);
        // The finger is now 400 px from the press, twice the full pull, so the signal is held at
        // 1. The press point is dragged along to stay 200 px behind: 500 - 200 = 300. The next
        // move to 310 is then only 10 px from it, and 10 / 200 = 0.05.
        MoveTo(host, 500f, 100f);
        Assert.Equal(new Vector2(1f, 0f), receiver.Signals[^1]);
        Assert.Equal(new Vector2(300f, 100f), stick.m_initialMousePress);
        // Small movements keep counting after the first drag left the dead zone.
        MoveTo(host, 310f, 100f);
        Assert.Equal(0.05f, receiver.Signals[^1].X, 4);
    }

    [Fact]
    public void Joystick_with_the_dead_zone_on_every_drag_sends_zero_inside_it_and_shows_its_visuals_while_pressed()
    {
        var (host, area) = Screen();
        using var _ = host;
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var back = new SceneObject("back", canvas.Transform);
        back.AddComponent<RectTransform>();
        var knob = new SceneObject("knob", canvas.Transform);
        knob.AddComponent<RectTransform>();
        var obj = new SceneObject("stick");
        var receiver = obj.AddComponent<Receiver>();
        var stick = obj.AddComponent<VirtualJoystick>(j => j.m_deadZoneOnlyOnFirstDrag = false);
        stick.RegisterUIVisuals(back, knob, canvas);
        host.Step();
        // The visuals are hidden by the first frame and stay so until a press.
        Assert.False(back.ActiveSelf);

        area.PointerDown(0);
        MoveTo(host, 250f, 100f);
        Assert.True(back.ActiveSelf && knob.ActiveSelf);
        var size = canvas.Size;
        // The back image marks where the press began and the knob marks the finger, both converted
        // from screen pixels to canvas units.
        Assert.Equal(VirtualJoystick.CanvasPosition(new Vector2(100f, 100f), new Vector2(1000f, 1777f), size), back.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(VirtualJoystick.CanvasPosition(new Vector2(250f, 100f), new Vector2(1000f, 1777f), size), knob.GetComponent<RectTransform>()!.AnchoredPosition);
        // These pulls of 10 px and 5 px fall back inside the dead zone. With the zone applied to
        // every drag the receiver is sent an explicit zero, where silence would leave it holding
        // the earlier pull.
        MoveTo(host, 110f, 100f);
        MoveTo(host, 105f, 100f);
        Assert.Equal([Vector2.Zero, Vector2.Zero], receiver.Signals.TakeLast(2));

        // Hiding the images and sending the stop happen inside the release call, since no frame
        // runs before the checks.
        area.PointerUp(0);
        Assert.False(back.ActiveSelf);
        Assert.Equal(1, receiver.Stops);
    }

    /// <summary>
    /// Each row is a stroke in pixels with y growing upwards, so a positive dy is a swipe up. The
    /// two slanted rows lie on either side of the 45 degree boundary.
    /// </summary>
    [Theory]
    [InlineData(-200f, 0f, "left")]
    [InlineData(200f, 0f, "right")]
    [InlineData(0f, 200f, "up")]
    [InlineData(0f, -200f, "down")]
    [InlineData(-173.2f, 100f, "left")] // 30° off horizontal
    [InlineData(128.6f, 153.2f, "up")] // 50° off horizontal
    [InlineData(-50f, 0f, "")] // shorter than 60 px
    public void Swipes_fire_the_direction_within_45_degrees_when_long_and_fast_enough(float dx, float dy, string expected)
    {
        using var host = new HeadlessHost();
        var swipe = new SceneObject("swipe").AddComponent<SwipeDetector>();
        var fired = new List<string>();
        swipe.m_onSwipeLeft.AddListener(_ => fired.Add("left"));
        swipe.m_onSwipeRight.AddListener(_ => fired.Add("right"));
        swipe.m_onSwipeUp.AddListener(_ => fired.Add("up"));
        swipe.m_onSwipeDown.AddListener(_ => fired.Add("down"));

        // The press gets a frame of its own so the detector knows where the stroke starts. Drag
        // and release then share the next frame, which makes the stroke short enough in time to
        // pass the speed limit.
        host.Press(new Vector2(500f, 500f));
        host.Step();
        host.DragTo(new Vector2(500f + dx, 500f + dy));
        host.Release();
        host.Step();
        // Slower than 1500 px/s: the same stroke over a second fires nothing.
        swipe.Detect(new Vector2(dx, dy), 1f);

        Assert.Equal(expected == "" ? [] : new[] { expected }, fired);
    }

    [Fact]
    public void The_gated_pointer_reads_false_while_an_input_stopping_pop_up_is_open()
    {
        using var host = new HeadlessHost(540, 960);
        var controller = new SceneObject("input").AddComponent<HVInputController>();
        // The type list names the pop-ups that stop input. Here it is string, so showing the plain
        // text "popup" below is enough to close the gate.
        controller.Initialise(1, true, [typeof(string)]);
        Canopy.InitialiseCoreCanopy(new CoreAccess(null, controller));
        host.Press(new Vector2(270f, 480f));
        host.Draw = () => { };
        bool seenDown = false;
        // The or-assignment latches the result, because a button-down reading lasts for one frame
        // and would otherwise be overwritten by the next update.
        var probe = new SceneObject("probe").AddComponent<Probe>(p => p.Read = () => seenDown |= HVInput.GetMouseButtonDown(0));
        host.Step();
        Assert.True(seenDown);

        seenDown = false;
        controller.OnPopUpShown("popup");
        // Released and pressed again to create a new button-down. A button merely held would read
        // false anyway, and the test would prove nothing about the gate.
        host.Release();
        host.Step();
        host.Press(new Vector2(270f, 480f));
        host.Step();
        Assert.False(seenDown);
        // Both coordinates are divided by the width of 540, which is why y is not 0.5. The
        // position stays readable while the button is gated.
        Assert.Equal(new Vector2(0.5f, 480f / 540f), InputExtension.unescaledMousePosition);
        _ = probe;
    }

    /// <summary>
    /// Reads input from inside an update, at the moment game code would, and not between frames as
    /// the test body does.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? Read;
        // Updates run in the order components were added: after the controller has sampled the frame.
        protected override void Update() => Read?.Invoke();
    }
}
