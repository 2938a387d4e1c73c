/*
 * Checks that CameraManager switches the live camera by name and runs the caller's action once the
 * switch is complete. The constructor builds a real camera with a CameraBrain, a manager that uses
 * this brain, and three named virtual cameras, then steps until the start camera is live. Tests
 * call ActivateCamera and advance the host frame by frame, because blends and callbacks progress
 * only with its steps. Time is therefore counted in frames, at 60 to the second.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Core;

public class CameraManagerTests
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the host exists before any scene
    /// object is created.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly CameraBrain m_brain;

    public CameraManagerTests()
    {
        var real = new SceneObject("Main Camera");
        real.AddComponent<Camera>();
        // The blend length of one second is what the frame counts in the tests are based on.
        m_brain = real.AddComponent<CameraBrain>(b => b.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1f));
        new SceneObject("CameraManager").AddComponent<CameraManager>(m => m.m_brain = m_brain);
        AddCamera(GameCamera.START, new Vector3(0, 5, -10), start: true);
        AddCamera(GameCamera.GAMEPLAY, new Vector3(0, 20, -5));
        AddCamera(GameCamera.SNIPER, new Vector3(0, 25, 0));
        // Lets the start camera become live, so that a test's own activation is the first change
        // it sees.
        m_host.StepFrames(3);
    }

    /// <summary>
    /// The VirtualCamera is added before the GameCamera, through which the tests later read it
    /// back.
    /// </summary>
    private static void AddCamera(string id, Vector3 position, bool start = false)
    {
        var obj = new SceneObject(id + " Camera");
        obj.Transform.Position = position;
        obj.AddComponent<VirtualCamera>();
        obj.AddComponent<GameCamera>(g =>
        {
            g.m_cameraId = id;
            g.m_startCamera = start;
        });
    }

    /// <summary>
    /// Returns how many steps were needed, 1 if the condition holds after the first. It gives up
    /// after 999 steps with -1, so an action that never runs fails the assertion instead of hanging
    /// the test.
    /// </summary>
    private int FramesUntil(Func<bool> done)
    {
        for (int frames = 1; frames < 1000; frames++)
        {
            m_host.Step();
            if (done())
            {
                return frames;
            }
        }
        return -1;
    }

    [Fact]
    public void The_start_camera_is_live_and_the_brain_camera_is_known()
    {
        Assert.Equal(GameCamera.START, ((GameCamera)CameraManager.Instance!.TryGetCamera(GameCamera.START)!).m_cameraId);
        Assert.Same(CameraManager.Instance.TryGetCamera(GameCamera.START)!.VirtualCamera, m_brain.ActiveVirtualCamera);
        Assert.NotNull(CameraManager.Instance.BrainCamera);
        Assert.Null(CameraManager.Instance.TryGetCamera("Nowhere"));
    }

    [Fact]
    public void The_action_runs_when_the_blend_has_finished()
    {
        bool done = false;
        CameraManager.Instance!.ActivateCamera(GameCamera.GAMEPLAY, () => done = true);

        int frames = FramesUntil(() => done);

        // A one-second blend at 60 frames per second, begun in the first frame.
        Assert.InRange(frames, 60, 62);
        Assert.False(m_brain.IsBlending);
        Assert.Same(CameraManager.Instance.TryGetCamera(GameCamera.GAMEPLAY)!.VirtualCamera, m_brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Activating_the_live_camera_or_a_cut_runs_the_action_two_frames_later()
    {
        bool same = false;
        CameraManager.Instance!.ActivateCamera(GameCamera.START, () => same = true);
        // No blend is needed here, yet the action runs neither inside the call nor in the first
        // frame after it, so callers cannot count on an immediate callback.
        Assert.Equal(2, FramesUntil(() => same));

        m_brain.DefaultBlend = CameraBlendDefinition.Cut;
        bool cut = false;
        CameraManager.Instance.ActivateCamera(GameCamera.SNIPER, () => cut = true);
        Assert.Equal(2, FramesUntil(() => cut));
    }

    [Fact]
    public void A_second_activation_during_a_blend_makes_both_actions_wait_for_the_last_blend()
    {
        var order = new List<string>();
        CameraManager.Instance!.ActivateCamera(GameCamera.GAMEPLAY, () => order.Add($"gameplay@{Time.FrameCount}"));
        // After 20 of about 60 frames the first blend is still under way when the second
        // activation interrupts it.
        m_host.StepFrames(20);
        CameraManager.Instance.ActivateCamera(GameCamera.SNIPER, () => order.Add($"sniper@{Time.FrameCount}"));

        FramesUntil(() => order.Count == 2);

        // Catches the case where the wait above ran out, since its return value is not used.
        Assert.Equal(2, order.Count);
        // The part after "@" is the frame number, so this requires both actions to run in the same
        // frame; which of them goes first is not checked.
        Assert.Equal(order[0].Split('@')[1], order[1].Split('@')[1]);
        Assert.Same(CameraManager.Instance.TryGetCamera(GameCamera.SNIPER)!.VirtualCamera, m_brain.ActiveVirtualCamera);
    }

    [Fact]
    public void An_unknown_camera_changes_nothing_and_never_calls_back()
    {
        bool called = false;
        CameraManager.Instance!.ActivateCamera("Drone", () => called = true);
        // 120 frames are two seconds, twice the blend length, so a late callback would have shown
        // up by then.
        m_host.StepFrames(120);

        Assert.False(called);
        Assert.Same(CameraManager.Instance.TryGetCamera(GameCamera.START)!.VirtualCamera, m_brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_duplicate_name_is_ignored_and_destroying_either_removes_the_name()
    {
        AddCamera(GameCamera.SNIPER, Vector3.Zero);
        var original = CameraManager.Instance!.TryGetCamera(GameCamera.SNIPER)!;
        // Picks the newly added camera, as the search lists it after the first one; the next
        // assertion confirms that it is not the registered camera.
        var duplicate = SceneObject.FindObjectsOfType<GameCamera>().Last(c => c.m_cameraId == GameCamera.SNIPER);
        Assert.NotSame(original, duplicate);

        // The destroyed camera is the one the manager had ignored, yet its name is released all
        // the same: the lookup then returns null although the first sniper camera is still in the
        // scene.
        SceneObject.Destroy(duplicate.SceneObject);
        m_host.Step();

        Assert.Null(CameraManager.Instance.TryGetCamera(GameCamera.SNIPER));
    }
}
