/*
 * Checks that impulses shake the real camera on top of the virtual camera's pose and leave the
 * virtual one untouched. The shake is therefore measured as the difference between the two
 * positions after each step. Setup gives each run a fresh rig with one live camera that carries
 * the impulse source.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Cameras;

public class ImpulseTests
{
    private static (CameraRig Rig, VirtualCamera Cam, ImpulseSource Source) Setup()
    {
        var rig = new CameraRig();
        var cam = rig.AddCamera("Sniper", new Vector3(0, 5, 0), priority: 10);
        var source = cam.SceneObject.AddComponent<ImpulseSource>();
        // Makes the camera live before any impulse, so the real camera starts from the rest pose.
        rig.Step();
        return (rig, cam, source);
    }

    private static List<Vector3> ShakeTrace(float strength, int frames)
    {
        // A new rig for each trace, so two traces can match only if the shake depends on nothing
        // left over from an earlier run.
        var (rig, cam, source) = Setup();
        source.GenerateImpulse(strength);
        var trace = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            rig.Step();
            trace.Add(rig.Shown - cam.Transform.Position);
        }
        return trace;
    }

    [Fact]
    public void An_impulse_shakes_the_real_camera_but_not_the_virtual_one_and_then_settles_exactly()
    {
        var (rig, cam, source) = Setup();
        var rest = cam.Transform.Position;
        var restRotation = cam.Transform.Rotation;
        source.GenerateImpulse(1f);
        float largest = 0f;
        // Rounded up so that the loop covers the whole shake at 60 frames a second.
        int frames = (int)MathF.Ceiling(source.Duration * 60f);
        for (int i = 0; i < frames; i++)
        {
            rig.Step();
            largest = MathF.Max(largest, Vector3.Distance(rest, rig.Shown));
            Assert.Equal(rest, cam.Transform.Position);
            Assert.Equal(restRotation, cam.Transform.Rotation);
        }
        // Without this lower bound the test would pass with no shake at all.
        Assert.True(largest > 0.01f, $"the camera barely moved ({largest})");
        Assert.True(largest <= source.Amplitude * 1.5f, $"the shake went too far ({largest})");
        // One frame past the end: position must be back exactly, while rotation is allowed a tiny
        // angle.
        rig.Step();
        Assert.False(rig.Brain.ImpulseListener.IsShaking);
        Assert.Equal(rest, rig.Shown);
        Assert.True(Rotation.Angle(restRotation, rig.Camera.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void Shakes_repeat_exactly_between_runs_and_scale_with_strength()
    {
        var once = ShakeTrace(1f, 15);
        var again = ShakeTrace(1f, 15);
        var doubled = ShakeTrace(2f, 15);
        Assert.Equal(once, again);
        for (int i = 0; i < once.Count; i++)
        {
            // Strength must act as a plain factor on each frame's offset, without changing the
            // pattern or timing.
            Assert.True(Vector3.Distance(once[i] * 2f, doubled[i]) < 1e-4f, $"frame {i}: {once[i]} vs {doubled[i]}");
        }
    }

    [Fact]
    public void Zero_strength_and_a_silenced_listener_do_not_shake()
    {
        var (rig, cam, source) = Setup();
        source.GenerateImpulse(0f);
        rig.Step();
        Assert.Equal(cam.Transform.Position, rig.Shown);

        // The gain belongs to the listener, so even a strong impulse has to come out as nothing.
        rig.Brain.ImpulseListener.Gain = 0f;
        source.GenerateImpulse(5f);
        rig.Step(3);
        Assert.Equal(cam.Transform.Position, rig.Shown);
    }
}
