/*
 * Drives the indicators through whole frames and checks marker positions, visibility, callbacks
 * and clean-up. Every test adds targets, steps the host so that the component updates its records,
 * and then looks a record up by the id that AddTarget returned. Marker positions are relative to
 * the centre of the container, so its edges lie at ±540 and ±960. By default a marker shows only
 * while its target is out of view; single tests switch on rotation, clearing on exit or
 * projection.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Indicators;

/// <summary>
/// Markers of the on-screen indicators in a 1080 × 1920 container over a camera at the origin looking along +z:
/// where they sit, when the actions run, the projection's bound, removals and what bad input does.
/// </summary>
public sealed class OnScreenIndicatorsTests
{
    private readonly HeadlessHost m_host = new(1080, 1920);
    private readonly Camera m_camera;
    private readonly OnScreenIndicators m_indicators;
    private readonly RectTransform m_container;

    public OnScreenIndicatorsTests()
    {
        // With a vertical field of 60 degrees the view at depth 20 reaches about 11.5 units up and
        // down and 6.5 to each side. The targets at 100 or 500 units are therefore far outside it.
        m_camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.FieldOfView = 60f);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        m_container = UiFill("Markers", canvas.Transform);
        var holder = new SceneObject("Indicators", m_container.Transform);
        UiFillRect(holder);
        m_indicators = holder.AddComponent<OnScreenIndicators>(i =>
            i.m_indicatorModel = new ObjectTemplate("Marker", () =>
            {
                var marker = new SceneObject("Marker");
                marker.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(80f));
                return marker;
            }));
        // Gives the canvas, the container and the component a first frame before a test adds
        // targets.
        m_host.Step();
    }

    private static RectTransform UiFill(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        return UiFillRect(obj);
    }

    private static RectTransform UiFillRect(SceneObject obj)
    {
        var rect = RectTransform.GetOrAdd(obj);
        rect.FillParent();
        return rect;
    }

    private static SceneObject Target(Vector3 position, Vector3? heading = null)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = position;
        // Only the projection looks along the heading, so the other tests leave the rotation at
        // its default.
        if (heading is { } h)
        {
            target.Transform.Rotation = Rotation.LookRotation(h, Vector3.UnitY);
        }
        return target;
    }

    /// <summary>
    /// The index is looked up on every call because removing a record shifts those behind it, while
    /// ids stay the same. An id without a record gives index −1, and this access would throw.
    /// </summary>
    private OnScreenIndicators.OnScreenIndicatorTargetData Record(int id) => m_indicators.Targets[m_indicators.GetIndicatorIndex(id)];

    private static readonly Vector3 s_inView = new(0f, 0f, 20f);

    [Theory]
    [InlineData(-500f, 0f, -490f, 0f)]
    [InlineData(500f, 0f, 490f, 0f)]
    [InlineData(0f, 500f, 0f, 910f)]
    [InlineData(0f, -500f, 0f, -910f)]
    public void An_off_screen_target_puts_its_marker_the_edge_buffer_in_from_the_edge_on_its_side(float x, float y, float markerX, float markerY)
    {
        int id = m_indicators.AddTarget(Target(new Vector3(x, y, 20f)));
        m_host.Step();

        var marker = Record(id).indicator!;
        Assert.True(marker.ActiveSelf);
        // The edge buffer is 50: 540 − 50 = 490 and 960 − 50 = 910. A float as third argument is a
        // tolerance, here half a pixel, and not a number of decimals.
        Assert.Equal(markerX, marker.Transform.LocalPosition.X, 0.5f);
        Assert.Equal(markerY, marker.Transform.LocalPosition.Y, 0.5f);
    }

    [Fact]
    public void A_rotating_marker_points_from_the_centre_towards_its_target()
    {
        m_indicators.m_rotate = true;
        int left = m_indicators.AddTarget(Target(new Vector3(-500f, 0f, 20f)));
        int down = m_indicators.AddTarget(Target(new Vector3(0f, -500f, 20f)));
        m_host.Step();

        Vector3 Up(int id) => Vector3.Transform(Vector3.UnitY, Record(id).indicator!.Transform.LocalRotation);
        // The marker points along its own up axis, so for a target on the left that axis has to
        // turn to −x.
        Assert.Equal(-1f, Up(left).X, 0.01f);
        Assert.Equal(-1f, Up(down).Y, 0.01f);
    }

    [Fact]
    public void A_target_behind_the_camera_is_off_screen_and_its_marker_goes_to_the_edge_on_its_side()
    {
        // Dividing by the negative depth would mirror this point to the right and, with 3 below
        // 6.5, even place it inside the view. The sign of the depth has to be checked before the
        // position is used.
        int id = m_indicators.AddTarget(Target(new Vector3(-3f, 0f, -20f)));
        m_host.Step();

        var record = Record(id);
        Assert.False(record.onScreenNotified);
        Assert.True(record.indicator!.ActiveSelf);
        Assert.Equal(-490f, record.indicator.Transform.LocalPosition.X, 0.5f);
    }

    [Fact]
    public void Enter_and_exit_actions_run_once_each_however_often_the_target_comes_and_goes_and_never_for_one_never_seen()
    {
        int enters = 0, exits = 0, neverEnters = 0, neverExits = 0;
        var target = Target(new Vector3(-500f, 0f, 20f));
        int id = m_indicators.AddTarget(target, enterScreenCallback: () => enters++, exitScreenCallback: () => exits++);
        int never = m_indicators.AddTarget(Target(new Vector3(500f, 0f, 20f)), enterScreenCallback: () => neverEnters++, exitScreenCallback: () => neverExits++);

        // The second round repeats the same entry and exit, so callbacks that were not spent after
        // their first run would count to 2.
        for (int round = 0; round < 2; round++)
        {
            target.Transform.Position = s_inView;
            m_host.Step();
            Assert.False(Record(id).indicator!.ActiveSelf);
            target.Transform.Position = new Vector3(-500f, 0f, 20f);
            m_host.Step();
            Assert.True(Record(id).indicator!.ActiveSelf);
        }

        Assert.Equal((1, 1), (enters, exits));
        // The other target is outside from the start, and being outside without having been seen
        // does not count as an exit.
        Assert.Equal((0, 0), (neverEnters, neverExits));
        Assert.True(Record(never).indicator!.ActiveSelf);
    }

    [Fact]
    public void Clear_on_exit_hides_a_seen_target_that_left_and_keeps_the_marker_of_one_on_screen()
    {
        m_indicators.m_clearOnScreenExit = true;
        var seen = Target(s_inView);
        int id = m_indicators.AddTarget(seen);
        int unseen = m_indicators.AddTarget(Target(new Vector3(-500f, 0f, 20f)));
        m_host.Step();
        // In this mode the marker also shows for a target in view, unlike in the default mode.
        Assert.True(Record(id).indicator!.ActiveSelf);

        seen.Transform.Position = new Vector3(-500f, 0f, 20f);
        m_host.Step();

        Assert.False(Record(id).indicator!.ActiveSelf);
        // Clearing depends on having been seen: a target that has not yet come into view keeps its
        // marker at the edge.
        Assert.True(Record(unseen).indicator!.ActiveSelf);
    }

    [Fact]
    public void The_projection_is_bounded_at_a_thousand_steps_and_a_found_point_is_reused_until_the_target_is_seen_again()
    {
        m_indicators.m_projectDirection = true;
        var away = Target(new Vector3(-500f, 0f, 20f), heading: -Vector3.UnitX);
        var crossing = Target(new Vector3(-100f, 0f, 20f), heading: Vector3.UnitX);
        int awayId = m_indicators.AddTarget(away);
        int crossingId = m_indicators.AddTarget(crossing);
        m_host.Step();

        var lost = Record(awayId);
        Assert.False(lost.projectionCalculated);
        // Each step moves the point one unit along the heading. This target flies away from the
        // view, so the search ends at −500 − 1000 = −1500 without a result; unbounded, it would
        // not end.
        Assert.Equal(-500f - OnScreenIndicators.MAX_ITERATIONS, lost.projectedPosition.X, 0.01f);

        var found = Record(crossingId);
        // This one starts at −100 and enters the view near −6.5, after about 94 steps, well within
        // the bound.
        Assert.True(found.projectionCalculated);
        var point = found.projectedPosition;
        Assert.True(m_camera.WorldToViewportPoint(point).X is >= 0f and <= 1f);
        crossing.Transform.Position = new Vector3(-200f, 0f, 20f);
        m_host.Step();
        // The target has moved by 100 units, yet the stored point stays, which shows that the
        // search was not run again.
        Assert.Equal(point, Record(crossingId).projectedPosition);

        crossing.Transform.Position = s_inView;
        m_host.Step();
        // Coming into view drops the stored point, so the next exit starts a new search.
        Assert.False(Record(crossingId).projectionCalculated);
    }

    [Fact]
    public void Removing_a_target_added_twice_removes_only_its_first_record_and_marker()
    {
        var target = Target(new Vector3(-500f, 0f, 20f));
        int first = m_indicators.AddTarget(target);
        int second = m_indicators.AddTarget(target);
        var firstMarker = Record(first).indicator!;
        var secondMarker = Record(second).indicator!;

        m_indicators.RemoveTarget(target);
        m_host.Step();

        Assert.Single(m_indicators.Targets);
        // The remaining record moves up to index 0, and it must be the second one with its marker
        // still in use.
        Assert.Same(secondMarker, m_indicators.Targets[0].indicator);
        Assert.True(firstMarker.IsDestroyed);
        Assert.False(secondMarker.IsDestroyed);
        // An object that was not added matches no record, so nothing may be removed.
        m_indicators.RemoveTarget(new SceneObject("Never added"));
        Assert.Single(m_indicators.Targets);
    }

    [Fact]
    public void Ids_that_no_record_has_and_indices_out_of_range_are_ignored()
    {
        // Clearing an empty list has to be harmless as well.
        m_indicators.ClearAllTargets();
        int id = m_indicators.AddTarget(Target(new Vector3(-500f, 0f, 20f)));

        Assert.Equal(-1, m_indicators.GetIndicatorIndex(id + 7));
        // ToggleIndicator takes an index and not an id. The −1 is what GetIndicatorIndex returns
        // for an unknown id, so its result can be passed on unchecked.
        m_indicators.ToggleIndicator(-1, false);
        m_indicators.ToggleIndicator(5, false);
        m_host.Step();
        Assert.True(Record(id).indicator!.ActiveSelf);

        m_indicators.ToggleIndicator(0, false);
        // The frame after the toggle must not switch the marker back on, although the target is
        // still out of view.
        m_host.Step();
        Assert.False(Record(id).indicator!.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_target_a_destroyed_camera_and_a_sliver_of_a_window_leave_no_marker_behind_and_raise_nothing()
    {
        var doomed = Target(new Vector3(-500f, 0f, 20f));
        int doomedId = m_indicators.AddTarget(doomed);
        var doomedMarker = Record(doomedId).indicator!;
        int keptId = m_indicators.AddTarget(Target(new Vector3(0f, 500f, 20f)));
        m_host.Step();

        SceneObject.Destroy(doomed);
        // Two frames leave time to notice the lost target, drop its record and destroy its marker.
        m_host.Step();
        m_host.Step();
        Assert.Single(m_indicators.Targets);
        Assert.True(doomedMarker.IsDestroyed);

        var other = new SceneObject("Other camera").AddComponent<Camera>();
        m_indicators.SetTargetCamera(other);
        SceneObject.Destroy(other.SceneObject);
        m_host.Step();
        m_host.Step();
        // Once the chosen camera is gone the component returns to the one tagged as main camera,
        // which the other camera is not.
        Assert.Same(m_camera, m_indicators.TargetCamera);

        // A window of 1000 × 4 leaves hardly any height for an edge buffer. The marker's exact
        // place does not matter here, only that it is shown at finite coordinates.
        m_host.SetScreenSize(1000, 4);
        m_host.Step();
        var position = Record(keptId).indicator!.Transform.LocalPosition;
        Assert.True(Record(keptId).indicator!.ActiveSelf);
        Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y));
        Assert.Equal(0, m_host.World.Log.ErrorCount);
    }

    [Fact]
    public void Hide_switches_every_marker_off_each_frame_until_show()
    {
        int id = m_indicators.AddTarget(Target(new Vector3(-500f, 0f, 20f)));
        m_indicators.Hide();
        // The target is out of view, so a normal frame would switch its marker on; Hide has to win
        // over that update.
        m_host.Step();
        Assert.False(Record(id).indicator!.ActiveSelf);

        m_indicators.Show();
        m_host.Step();
        Assert.True(Record(id).indicator!.ActiveSelf);
    }

    [Fact]
    public void A_follower_sits_over_its_target_from_its_first_frame_and_stays_there_as_it_moves()
    {
        var target = Target(s_inView);
        var canvas = m_container.Canvas!;
        var label = new SceneObject("Label", canvas.Transform);
        var follower = label.AddComponent<UIFollowWorldSpaceObject>(f => f.m_offset = new Vector2(10f, 20f));
        follower.SetCanvas(canvas);
        follower.SetTarget(target.Transform);
        m_host.Step();
        // The target is in the middle of the view, so only the offset remains. One frame has to be
        // enough, or the label would first appear in the wrong place.
        Assert.Equal(new Vector3(10f, 20f, 0f), label.Transform.LocalPosition);

        // Halfway to the right edge of the view at this depth.
        target.Transform.Position = s_inView + new Vector3(20f * MathF.Tan(30f * Rotation.Deg2Rad) * 1080f / 1920f * 0.5f, 0f, 0f);
        m_host.Step();
        Assert.Equal(10f + 1080f * 0.25f, label.Transform.LocalPosition.X, 0.5f);

        SceneObject.Destroy(target);
        // The follower still refers to the destroyed target during these frames and must not log
        // an error.
        m_host.StepFrames(2);
        Assert.Equal(0, m_host.World.Log.ErrorCount);
    }
}
