/*
 * Checks the coroutine tweens, easing functions and delayed calls by running them on a headless
 * world with a fixed frame length. StartTask runs a routine's first step at once, using the length
 * of the frame already run, and each later frame gives one more step. Tests therefore start a
 * tween, note the frame number, step a known number of frames and compare the delivered values and
 * the completion frame. Tasks belong to a component, either the local Host or the shared
 * CoroutineHelper, and stopping or losing that host ends them. Failures inside a routine are
 * looked for in the world's log, as they do not reach the caller.
 */
using System.Collections;
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class TweenTests
{
    /// <summary>
    /// Has no behaviour; it exists because a task needs a component to own it.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>A world whose frames are 0.25 s of game time (0.1 s real at a time scale of 2.5), one frame already run.</summary>
    private static (HeadlessHost host, Host h) QuarterSecondFrames()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        host.World.Clock.TimeScale = 2.5f;
        var h = new SceneObject("host").AddComponent<Host>();
        // Gives the clock a frame length before any tween starts. The first step of a tween runs
        // inside StartTask and advances by this 0.25 s, so without the frame the first value would
        // not be a quarter of the way.
        host.Step();
        return (host, h);
    }

    /// <summary>
    /// A LerpFloat keeps going while the elapsed time has not passed the duration. Steps at 0.25,
    /// 0.5, 0.75 and 1.0 s give 2.5 to 10; reaching 1.0 exactly does not end it, so a fifth step at
    /// 1.25 s gives 12.5, or 10 when clamped. That fifth value comes four frames after the start,
    /// and completion one frame later.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 2.5f, 5f, 7.5f, 10f, 10f })]
    [InlineData(false, new[] { 2.5f, 5f, 7.5f, 10f, 12.5f })]
    public void LerpFloat_delivers_each_frame_and_completes_the_frame_after_its_last_value(bool clamp, float[] expected)
    {
        var (host, h) = QuarterSecondFrames();
        var values = new List<float>();
        int completedAtFrame = -1;

        h.StartTask(CoroutineUtils.LerpFloat(0, 10, 1, v => values.Add(v), () => completedAtFrame = Time.FrameCount, HVEase.Type.LINEAR, clamp));
        // Read after StartTask, yet still the frame in which the first value was delivered,
        // because starting a task does not advance the frame count.
        int startFrame = Time.FrameCount;
        host.StepFrames(6);

        Assert.Equal(expected, values.ToArray());
        Assert.Equal(startFrame + 5, completedAtFrame);
    }

    /// <summary>
    /// LerpFloat and MoveTo deliver one more value after the elapsed time equals the duration,
    /// while the two rotations stop on reaching it. On 0.25 s frames that makes five values against
    /// four, with completion on the frame after the last value in both cases.
    /// </summary>
    [Theory]
    [InlineData("LerpFloat", 5, 5)]
    [InlineData("MoveTo", 5, 5)]
    [InlineData("RotateTo", 4, 4)]
    [InlineData("Rotate", 4, 4)]
    public void Each_family_ends_by_its_own_rule_on_a_duration_of_whole_frames(string family, int values, int completesAfterFrames)
    {
        var (host, h) = QuarterSecondFrames();
        var t = new SceneObject("target").Transform;
        int delivered = 0;
        int completedAtFrame = -1;
        void Done() => completedAtFrame = Time.FrameCount;
        // The 1 is a duration for the first three families but a speed for Rotate, where one over
        // the speed gives the same second. That keeps the rows comparable.
        h.StartTask(family switch
        {
            "LerpFloat" => CoroutineUtils.LerpFloat(0, 1, 1, _ => delivered++, Done),
            "MoveTo" => CoroutineUtils.MoveTo(t, Vector3.Zero, Vector3.One, 1, onValueChanged: _ => delivered++, finishedCallback: Done),
            "RotateTo" => CoroutineUtils.RotateTo(t, new Vector3(0, 90, 0), 1, onValueChanged: _ => delivered++, finishedCallback: Done),
            _ => CoroutineUtils.Rotate(t, new Vector3(0, 90, 0), 1, onValueChanged: _ => delivered++, finishedCallback: Done),
        });
        int startFrame = Time.FrameCount;
        host.StepFrames(8);

        Assert.Equal(values, delivered);
        Assert.Equal(startFrame + completesAfterFrames, completedAtFrame);
    }

    [Fact]
    public void A_tween_follows_the_clock_however_finely_the_frames_are_cut()
    {
        var host = new HeadlessHost { FrameTime = 0.001f };
        var h = new SceneObject("host").AddComponent<Host>();
        host.Step();
        // The first step already counts the frame that was running when the tween started, so the
        // start lies one frame length before the current clock reading.
        double startedAt = host.World.Clock.SinceStart - host.World.Clock.DeltaTime;
        float last = 0f;
        // Going from 0 to 2 in 2 seconds makes the value equal to the elapsed seconds, which can
        // be compared with the clock directly. The 1500 frames of 0.001 s stop at about 1.5 s,
        // before the tween ends.
        h.StartTask(CoroutineUtils.LerpFloat(0, 2, 2, v => last = v, clamp: false));

        host.StepFrames(1500);

        // Adding up a thousand frame times in single precision drifts by about 1e-5 s.
        Assert.Equal(host.World.Clock.SinceStart - startedAt, last, 1e-6);
    }

    [Fact]
    public void Out_back_overshoots_only_without_clamp()
    {
        var (host, h) = QuarterSecondFrames();
        var clamped = new List<float>();
        var free = new List<float>();
        host.World.Clock.TimeScale = 0.5f;
        // Frames are now 0.05 s, fine enough to sample the overshoot near its peak. The extra
        // frame lets the new time scale reach the frame length before the tweens take their first
        // step.
        host.Step();

        h.StartTask(CoroutineUtils.LerpFloat(0, 1, 1, clamped.Add, null, HVEase.Type.OUT_BACK, clamp: true));
        h.StartTask(CoroutineUtils.LerpFloat(0, 1, 1, free.Add, null, HVEase.Type.OUT_BACK, clamp: false));
        host.StepFrames(30);

        Assert.True(clamped.Max() <= 1f);
        Assert.True(free.Max() > 1.05f);
    }

    [Fact]
    public void MoveTo_starts_from_its_origin_and_ends_exactly_on_the_target()
    {
        var (host, h) = QuarterSecondFrames();
        var t = new SceneObject("mover").Transform;
        // Placed far from the given origin, so a tween that started from the current position
        // would show up in the first value.
        t.Position = new Vector3(100, 0, 0);
        var seen = new List<Vector3>();

        h.StartTask(CoroutineUtils.MoveTo(t, Vector3.Zero, new Vector3(0, 0, 10), 0.9f, HVEase.Type.LINEAR, seen.Add, clamp: false));
        // Checked before any frame is stepped: the first move, 0.25 s out of 0.9, has already
        // happened inside StartTask.
        Assert.Equal(new Vector3(0, 0, 10 * 0.25f / 0.9f), seen[0]);
        host.StepFrames(5);

        // The duration is not a whole number of frames, so the last step lands at 1.0 s and,
        // unclamped, reaches 10 / 0.9, about 11.1. The finish then puts the transform exactly on
        // the target.
        Assert.True(seen[^1].Z > 10f);
        Assert.Equal(new Vector3(0, 0, 10), t.Position);
    }

    [Fact]
    public void A_bare_tween_without_its_callback_fails_at_its_first_step_and_never_completes()
    {
        var (host, h) = QuarterSecondFrames();
        bool completed = false;

        // The exception is caught by the task runner: the task counts as finished, the completion
        // callback is skipped and an error naming the missing parameter is logged. The ten frames
        // afterwards show that the world keeps running.
        var task = h.StartTask(CoroutineUtils.LerpFloat(0, 1, 1, null!, () => completed = true));
        host.StepFrames(10);

        Assert.True(task.IsFinished);
        Assert.False(completed);
        Assert.Contains(host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("valueChangedCallback"));
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_fails_at_its_next_step()
    {
        var (host, h) = QuarterSecondFrames();
        var target = new SceneObject("target");
        bool completed = false;
        h.StartTask(CoroutineUtils.ScaleTo(target.Transform, Vector3.One, Vector3.Zero, 1, finishedCallback: () => completed = true));

        // Destruction takes effect at the end of a frame, so the tween, whose first step has
        // already run, meets the missing target on a later step. It then ends with a logged error
        // and does not report completion.
        SceneObject.Destroy(target);
        host.StepFrames(10);

        Assert.False(completed);
        Assert.Contains(host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("destroyed"));
    }

    [Fact]
    public void RotateTo_reaches_its_end_and_Rotate_takes_one_over_its_speed()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var h = new SceneObject("host").AddComponent<Host>();
        host.Step();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        bool aDone = false;
        bool bDone = false;

        h.StartTask(CoroutineUtils.RotateTo(a, new Vector3(0, 90, 0), 0.5f, finishedCallback: () => aDone = true));
        // The 2 is a speed, giving 1 / 2 = 0.5 s, the same length as the tween above.
        h.StartTask(CoroutineUtils.Rotate(b, new Vector3(0, 90, 0), 2f, finishedCallback: () => bDone = true));
        host.StepFrames(4);
        // After the start and four frames of 0.1 s the full 0.5 s has been delivered, but
        // completion waits for the following frame.
        Assert.False(bDone);
        host.StepFrames(2);

        Assert.True(aDone);
        Assert.True(bDone);
        // Compares by angle, not by components, because a quaternion and its negation describe the
        // same rotation.
        Assert.True(Rotation.Angle(a.Rotation, Rotation.Euler(0, 90, 0)) < 0.01f);
        Assert.True(Rotation.Angle(b.Rotation, Rotation.Euler(0, 90, 0)) < 0.01f);
    }

    [Theory]
    [InlineData("stop the routine on the shared host")]
    [InlineData("stop the task an Auto call returns")]
    [InlineData("stop the task on its host")]
    [InlineData("stop every task on its host")]
    [InlineData("switch the host off")]
    [InlineData("destroy the host")]
    public void Stopping_a_tween_stops_its_motion_and_its_completion(string how)
    {
        var (host, h) = QuarterSecondFrames();
        var mover = new SceneObject("mover").Transform;
        bool completed = false;
        // Started by the shared-host case and by the default branch. The Auto case leaves it
        // unstarted and builds its own tween with the same arguments.
        var routine = CoroutineUtils.MoveTo(mover, Vector3.Zero, new Vector3(0, 0, 10), 2f, finishedCallback: () => completed = true);
        var task = how switch
        {
            "stop the routine on the shared host" => HVCore.Utils.CoroutineHelper.Instance!.Run(routine),
            "stop the task an Auto call returns" => mover.AutoMoveTo(Vector3.Zero, new Vector3(0, 0, 10), 2f, finishedCallback: () => completed = true),
            _ => h.StartTask(routine),
        };
        // Leaves the tween well short of its 2 s, so the mover is somewhere strictly between start
        // and target when it is stopped.
        host.StepFrames(2);

        switch (how)
        {
            // Stops by the routine object itself, so it has to be the same instance that was given
            // to Run.
            case "stop the routine on the shared host": HVCore.Utils.CoroutineHelper.Instance!.Stop(routine); break;
            case "stop the task an Auto call returns":
            case "stop the task on its host": task.Stop(); break;
            case "stop every task on its host": h.StopAllTasks(); break;
            case "switch the host off": h.SceneObject.SetActive(false); break;
            default:
                SceneObject.Destroy(h.SceneObject);
                host.Step(); // destroying waits for the end of the frame
                break;
        }
        // The mover is a separate object from the host, so its position can still be read after
        // the host is switched off or destroyed.
        var stoppedAt = mover.Position;
        // Twelve frames are 3 s of game time, more than the tween had left; a tween still alive
        // would reach the target and complete.
        host.StepFrames(12);

        Assert.True(stoppedAt.Z is > 0f and < 10f, $"stopped at {stoppedAt}");
        Assert.Equal(stoppedAt, mover.Position);
        Assert.False(completed);
        Assert.True(task.WasStopped);
        // Covers the whole world, so a task left waiting on a disabled or destroyed host would
        // also be caught.
        Assert.Equal(0, host.World.Tasks.RunningCount);
    }

    /// <summary>
    /// Points with easily worked values: the square of 0.5 is 0.25, its mirrored form gives 0.75,
    /// and the cubic is 4 * 0.25 * 0.25 * 0.25 = 0.0625. NONE and numbers outside the enum give the
    /// input back unchanged, so an unknown type behaves as linear.
    /// </summary>
    [Theory]
    [InlineData(HVEase.Type.LINEAR, 0.3f, 0.3f)]
    [InlineData(HVEase.Type.IN_QUAD, 0.5f, 0.25f)]
    [InlineData(HVEase.Type.OUT_QUAD, 0.5f, 0.75f)]
    [InlineData(HVEase.Type.IN_OUT_CUBIC, 0.25f, 0.0625f)]
    [InlineData(HVEase.Type.OUT_BOUNCE, 1f, 1f)]
    [InlineData(HVEase.Type.IN_EXPO, 0f, 0f)]
    [InlineData(HVEase.Type.OUT_ELASTIC, 1f, 1f)]
    [InlineData(HVEase.Type.IN_BACK, 1f, 1f)]
    [InlineData(HVEase.Type.IN_OUT_SINE, 0.5f, 0.5f)]
    [InlineData(HVEase.Type.NONE, 0.7f, 0.7f)]
    [InlineData((HVEase.Type)99, 0.7f, 0.7f)]
    [InlineData((HVEase.Type)(-1), 0.7f, 0.7f)]
    public void GetEase_picks_the_function_of_its_type(HVEase.Type type, float x, float expected) =>
        Assert.Equal(expected, HVEase.GetEase(type)(x), 4);

    [Fact]
    public void Every_easing_starts_at_zero_and_ends_at_one()
    {
        // Walks the enum by number. A type numbered above 30 is not reached here, so the bound
        // must grow with the enum.
        for (int i = 0; i <= 30; i++)
        {
            var f = HVEase.GetEase((HVEase.Type)i);
            Assert.True(MathF.Abs(f(0f)) < 1e-4f, $"type {i} at 0 gives {f(0f)}");
            Assert.True(MathF.Abs(f(1f) - 1f) < 1e-4f, $"type {i} at 1 gives {f(1f)}");
        }
        // The back easings leave the 0 to 1 range in between, one above the end and one below the
        // start, even though their ends are exact.
        Assert.True(HVEase.EaseOutBack(0.5f) > 1f);
        Assert.True(HVEase.EaseInBack(0.2f) < 0f);
    }

    [Fact]
    public void Delay_runs_next_frame_at_zero_WaitFrames_zero_runs_at_once_and_scaled_delays_wait_for_time()
    {
        var host = new HeadlessHost();
        var h = new SceneObject("host").AddComponent<Host>();
        var log = new List<string>();

        h.StartTask(CoroutineUtils.WaitFrames(0, () => log.Add($"frames0@{Time.FrameCount}")));
        h.StartTask(CoroutineUtils.Delay(0, () => log.Add($"delay0@{Time.FrameCount}")));
        // Set to zero only now, so the two calls above do not depend on it. From here the scaled
        // delay stands still while the realtime one keeps counting.
        host.World.Clock.TimeScale = 0f;
        h.StartTask(CoroutineUtils.Delay(0.1f, () => log.Add($"delay@{Time.FrameCount}")));
        h.StartTask(CoroutineUtils.DelayRealtime(0.1f, () => log.Add($"real@{Time.FrameCount}")));
        host.StepFrames(30);
        host.World.Clock.TimeScale = 1f;
        // With 1/60 s frames, 0.1 s is six frames. The realtime delay fires at frame 6, and the
        // scaled one, frozen for 30 frames, at 30 + 6 = 36. The seventh frame is a margin.
        host.StepFrames(7);

        Assert.Equal(new[] { "frames0@0", "delay0@1", "real@6", "delay@36" }, log);
    }

    /// <summary>
    /// The first call comes after the initial 1 s and the rest every 0.5 s. A count of 3 ends at
    /// 2.0 s; a count of 0 means no limit, so calls go on until the run stops at 4.6 s.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1.0, 1.5, 2.0 })]
    [InlineData(0, new[] { 1.0, 1.5, 2.0, 2.5, 3.0, 3.5, 4.0, 4.5 })]
    public void InvokeRepeating_repeats_as_often_as_asked_or_without_end(int repetitions, double[] expectedTimes)
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        var times = new List<double>();

        // Rounded to two decimals because calls land on frame boundaries whose summed times are
        // not exact.
        var task = Halvern.InvokeRepeating(() => times.Add(Math.Round(host.World.Clock.SinceStart, 2)), 1f, 0.5f, repetitions);
        host.RunFor(4.6f);

        Assert.Equal(expectedTimes, times.ToArray());
        // With a limit the task ends by itself; without one it must still be running.
        Assert.Equal(repetitions > 0, task.IsFinished);
    }

    [Fact]
    public void A_delayed_call_outlives_the_scene_that_asked_for_it()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("Stage", _ => new SceneObject("asker"));
        host.World.Scenes.LoadScene("Stage");
        host.Step();
        bool ran = false;
        Halvern.Invoke(() => ran = true, 0.5f);

        // Loading the stage again replaces the scene in which the call was made. The 0.6 s run
        // then passes the 0.5 s delay.
        host.World.Scenes.LoadScene("Stage");
        host.RunFor(0.6f);

        Assert.True(ran);
        Assert.True(HVCore.Utils.CoroutineHelper.Exist);
    }

    [Fact]
    public void LerpAlpha_on_a_graphic_keeps_the_colour_it_had_when_made()
    {
        var (host, h) = QuarterSecondFrames();
        var image = new SceneObject("image").AddComponent<Image>(i => i.Color = new Color(1, 0, 0, 1));

        h.StartTask(CoroutineUtils.LerpAlpha(image, 1f, 0f, 1f));
        // Blue is set after the tween has started, yet the result is transparent red: each step
        // writes a whole colour built from the captured one, not just the alpha. Colour changes
        // made during the tween are overwritten.
        image.Color = new Color(0, 0, 1, 1);
        host.StepFrames(6);

        Assert.Equal(new Color(1, 0, 0, 0), image.Color);
    }

    [Fact]
    public void Curve_forms_shape_the_value_by_the_curve_and_no_curve_is_linear()
    {
        var (host, h) = QuarterSecondFrames();
        var values = new List<float>();
        var stepCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        // Straight tangents make the curve a line from (0, 0) to (1, 1), so 0.25 must map to
        // itself.
        stepCurve.SetLinearTangents();

        // The constant curve returns 0.5 at every moment, so each value is 8 * 0.5 = 4, including
        // the last one; the curve decides where the tween ends.
        h.StartTask(CoroutineUtils.LerpFloat(0, 8, 1, values.Add, null, AnimationCurve.Constant(0, 1, 0.5f)));
        host.StepFrames(5);

        Assert.All(values, v => Assert.Equal(4f, v));
        Assert.Equal(0.3f, HVEase.GetEase((AnimationCurve?)null)(0.3f));
        Assert.Equal(0.25f, HVEase.GetEase(stepCurve)(0.25f), 4);
    }

    [Fact]
    public void Auto_forms_run_on_the_shared_host_and_outlive_the_caller()
    {
        var host = new HeadlessHost();
        var group = new SceneObject("group").AddComponent<CanvasGroup>();

        // No host is passed; the call picks the shared helper, so the tween does not hang on the
        // life of the component that asked for it.
        var task = group.AutoLerpAlphaTo(1f, 0f, 0.5f);
        host.RunFor(0.6f);

        Assert.Same(HVCore.Utils.CoroutineHelper.Instance, task.Host);
        Assert.Equal(0f, group.Alpha);
    }
}
