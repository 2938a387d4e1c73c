/*
 * Checks how a virtual camera works out its pose: from its own transform when it has no targets,
 * or from follow and look-at targets, with optional damping. The tests move a transform, step the
 * rig and compare the virtual or the real camera with a pose worked out by hand. The rig holds one
 * virtual camera at a time, so no blend disturbs the real camera's pose.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Cameras;

public class VirtualCameraTests
{
    /// <summary>
    /// Compares by distance, since poses that went through rotations or damping carry rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Without_targets_the_pose_is_the_camera_transform_so_code_can_turn_it()
    {
        var rig = new CameraRig();
        var cam = rig.AddCamera("Sniper", new Vector3(1, 2, 3), priority: 10, fov: 40f);
        rig.Step();
        cam.Transform.Rotate(new Vector3(0, 30, 0), inWorldSpace: true);
        rig.Step();
        Assert.Equal(new Vector3(1, 2, 3), rig.Shown);
        Assert.True(Rotation.Angle(cam.Transform.Rotation, rig.Camera.Transform.Rotation) < 0.01f);
        Assert.Equal(40f, rig.Camera.FieldOfView);
    }

    /// <summary>
    /// The offset is (0, 2, -5) in both rows. A yaw of 90° turns +z into +x, so in target axes it
    /// becomes (-5, 2, 0) and the camera lands at (5, 2, 20); in world axes it lands at (10, 2,
    /// 15).
    /// </summary>
    [Theory]
    [InlineData(FollowOffsetSpace.World, 0f, 2f, -5f)]
    [InlineData(FollowOffsetSpace.TargetLocal, -5f, 2f, 0f)] // target turned 90° right: "behind" is -x
    public void Follow_keeps_the_offset_in_world_or_target_axes(FollowOffsetSpace space, float x, float y, float z)
    {
        var rig = new CameraRig();
        var target = new SceneObject("Heli");
        target.Transform.Position = new Vector3(10, 0, 20);
        target.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var cam = rig.AddCamera("Gameplay", Vector3.Zero, priority: 10);
        cam.Follow = target.Transform;
        cam.FollowOffset = new Vector3(0, 2, -5);
        cam.FollowSpace = space;
        rig.Step();
        AssertNear(new Vector3(10 + x, y, 20 + z), cam.Transform.Position);
        AssertNear(cam.Transform.Position, rig.Shown);
    }

    [Fact]
    public void Look_at_aims_the_view_at_the_target_and_damping_lags_then_settles()
    {
        var rig = new CameraRig();
        var target = new SceneObject("Disc");
        target.Transform.Position = new Vector3(0, 0, 10);
        var cam = rig.AddCamera("Gameplay", new Vector3(0, 10, 0), priority: 10);
        cam.LookAt = target.Transform;
        cam.LookAtDamping = 0.2f;
        rig.Step(); // first step snaps
        AssertNear(Vector3.Normalize(new Vector3(0, -10, 10)), rig.Camera.Transform.Forward);

        // The wanted direction jumps by a distance of about 1, so the 0.1 below fails an aim that
        // gets there in one frame.
        target.Transform.Position = new Vector3(10, 0, 0);
        rig.Step();
        var wanted = Vector3.Normalize(new Vector3(10, -10, 0));
        var lagging = rig.Camera.Transform.Forward;
        Assert.True(Vector3.Distance(wanted, lagging) > 0.1f, "damped aim should lag behind a jump");
        // Two seconds are ten times the damping of 0.2 s, enough for the remaining lag to fall
        // below the tolerance.
        rig.Step(120);
        AssertNear(wanted, rig.Camera.Transform.Forward);
    }

    [Fact]
    public void Follow_damping_closes_the_gap_at_a_rate_independent_of_frame_rate()
    {
        // Runs the same half second with a given frame length: 30 frames at 1/60 s or 10 at 1/20
        // s.
        Vector3 After(float frameTime)
        {
            var rig = new CameraRig();
            rig.Host.FrameTime = frameTime;
            var target = new SceneObject("T");
            var cam = rig.AddCamera("C", Vector3.Zero, priority: 10);
            cam.Follow = target.Transform;
            cam.FollowOffset = Vector3.Zero;
            cam.FollowDamping = 0.5f;
            // Settles the camera on the target first, so the jump on the next line opens a gap of
            // exactly 10.
            rig.Step();
            target.Transform.Position = new Vector3(10, 0, 0);
            rig.Host.RunFor(0.5f);
            return cam.Transform.Position;
        }

        var at60 = After(1f / 60f);
        var at20 = After(1f / 20f);
        // A decay of e^(-dt/0.5) per frame multiplies up to e^-1 over 0.5 s for any frame length,
        // so X is about 6.32. A fixed fraction per frame would make the two runs differ.
        Assert.Equal(10f * (1f - MathF.Exp(-1f)), at60.X, 1); // one time constant closes ~63%
        Assert.Equal(at60.X, at20.X, 2);
    }
}
