/*
 * Pins the order of steps inside a frame and how frame time turns into physics steps. Components
 * write to a list as their callbacks run, and the tests compare that list, or a count, after
 * stepping a HeadlessHost. A component gets no physics step or update before its Start has run, so
 * several tests spend one frame on starting up and measure from there. The clock tests cover
 * scaling, the carried remainder and the limit on long frames.
 */
using System.Collections;
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>Writes the frame steps it can see, from inside a frame.</summary>
    private sealed class StepRecorder : Component
    {
        public List<string> Log { get; } = new();

        protected internal override void Start() => Log.Add("start");
        protected internal override void OnPhysicsStep() => Log.Add("physics");

        protected internal override void Update()
        {
            // Reading the pointer here proves that input was taken in before Update, in the same
            // frame.
            Log.Add(Pointer.Down ? "update(pointer down)" : "update");
        }

        protected internal override void LateUpdate() => Log.Add("late");

        public IEnumerator Task()
        {
            while (true)
            {
                // Yielding before logging means that starting the task writes nothing; each entry
                // marks a resume by the frame loop.
                yield return null;
                Log.Add("task");
            }
        }

        public IEnumerator EndOfFrameTask()
        {
            while (true)
            {
                // This wait resumes after drawing, whereas a null yield resumes between Update and
                // LateUpdate.
                yield return WaitForEndOfFrame.Instance;
                Log.Add("end-of-frame");
            }
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        // A frame as long as one physics step gives exactly one "physics" entry per frame.
        var host = new HeadlessHost { FrameTime = 0.02f };
        var rec = new SceneObject("rec").AddComponent<StepRecorder>();
        rec.StartTask(rec.Task());
        rec.StartTask(rec.EndOfFrameTask());
        // Gets the recorder's own start out of the way, so the log below holds one ordinary frame.
        host.Step();
        rec.Log.Clear();

        host.World.Scenes.Register("Extra", s => new SceneObject("extra").AddComponent<Probe>(p =>
        {
            // Sharing the recorder's list puts the entries of both components in one sequence.
            p.Journal = rec.Log;
            p.Label = "scene";
        }));
        // This only asks for the load: the scene's objects wake inside the next step, which is why
        // their Awake entries come first in that frame.
        host.World.Scenes.LoadScene("Extra", LoadSceneMode.Additive);
        host.Press(new Vector2(10, 10));
        host.Draw = () => rec.Log.Add("draw");
        host.Step();

        // The additive scene wakes (step 2) before input (3) and physics (4); its probe has not started,
        // so it gets no physics step yet, starts at (5) and then updates after the recorder.
        Assert.Equal(new[]
        {
            "scene.Awake", "scene.OnEnable",
            "physics",
            "scene.Start",
            "update(pointer down)", "scene.Update",
            "task",
            "late", "scene.LateUpdate",
            "draw",
            "end-of-frame",
        }, rec.Log);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_even_for_objects_made_during_update()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var maker = new SceneObject("maker").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "maker";
        });
        maker.OnUpdate = () =>
        {
            // The probe logs its update before calling OnUpdate, so the count is 1 in the first
            // frame and 2 in the second, and just one object is made.
            if (journal.Count(e => e == "maker.Update") == 1)
            {
                new SceneObject("late").AddComponent<Probe>(p =>
                {
                    p.Journal = journal;
                    p.Label = "late";
                });
            }
        };

        host.StepFrames(2);

        // "late" wakes at once, in the middle of the update, but starts in the next frame. That is
        // why the first frame has no late.LateUpdate.
        Assert.Equal(new[]
        {
            "maker.Awake", "maker.OnEnable", "maker.Start", "maker.Update", "late.Awake", "late.OnEnable",
            "maker.LateUpdate",
            "late.Start", "maker.Update", "late.Update", "maker.LateUpdate", "late.LateUpdate",
        }, journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_with_its_object_and_type_and_the_loop_goes_on()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        // Label keeps its default here, which is the "p" in the "p.LateUpdate" checked below.
        var bad = new SceneObject("Broken").AddComponent<Probe>(p => p.Journal = journal);
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        var good = new SceneObject("Fine").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "good";
        });

        host.StepFrames(3);

        // Three entries each in three frames: the exception stops neither the other object's
        // update nor the failing component's own later callbacks, and it does not disable the
        // component.
        Assert.Equal(3, journal.Count(e => e == "good.Update"));
        Assert.Equal(3, journal.Count(e => e == "p.LateUpdate"));
        var error = host.World.Log.Recent.First(e => e.Level == LogLevel.Error);
        Assert.Contains("Probe.Update", error.Message);
        Assert.Contains("'Broken'", error.Message);
        Assert.Contains("boom", error.Message);
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; set; }
        public List<float> DeltasSeen { get; } = new();

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // Inside a physics step the delta has to be the fixed step, not the length of the
            // frame.
            DeltasSeen.Add(Time.DeltaTime);
        }
    }

    [Theory]
    [InlineData(1.0f, 0.02f, 50)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0.0f, 0.02f, 0)]
    [InlineData(1.0f, 0.01f, 100)]
    public void Physics_steps_follow_scaled_time(float timeScale, float step, int expectedStepsPerSecond)
    {
        var host = new HeadlessHost();
        host.World.Clock.TimeScale = timeScale;
        host.World.Clock.PhysicsStep = step;
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        // The counter has to be started before it gets physics steps, so this frame is run first
        // and whatever it counted is dropped.
        host.Step();
        counter.Steps = 0;

        host.RunFor(1f);

        Assert.Equal(expectedStepsPerSecond, counter.Steps);
        // With a time scale of 0 the list is empty and this check passes trivially; the count
        // above covers that row.
        Assert.All(counter.DeltasSeen, d => Assert.Equal(step, d));
    }

    [Fact]
    public void A_long_frame_pays_for_several_steps_and_carries_the_remainder()
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        // This frame pays for two steps of 0.02 s and leaves 0.01 s. The next has 0.06 s for three
        // steps with nothing left, the one after 0.05 s for two, and so on in turn.
        host.Step();
        var perFrame = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = counter.Steps;
            host.Step();
            perFrame.Add(counter.Steps - before);
        }

        // 0.05 s frames over 0.02 s steps, 0.01 s left over from the first frame.
        Assert.Equal(new[] { 3, 2, 3, 2 }, perFrame);
        // Once the physics steps are done, the clock must show the frame's own time again.
        Assert.Equal(0.05f, host.World.Clock.DeltaTime, 6);
    }

    [Fact]
    public void Real_frame_time_is_clamped_and_scaled()
    {
        var host = new HeadlessHost();
        host.World.Clock.TimeScale = 0.5f;

        // One real second is cut to 0.1 s first and then halved by the time scale, giving 0.05 s.
        // The running totals add up the clamped time, so even RealSinceStart shows 0.1 and not 1.
        host.Step(1.0f);

        Assert.Equal(0.1f, host.World.Clock.UnscaledDeltaTime, 6);
        Assert.Equal(0.05f, host.World.Clock.DeltaTime, 6);
        Assert.Equal(0.05, host.World.Clock.SinceStart, 6);
        Assert.Equal(0.1, host.World.Clock.RealSinceStart, 6);
        Assert.Equal(1, host.World.Clock.FrameCount);
    }
}
