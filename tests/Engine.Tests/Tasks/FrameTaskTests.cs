/*
 * Runs iterator tasks on a HeadlessHost and checks the exact frame, and the place within it, where
 * each one resumes. Make builds the host before the scene object, which takes no host argument; a
 * test then starts tasks through the component and moves time on with Step or StepFrames. Steps
 * and the local iterators write entries stamped with Time.FrameCount, so a comparison of log lists
 * checks order and timing together. The numbered rules cover starting, waiting, nesting and
 * stopping, and the remaining tests cover old handles, failures and inactive objects.
 */
using System.Collections;
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Tasks;

public class FrameTaskTests
{
    /// <summary>
    /// Handing this component's own Log to Steps puts updates and task steps in one list, which
    /// shows their order within a frame.
    /// </summary>
    private sealed class Host : Component
    {
        public List<string> Log { get; } = new();

        protected internal override void Update() => Log.Add($"update@{Time.FrameCount}");
    }

    private static (HeadlessHost host, Host h) Make()
    {
        var host = new HeadlessHost();
        var h = new SceneObject("host").AddComponent<Host>();
        return (host, h);
    }

    /// <summary>
    /// Writes one more entry than there are waits, each after the wait before it has ended. As an
    /// iterator it runs nothing until it is first advanced, so step0 marks the moment of the first
    /// advance.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add($"step0@{Time.FrameCount}");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"step{i + 1}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Rule1_the_first_step_runs_inside_the_starting_call()
    {
        var (_, h) = Make();
        var log = new List<string>();

        // The cast makes this one wait whose value is null. A bare null would be taken as the
        // params array itself, and reading its length would throw.
        var task = h.StartTask(Steps(log, (object?)null));

        // No frame has been stepped, so the entry can only come from inside StartTask.
        Assert.Equal(new[] { "step0@0" }, log);
        Assert.True(task.IsRunning);
    }

    [Fact]
    public void Rule2_a_one_frame_wait_resumes_in_the_next_frame_after_its_updates()
    {
        var (host, h) = Make();
        // One frame goes by first, so the task starts in frame 1, after that frame's update is
        // already in the log.
        host.Step();
        h.StartTask(Steps(h.Log, null, null));

        host.StepFrames(2);

        Assert.Equal(new[] { "update@1", "step0@1", "update@2", "step1@2", "update@3", "step2@3" }, h.Log);
    }

    [Fact]
    public void Rule3_a_task_waiting_on_another_resumes_in_the_frame_the_inner_one_ends()
    {
        var (host, h) = Make();
        var log = new List<string>();
        // Started in frame 0 with a wait of three frames, so the inner task ends in frame 3.
        var inner = h.StartTask(Steps(log, new WaitForFrames(3)));
        IEnumerator Outer()
        {
            // Yielding a handle waits on a task that runs by itself, while yielding an iterator,
            // as below, starts it as a nested task.
            yield return inner;
            log.Add($"outer@{Time.FrameCount}");
            yield return Steps(log, (object?)null);
            log.Add($"outer-nested-done@{Time.FrameCount}");
        }
        h.StartTask(Outer());

        host.StepFrames(5);

        // No frame is lost at a hand-over: outer resumes in frame 3, the nested steps begin in
        // that same frame, and outer goes on in frame 4, where they end.
        Assert.Equal(new[] { "step0@0", "step1@3", "outer@3", "step0@3", "step1@4", "outer-nested-done@4" }, log);
    }

    /// <summary>
    /// The action strings are matched in the switch below, and one without a case there falls
    /// through to switching the component off.
    /// </summary>
    [Theory]
    [InlineData("switch the object off", true)]
    [InlineData("switch a parent off", true)]
    [InlineData("destroy the object", true)]
    [InlineData("switch only the component off", false)]
    public void Rule4_a_task_stops_for_good_with_its_object_but_not_with_its_component(string action, bool stops)
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var h = new SceneObject("host", parent.Transform).AddComponent<Host>();
        int ticks = 0;
        bool finished = false;
        IEnumerator Counting()
        {
            for (int i = 0; i < 10; i++)
            {
                yield return null;
                ticks++;
            }
            finished = true;
        }
        var task = h.StartTask(Counting());
        // Two ticks have happened here, leaving eight to go, so the twelve frames stepped next are
        // enough for an unstopped task to finish.
        host.StepFrames(2);

        switch (action)
        {
            case "switch the object off": h.SceneObject.SetActive(false); break;
            case "switch a parent off": parent.SetActive(false); break;
            case "destroy the object": SceneObject.Destroy(h.SceneObject); break;
            default: h.Enabled = false; break;
        }
        host.StepFrames(12);
        // Switching everything on again must not revive a stopped task, which is what stopping for
        // good means here.
        h.SceneObject.SetActive(true);
        parent.SetActive(true);
        host.StepFrames(12);

        if (stops)
        {
            // Destroy is deferred to the end of the frame, so the task still runs in that frame.
            Assert.Equal(action == "destroy the object" ? 3 : 2, ticks);
            Assert.False(finished);
            Assert.True(task.WasStopped);
        }
        else
        {
            Assert.Equal(10, ticks);
            Assert.True(finished);
            Assert.False(task.WasStopped);
        }
    }

    /// <summary>
    /// Half a second ends in frame 30, so a frame lasts 1/60 s, and half speed doubles that to 60.
    /// Zero, negative and shorter-than-a-frame waits such as 0.01 s resume in frame 1, never in the
    /// starting frame 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0f, 1f, 1)]
    [InlineData(-1f, 1f, 1)]
    [InlineData(0.01f, 1f, 1)]
    public void Rule5_scaled_waits_resume_in_the_first_frame_that_far_on_never_in_their_own(float seconds, float timeScale, int expectedFrame)
    {
        var (host, h) = Make();
        host.World.Clock.TimeScale = timeScale;
        var log = new List<string>();
        h.StartTask(Steps(log, new WaitForSeconds(seconds)));

        host.StepFrames(100);

        Assert.Equal(new[] { "step0@0", $"step1@{expectedFrame}" }, log);
    }

    [Fact]
    public void Rule5_real_time_waits_ignore_the_time_scale_even_at_zero()
    {
        var (host, h) = Make();
        host.World.Clock.TimeScale = 0f;
        var real = new List<string>();
        var scaled = new List<string>();
        h.StartTask(Steps(real, new WaitForRealSeconds(0.25f)));
        h.StartTask(Steps(scaled, new WaitForSeconds(0.25f)));

        host.StepFrames(60);

        // 0.25 s at 60 frames per second is frame 15. The scaled wait never ends, as no scaled
        // time passes at zero.
        Assert.Equal(new[] { "step0@0", "step1@15" }, real);
        Assert.Equal(new[] { "step0@0" }, scaled);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_of_the_same_frame()
    {
        var (host, h) = Make();
        var log = new List<string>();
        host.Draw = () => log.Add($"draw@{Time.FrameCount}");
        host.Step();
        // Starting from within an update puts step0 ahead of the drawing in frame 2, so the first
        // wait can end in that same frame.
        h.OnUpdateStart(() => h.StartTask(Steps(log, WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance)));

        host.StepFrames(2);

        // The second wait begins after frame 2 has been drawn, so it must last until the drawing
        // of frame 3.
        Assert.Equal(new[] { "draw@1", "step0@2", "draw@2", "step1@2", "draw@3", "step2@3" }, log);
    }

    [Fact]
    public void Rule6_stopping_a_task_stops_the_nested_tasks_it_started_but_not_a_task_it_only_waits_on()
    {
        var (host, h) = Make();
        var log = new List<string>();
        // Logs one entry per frame, so any entry from "inner" would prove that it outlived its
        // outer task.
        IEnumerator Ticking(string name, int frames)
        {
            for (int i = 1; i <= frames; i++)
            {
                yield return null;
                log.Add($"{name}{i}");
            }
        }
        IEnumerator Nesting(string name, IEnumerator inner)
        {
            yield return inner;
            log.Add($"{name} resumed");
        }
        var shared = h.StartTask(Ticking("shared", 2));
        var outer = h.StartTask(Nesting("outer", Nesting("middle", Ticking("inner", 3))));
        // WaitOn wraps the handle, since Nesting takes an iterator. The watcher therefore owns the
        // WaitOn task but not the shared one.
        var watcher = h.StartTask(Nesting("watcher", WaitOn(shared)));
        int runningBeforeStop = host.World.Tasks.RunningCount;

        outer.Stop();
        watcher.Stop();
        host.StepFrames(5);

        // Nested tasks count too: shared, outer, middle, inner, watcher and its WaitOn make six.
        Assert.Equal(6, runningBeforeStop);
        Assert.Equal(new[] { "shared1", "shared2" }, log);
        Assert.False(shared.WasStopped);
        Assert.Equal(0, host.World.Tasks.RunningCount);
    }

    private static IEnumerator WaitOn(FrameTask task)
    {
        yield return task;
    }

    [Fact]
    public void Stopping_an_old_handle_never_touches_a_newer_task()
    {
        var (host, h) = Make();
        var first = h.StartTask(Steps(new List<string>(), (object?)null));
        // The first task needs just one frame, so it has ended by itself before the second one
        // starts.
        host.StepFrames(2);
        var log = new List<string>();
        var second = h.StartTask(Steps(log, null, null));

        first.Stop();
        host.StepFrames(3);

        Assert.True(first.IsFinished);
        // Stop on a finished task changes nothing, so WasStopped still tells a natural end from a
        // forced one.
        Assert.False(first.WasStopped);
        // Three entries mean the second task ran through both waits; a stop reaching it would have
        // left one.
        Assert.Equal(3, log.Count);
        Assert.False(second.WasStopped);
    }

    [Fact]
    public void A_failing_task_is_logged_and_ends_while_others_go_on()
    {
        var (host, h) = Make();
        IEnumerator Failing()
        {
            yield return null;
            // Thrown on resuming in frame 1, inside StepFrames. The exception must not come out of
            // that call, or the test would fail there.
            throw new InvalidOperationException("bad step");
        }
        var bad = h.StartTask(Failing());
        var log = new List<string>();
        h.StartTask(Steps(log, null, null));

        host.StepFrames(3);

        Assert.True(bad.IsFinished);
        Assert.Equal(3, log.Count);
        Assert.Contains(host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("bad step"));
    }

    [Fact]
    public void Starting_on_an_inactive_object_does_nothing()
    {
        var (_, h) = Make();
        h.SceneObject.SetActive(false);
        var log = new List<string>();

        var task = h.StartTask(Steps(log, (object?)null));

        // Not even the first step runs, yet the caller still gets a handle, already finished.
        Assert.Empty(log);
        Assert.True(task.IsFinished);
    }
}

internal static class HostExtensions
{
    /// <summary>Runs an action once at the start of the next update of this component's frame.</summary>
    public static void OnUpdateStart(this Component c, Action action)
    {
        // The action is set in the configuring callback and runs from a separate object's update,
        // in the next frame that is stepped.
        var once = new SceneObject("once").AddComponent<OneShot>(o => o.Action = action);
        _ = once;
    }

    private sealed class OneShot : Component
    {
        public Action? Action { get; set; }

        protected internal override void Update()
        {
            Action?.Invoke();
            // Clearing the action keeps later updates from running it again, since the object
            // stays in the scene.
            Action = null;
        }
    }
}
