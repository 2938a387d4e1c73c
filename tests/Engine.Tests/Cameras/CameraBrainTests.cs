/*
 * Checks how a brain picks the live virtual camera by priority and how it moves the real camera's
 * pose from one to the next. Each test but the rule lookup builds a CameraRig, changes priorities
 * or enabled states, and then steps the host, because the brain acts on such changes only when a
 * frame runs. The results are read from the brain (active camera, blend) and from the pose of the
 * real camera. Frames last 1/60 s here, so a blend of two seconds takes 120 of them, counted after
 * the frame that starts it.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Cameras;

public class CameraBrainTests
{
    private static readonly Vector3 PosA = new(0, 10, 0);
    private static readonly Vector3 PosB = new(100, 10, 0);

    [Fact]
    public void Live_camera_is_the_highest_priority_and_ties_go_to_the_most_recently_raised_or_enabled()
    {
        var rig = new CameraRig();
        // Cuts keep blending out of this test, so only the choice of camera matters.
        rig.Brain.DefaultBlend = CameraBlendDefinition.Cut;
        var a = rig.AddCamera("A", PosA, priority: 5);
        var b = rig.AddCamera("B", PosB, priority: 10);
        rig.Step();
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(PosB, rig.Shown);

        a.Priority = 10; // raised to a tie: newest wins
        rig.Step();
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);

        // b already stands at 10, so it has to drop first for the next line to count as a raise.
        // Both writes happen before the step, so no frame runs with b at 0.
        b.Priority = 0;
        b.Priority = 10; // what a manager does to re-activate a camera: drop everyone, raise one
        rig.Step();
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);

        b.Enabled = false;
        rig.Step();
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);

        b.Enabled = true; // enabling counts as the newest
        rig.Step();
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);
        Assert.True(b.IsLive);
        Assert.False(a.IsLive);
    }

    [Fact]
    public void First_live_camera_is_a_cut_and_later_changes_blend_with_the_default_until_the_exact_end_frame()
    {
        // DefaultBlend is left alone here, so the test also pins the built-in default: ease in-out
        // over two seconds.
        var rig = new CameraRig();
        var a = rig.AddCamera("A", PosA, priority: 10, fov: 60f);
        var b = rig.AddCamera("B", PosB, priority: 0, fov: 40f);
        rig.Step();
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(PosA, rig.Shown);

        var activations = new List<(string In, string? Out)>();
        // Subscribing after the first step leaves A's own activation out of the list, so the
        // switch to B must be its single entry.
        rig.Brain.CameraActivated += (incoming, outgoing) => activations.Add((incoming.Name, outgoing?.Name));
        a.Priority = 0;
        b.Priority = 10;
        rig.Step(); // the blend begins: the old pose is still shown
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(PosA, rig.Shown);
        Assert.Equal([("B", "A")], activations);
        Assert.Same(a, rig.Brain.ActiveBlend!.From);
        Assert.Same(b, rig.Brain.ActiveBlend.To);

        // The frame that began the blend counted as time zero, so 60 more make 1 s of 2 s.
        // Position X is then 0 + 100 * 0.5 = 50, and the field of view is halfway from 60 to 40,
        // also 50.
        rig.Step(60); // halfway through two seconds: ease in-out is at one half there
        Assert.Equal(0.5f, rig.Brain.ActiveBlend!.Progress, 3);
        Assert.Equal(50f, rig.Shown.X, 1);
        Assert.Equal(50f, rig.Camera.FieldOfView, 1);

        // This makes 119 of 120 frames, the last one in which the blend may still be running.
        rig.Step(59);
        Assert.True(rig.Brain.IsBlending);
        Assert.NotEqual(PosB, rig.Shown);
        rig.Step(); // 120 frames of 1/60 s after the start: done, and exactly there
        Assert.False(rig.Brain.IsBlending);
        Assert.Null(rig.Brain.ActiveBlend);
        // Compared without a tolerance: the end pose has to be the camera's own, not an
        // interpolation that comes close to it.
        Assert.Equal(PosB, rig.Shown);
        Assert.Equal(40f, rig.Camera.FieldOfView);
    }

    /// <summary>
    /// There are two ways to ask for a cut: the Cut style, whose time of 2 s must be ignored, and
    /// any other style with a time of zero.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Cut, 2f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0f)]
    public void A_cut_switches_in_the_frame_the_camera_goes_live_and_never_reports_blending(CameraBlendStyle style, float time)
    {
        var rig = new CameraRig();
        // If this rule were not found, the two-second default would apply and IsBlending would be
        // true below.
        rig.Brain.CustomBlends.Add(new CameraBlendRule("A", "B", new CameraBlendDefinition(style, time)));
        var a = rig.AddCamera("A", PosA, priority: 10);
        var b = rig.AddCamera("B", PosB);
        rig.Step();
        a.Priority = 0;
        b.Priority = 10;
        rig.Step();
        Assert.False(rig.Brain.IsBlending);
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(PosB, rig.Shown);
    }

    [Theory]
    [InlineData("A", "B", CameraBlendStyle.Linear, 1f)]        // exact pair
    [InlineData("Start", "Sniper", CameraBlendStyle.Linear, 0.5f)] // exact pair beats both wildcards
    [InlineData("Gameplay", "Sniper", CameraBlendStyle.Cut, 0f)]   // any camera to Sniper
    [InlineData("Start", "Gameplay", CameraBlendStyle.EaseIn, 3f)] // Start to any camera
    [InlineData("Other", "Start", CameraBlendStyle.EaseInOut, 2f)] // nothing matches: the default
    [InlineData("B", "A", CameraBlendStyle.EaseInOut, 2f)]         // pairs are directed
    public void Custom_blends_are_looked_up_by_pair_then_wildcards_then_default(string from, string to, CameraBlendStyle style, float time)
    {
        // FindBlend works from names alone, so this test needs no virtual cameras and runs no
        // frame.
        var rig = new CameraRig();
        // The wildcard rules stand before the exact pairs on purpose. Taking the first match in
        // list order would give Start to Sniper the 3 s ease-in instead of the 0.5 s linear blend.
        rig.Brain.CustomBlends.AddRange(
        [
            new CameraBlendRule("Start", CameraBlendRule.Any, new CameraBlendDefinition(CameraBlendStyle.EaseIn, 3f)),
            new CameraBlendRule(CameraBlendRule.Any, "Sniper", CameraBlendDefinition.Cut),
            new CameraBlendRule("A", "B", new CameraBlendDefinition(CameraBlendStyle.Linear, 1f)),
            new CameraBlendRule("Start", "Sniper", new CameraBlendDefinition(CameraBlendStyle.Linear, 0.5f)),
        ]);
        Assert.Equal(new CameraBlendDefinition(style, time), rig.Brain.FindBlend(from, to));
    }

    [Theory]
    [InlineData(0.2f, true, 120)]
    [InlineData(0f, true, 120)]   // frozen game time does not hold a blend up
    [InlineData(0.5f, false, 240)] // on scaled time a 2 s blend takes 4 real seconds at half speed
    public void Blends_run_on_real_time_unless_told_to_follow_the_time_scale(float timeScale, bool ignoreTimeScale, int expectedFrames)
    {
        var rig = new CameraRig();
        rig.Brain.IgnoreTimeScale = ignoreTimeScale;
        var a = rig.AddCamera("A", PosA, priority: 10);
        var b = rig.AddCamera("B", PosB);
        rig.Step();
        // Set after the first step, so just the blend itself runs under the changed time scale.
        Time.TimeScale = timeScale;
        a.Priority = 0;
        b.Priority = 10;
        // This frame starts the blend at time zero and is not counted. On real time 2 s then take
        // 120 frames; at half speed each frame adds 1/120 s, which makes 240.
        rig.Step();
        int frames = 0;
        // The limit turns a blend that never ends into a failed count instead of a test that
        // hangs.
        while (rig.Brain.IsBlending && frames < 1000)
        {
            rig.Step();
            frames++;
        }
        Assert.Equal(expectedFrames, frames);
        Assert.Equal(PosB, rig.Shown);
    }

    [Fact]
    public void A_blend_interrupted_by_another_camera_continues_from_what_was_on_screen()
    {
        var rig = new CameraRig();
        rig.Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
        var a = rig.AddCamera("A", PosA, priority: 10);
        var b = rig.AddCamera("B", PosB);
        var c = rig.AddCamera("C", new Vector3(0, 10, 100));
        rig.Step();
        a.Priority = 0;
        b.Priority = 10;
        // One frame starts the blend and 30 advance it by 30/60 s, so the linear one-second blend
        // stands at X = 50.
        rig.Step(31); // half a second into A → B
        var midway = rig.Shown;
        Assert.Equal(50f, midway.X, 2);

        b.Priority = 0;
        c.Priority = 10;
        rig.Step();
        // The new blend starts from a captured pose, a mix of A and B, so there is no single
        // camera to name as its source.
        Assert.Null(rig.Brain.ActiveBlend!.From);
        Assert.Same(c, rig.Brain.ActiveBlend.To);
        Assert.Equal(midway, rig.Shown); // no jump
        // The interrupting blend gets its full second, however far the first one had come.
        rig.Step(60);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(c.State.Position, rig.Shown);
    }

    [Fact]
    public void When_every_camera_goes_away_the_last_pose_holds_and_a_new_camera_blends_in_from_it()
    {
        var rig = new CameraRig();
        rig.Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
        var a = rig.AddCamera("A", PosA, priority: 10);
        rig.Step();
        SceneObject.Destroy(a.SceneObject);
        // With no camera left to follow, the brain must leave the real camera where it was.
        rig.Step(2);
        Assert.Null(rig.Brain.ActiveVirtualCamera);
        Assert.Equal(PosA, rig.Shown);

        rig.AddCamera("B", PosB, priority: 1);
        rig.Step();
        // Having no outgoing camera is not enough for a cut: the very first camera cuts, but after
        // that the held pose serves as the start of a blend.
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(PosA, rig.Shown);
        rig.Step(60);
        Assert.Equal(PosB, rig.Shown);
    }
}
