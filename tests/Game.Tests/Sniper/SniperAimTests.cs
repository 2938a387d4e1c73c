/*
 * Drives a SniperCamera with simulated touches and checks the rotation of its view, the number of
 * shots and the shake of the real camera. The constructor builds the rig and installs a shared
 * ConfigParams, which tests change before calling Activate. Most tests then drag or tap through
 * the host, step frames so the input is seen, and compare the view with a rotation built by
 * Turned. A shot comes from lifting the finger, so DragOneFrame, which leaves it down, turns the
 * view without firing.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Sniper;

/// <summary>
/// Aiming and firing of the sniper view in a bare world: a real camera with its brain, the camera manager and the
/// sniper's virtual camera looking along +z from the origin. The screen is 1080 × 1920.
/// </summary>
public sealed class SniperAimTests
{
    /// <summary>
    /// Half of 1080 by 1920, the centre of the screen.
    /// </summary>
    private static readonly Vector2 s_middle = new(540, 960);

    private readonly HeadlessHost m_host = new();
    private readonly ConfigParams m_config = new();
    private readonly CameraBrain m_brain;
    private readonly SniperCamera m_sniper;

    public SniperAimTests()
    {
        // Installed before the sniper is added, because its creation reads sniperFOV from the
        // shared config. Tests keep the same object in m_config and change its values in place.
        GenericConfig<ConfigParams>.Instance = m_config;
        var real = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        real.AddComponent<Camera>();
        m_brain = real.AddComponent<CameraBrain>();
        new SceneObject("Managers").AddComponent<CameraManager>(m => m.m_brain = m_brain);
        var obj = new SceneObject("Sniper");
        // The virtual camera goes on before the SniperCamera, which writes the field of view into
        // that lens while it is being created.
        obj.AddComponent<VirtualCamera>(v => v.Priority = 10);
        obj.AddComponent<ImpulseSource>();
        m_sniper = obj.AddComponent<SniperCamera>();
        m_host.Step();
    }

    private Quaternion View => m_sniper.Transform.Rotation;

    /// <summary>Expected view after turning right by <paramref name="yaw"/> and tilting up by <paramref name="pitchUp"/> from straight ahead.</summary>
    private static Quaternion Turned(float yaw, float pitchUp) =>
        Rotation.AngleAxis(yaw, Vector3.UnitY) * Rotation.AngleAxis(-pitchUp, Vector3.UnitX);

    /// <summary>
    /// Compares by the angle between the two rotations, with a hundredth of a degree allowed for
    /// rounding.
    /// </summary>
    private void AssertView(Quaternion expected) =>
        Assert.True(Rotation.Angle(expected, View) < 0.01f, $"off by {Rotation.Angle(expected, View)} degrees");

    /// <summary>Presses, lets the drag begin, moves by <paramref name="delta"/> pixels and runs the frame that sees it.</summary>
    private void DragOneFrame(Vector2 delta)
    {
        // The press gets a frame of its own so that the movement counts as a drag from a known
        // start. The finger is still down on return, so a test that wants the shot has to call
        // Release and step.
        m_host.Press(s_middle);
        m_host.Step();
        m_host.DragTo(s_middle + delta);
        m_host.Step();
    }

    [Fact]
    public void Creation_sets_the_lens_to_the_sniper_field_of_view()
    {
        // Set before the second sniper exists, and its lens starts at 60, so the 33 can only have
        // been written by the creation.
        m_config.sniperFOV = 33f;
        var obj = new SceneObject("Another sniper");
        var lens = obj.AddComponent<VirtualCamera>(v => v.FieldOfView = 60f);
        obj.AddComponent<SniperCamera>();

        Assert.Equal(33f, lens.FieldOfView);
    }

    /// <summary>
    /// The rows fit a turn of 2 × dx / width and a tilt of 5 × dy / height, each cut off at one
    /// unit. For example, 108 of 1080 pixels gives 0.2, and -192 of 1920 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(108f, 0f, 2f, 0.2f, 0f)]     // a tenth of the width counts 0.2
    [InlineData(540f, 0f, 2f, 1f, 0f)]       // half the width counts a whole unit
    [InlineData(1080f, 0f, 2f, 1f, 0f)]      // more is clamped in one frame
    [InlineData(-270f, 0f, 2f, -0.5f, 0f)]   // left turns left
    [InlineData(0f, 384f, 2f, 0f, 1f)]       // a fifth of the height tilts a whole unit
    [InlineData(0f, 1000f, 2f, 0f, 1f)]      // clamped
    [InlineData(0f, -192f, 2f, 0f, -0.5f)]   // down tilts down
    public void One_frame_of_drag_turns_by_the_movement_clamped_to_one_unit_of_turn(float dx, float dy, float sensitivity, float yawUnits, float pitchUnits)
    {
        m_config.sniperDragSensitivity = sensitivity;
        m_sniper.Activate();
        // The degrees in one unit depend on the lens, the screen and the sensitivity, so the
        // expected view is built from the sniper's own value instead of a fixed number.
        var (yaw, pitch) = m_sniper.DegreesPerUnit;

        DragOneFrame(new Vector2(dx, dy));

        AssertView(Turned(yawUnits * yaw, pitchUnits * pitch));
    }

    [Fact]
    public void The_sensitivity_is_the_least_turn_per_unit_and_wins_when_it_is_larger_than_the_reach_needs()
    {
        // With the default sensitivity the larger need of the reach sets the value. This is
        // checked first so that the 50 below is known to be a change.
        var (yaw, pitch) = m_sniper.DegreesPerUnit;
        Assert.True(yaw > 2f && pitch > 2f, $"the reach needs more than the default 2 degrees per unit ({yaw}, {pitch})");

        m_config.sniperDragSensitivity = 50f;
        m_sniper.Activate();
        // These distances are exactly one unit on each axis, half the width and a fifth of the
        // height, so the view must turn and tilt by the full 50 degrees.
        DragOneFrame(new Vector2(540, 384));

        Assert.Equal((50f, 50f), m_sniper.DegreesPerUnit);
        AssertView(Turned(50f, 50f));
    }

    [Theory]
    [InlineData(1080, 1920)]   // a phone held upright
    [InlineData(1600, 900)]    // a wide window
    public void Half_the_screen_width_of_drag_brings_the_edge_of_the_view_under_the_crosshair(int width, int height)
    {
        m_host.SetScreenSize(width, height);
        // A frame runs with the new size before the edges of the view are measured.
        m_host.Step();
        var camera = m_brain.GetComponent<Camera>()!;
        // Fixed world points 30 units ahead, at the middle of the right edge and of the top edge.
        // They are taken before the view turns, so their later viewport position shows how far it
        // turned.
        var right = camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, 30f));
        var top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 30f));
        m_sniper.Activate();

        var middle = new Vector2(width / 2f, height / 2f);
        m_host.Press(middle);
        m_host.Step();
        // The movement is spread over half a second because a single frame is cut off at one unit
        // of turn.
        m_host.DragTo(middle + new Vector2(width / 2f, 0f), seconds: 0.5f);
        m_host.Step();
        // The point started at 1. At 0.5 or less it has reached or passed the crosshair, and at 0
        // or more it is still in view.
        Assert.InRange(camera.WorldToViewportPoint(right).X, 0f, 0.5f);

        m_host.Release();
        m_host.Step();
        // Back to straight ahead, so the vertical drag is measured from the view in which the top
        // point was taken.
        m_sniper.Transform.Rotation = Quaternion.Identity;
        m_host.Press(middle);
        m_host.Step();
        // Half the width is used here too, not half the height, so the same finger travel has to
        // reach the top edge.
        m_host.DragTo(middle + new Vector2(0f, width / 2f), seconds: 0.5f);
        m_host.Step();
        Assert.InRange(camera.WorldToViewportPoint(top).Y, 0f, 0.5f);
    }

    [Fact]
    public void The_view_turns_right_about_world_up_and_tilts_about_its_own_right_axis()
    {
        m_sniper.Transform.Rotation = Rotation.Euler(30f, 0f, 0f); // looking down
        m_sniper.Activate();

        DragOneFrame(new Vector2(540, 0));

        // Turning about world up keeps the view's downward tilt; turning about the camera's own up would not.
        var forward = m_sniper.Transform.Forward;
        // Tilted 30 degrees down, the forward vector has a Y of -0.5, and a turn about world up
        // must leave that unchanged.
        Assert.Equal(-MathF.Sin(30f * MathF.PI / 180f), forward.Y, 4);
        Assert.True(forward.X > 0f, "turned right");
        // A level right axis means that the turn added no roll.
        Assert.Equal(0f, m_sniper.Transform.Right.Y, 4);
    }

    [Fact]
    public void Before_activation_touches_neither_turn_the_view_nor_fire()
    {
        // Both gestures that would fire are tried, a drag that ends and a plain tap.
        DragOneFrame(new Vector2(540, 384));
        m_host.Release();
        m_host.Step();
        m_host.Tap(s_middle);
        m_host.StepFrames(2);

        AssertView(Quaternion.Identity);
        Assert.Equal(0, m_sniper.ShotsFired);
        Assert.False(m_brain.ImpulseListener.IsShaking);
    }

    [Fact]
    public void A_touch_that_began_before_activation_does_not_fire_when_it_lifts()
    {
        // The order is the point of the test: the finger is already down when Activate is called,
        // so neither its movement nor its release may count.
        m_host.Press(s_middle);
        m_host.Step();
        m_sniper.Activate();
        m_host.DragTo(s_middle + new Vector2(200, 0));
        m_host.Step();
        m_host.Release();
        m_host.Step();

        AssertView(Quaternion.Identity);
        Assert.Equal(0, m_sniper.ShotsFired);

        // A fresh touch fires, so it was the old touch that was ignored and not input as a whole.
        m_host.Tap(s_middle);
        m_host.StepFrames(2);
        Assert.Equal(1, m_sniper.ShotsFired);
    }

    [Fact]
    public void A_tap_without_movement_fires_once_and_so_does_the_end_of_a_drag()
    {
        m_sniper.Activate();

        m_host.Tap(s_middle);
        // Extra frames run so that a second shot from the same tap would show up in the count.
        m_host.StepFrames(3);
        Assert.Equal(1, m_sniper.ShotsFired);
        AssertView(Quaternion.Identity);

        DragOneFrame(new Vector2(100, 0));
        // The count is still 1 while the finger is down; the drag's shot comes with the release.
        Assert.Equal(1, m_sniper.ShotsFired);
        m_host.Release();
        m_host.StepFrames(3);
        Assert.Equal(2, m_sniper.ShotsFired);
    }

    [Fact]
    public void Every_shot_shakes_the_real_camera_briefly_and_the_view_itself_stays_put()
    {
        m_sniper.Activate();
        // Two rounds show that a shot can shake the camera again after an earlier shake has died
        // away.
        for (int shot = 0; shot < 2; shot++)
        {
            m_host.Tap(s_middle);
            m_host.StepFrames(2);
            float largest = 0f;
            for (int i = 0; i < 6; i++)
            {
                m_host.Step();
                // CurrentPose is the pose without the shake and the brain's transform is what the
                // real camera shows, so the angle between them is the shake. The largest of six
                // frames is kept, since one frame alone could catch it at a small angle.
                largest = MathF.Max(largest, Rotation.Angle(m_brain.CurrentPose.Rotation, m_brain.Transform.Rotation));
            }
            Assert.True(largest > 0.05f, $"shot {shot + 1} did not shake the camera");
            m_host.RunFor(0.5f);
            Assert.False(m_brain.ImpulseListener.IsShaking);
            Assert.True(Rotation.Angle(m_brain.CurrentPose.Rotation, m_brain.Transform.Rotation) < 1e-3f);
        }
        AssertView(Quaternion.Identity);
    }

    [Fact]
    public void A_shot_of_strength_zero_does_not_shake()
    {
        // A strength of zero silences the shake but not the shot, which is still counted.
        m_sniper.impulse = 0f;
        m_sniper.Activate();

        m_host.Tap(s_middle);
        m_host.StepFrames(3);

        Assert.Equal(1, m_sniper.ShotsFired);
        Assert.False(m_brain.ImpulseListener.IsShaking);
    }

    [Fact]
    public void Deactivating_drops_a_drag_without_firing()
    {
        m_sniper.Activate();
        DragOneFrame(new Vector2(100, 0));

        m_sniper.Deactivate();
        // The finger lifts after Deactivate, so this release would have fired had the drag been
        // kept.
        m_host.Release();
        m_host.StepFrames(2);

        Assert.Equal(0, m_sniper.ShotsFired);
        Assert.False(m_sniper.IsMoving);
    }
}
