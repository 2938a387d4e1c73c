/*
 * Exercises the capture mode, in which touches start, freeze and resume a staged action. Build
 * wires an animator, a timeline and a video to a CPIAnimationPlayer, and the tests send presses
 * and releases through TouchArea and step the host to watch the ramps. The first release starts
 * the action; after that a press slows time to 0 and a release brings it back, until the
 * completion event ends touch control. The last test runs the real capture scene through the same
 * course by pointer input.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Content;
using Searchlight.Content.Scenes;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.DevTools;

public class CaptureModeTests
{
    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required TouchArea Touch;
        public required Animator Animator;
        public required TimelinePlayer Director;
        public required VideoPlayer Video;
        public required CPIAnimationPlayer Player;
        public required SceneObject Overlay;
        public required SceneObject Hint;
        /// <summary>
        /// Read from the clock on each use, so a test sees the value of the current frame.
        /// </summary>
        public float TimeScale => Host.World.Clock.TimeScale;
    }

    /// <summary>A state machine, a timeline and a video under one object, a player with ramps of 0.5 s, an overlay and a hint.</summary>
    private static Rig Build()
    {
        // At 0.05 s a frame, the 0.5 s ramp set below takes 10 frames: 5 frames reach the middle,
        // and the tests step 11 to be past the end.
        var host = new HeadlessHost { FrameTime = 0.05f };
        var touch = new SceneObject("touch").AddComponent<TouchArea>();
        var action = new SceneObject("action");
        var animator = new SceneObject("beacon", action.Transform).AddComponent<Animator>();
        var director = action.AddComponent<TimelinePlayer>(p => p.Clip = new TimelineClip { Duration = 100f });
        var video = new SceneObject("feed", action.Transform).AddComponent<VideoPlayer>(v => v.Frames = [new Texture2D(1, 1), new Texture2D(1, 1)]);
        var overlay = new SceneObject("overlay");
        new SceneObject("canvas").AddComponent<CPICanvas>(c => c.m_levelCompleteScreen = overlay);
        var hint = new SceneObject("hint");
        hint.AddComponent<CPIFTUE>();
        // Set to something other than 1 before the player exists, so that a scale of 1 afterwards
        // shows the player has reset it.
        host.World.Clock.TimeScale = 0.3f;
        // Added last, when the animator, timeline and video under "action" are already in place
        // for it to freeze.
        var player = new SceneObject("player").AddComponent<CPIAnimationPlayer>(p => { p.m_gameObjects = [action]; p.m_playStopTime = 0.5f; });
        host.Step();
        return new Rig { Host = host, Touch = touch, Animator = animator, Director = director, Video = video, Player = player, Overlay = overlay, Hint = hint };
    }

    [Fact]
    public void At_creation_everything_is_frozen_unstarted_and_the_time_scale_is_1()
    {
        var rig = Build();
        using var _ = rig.Host;

        Assert.Equal(0f, rig.Animator.Speed);
        Assert.Equal(TimelineState.Stopped, rig.Director.State);
        Assert.False(rig.Video.IsPlaying);
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(rig.Overlay.ActiveSelf);
    }

    [Fact]
    public void Before_the_first_release_a_press_leaves_the_time_scale_and_timelines_alone_and_the_release_starts_them()
    {
        var rig = Build();
        using var _ = rig.Host;

        rig.Touch.PointerDown(0);
        // Held for twice the ramp length, so a ramp started by this press would have reached its
        // end.
        rig.Host.RunFor(1f);
        Assert.Equal(1f, rig.TimeScale);
        Assert.Equal(TimelineState.Stopped, rig.Director.State);

        rig.Touch.PointerUp(0);
        Assert.Equal(TimelineState.Playing, rig.Director.State);
        Assert.True(rig.Video.IsPlaying);
        rig.Host.StepFrames(5);
        // After 0.25 s of the 0.5 s ramp the animator runs at half speed. The time scale stays at
        // 1, since the first release ramps only the animation.
        Assert.Equal(0.5f, rig.Animator.Speed, 2);
        rig.Host.StepFrames(6);
        Assert.Equal(1f, rig.Animator.Speed);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void After_the_first_release_a_press_ramps_the_time_scale_to_0_over_half_a_second_of_real_time_and_a_release_back()
    {
        var rig = Build();
        using var _ = rig.Host;
        // This first press and release is spent on starting the action, and the second that
        // follows lets its ramp finish.
        rig.Touch.PointerDown(0);
        rig.Touch.PointerUp(0);
        rig.Host.RunFor(1f);
        float timelineBefore = rig.Director.Time;

        rig.Touch.PointerDown(0);
        rig.Host.StepFrames(5);
        Assert.Equal(0.5f, rig.TimeScale, 2);
        rig.Host.StepFrames(6);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(0f, rig.Animator.Speed);
        Assert.False(rig.Video.IsPlaying);
        float frozenAt = rig.Director.Time;
        // At scale 0 the timeline must stand still however long the press lasts. The ramps count
        // real time, otherwise the release below could never lift the scale off 0.
        rig.Host.RunFor(2f);
        Assert.Equal(frozenAt, rig.Director.Time);
        Assert.True(frozenAt > timelineBefore);

        rig.Touch.PointerUp(0);
        rig.Host.StepFrames(11);
        Assert.Equal(1f, rig.TimeScale);
        Assert.True(rig.Video.IsPlaying);
        Assert.True(rig.Director.Time > frozenAt);
    }

    [Fact]
    public void After_the_sequence_ends_touches_do_nothing_the_hint_goes_and_the_overlay_shows()
    {
        var rig = Build();
        using var _ = rig.Host;
        rig.Touch.PointerDown(0);
        rig.Touch.PointerUp(0);
        rig.Host.RunFor(1f);

        CPICompletedEvent.SendLevelCompleteEvent();
        rig.Touch.PointerDown(0);
        // One second is enough for a press to bring the scale to 0, so finding it still at 1 shows
        // that the touch was ignored.
        rig.Host.RunFor(1f);

        Assert.Equal(1f, rig.TimeScale);
        Assert.Equal(1f, rig.Animator.Speed);
        Assert.True(rig.Overlay.ActiveSelf);
        Assert.False(rig.Hint.ActiveSelf);
    }

    [Fact]
    public void The_capture_scene_plays_its_chase_to_the_overlay_and_continue_starts_it_again()
    {
        using var host = new HeadlessHost(540, 960);
        GameContent.Register(host.World);
        host.World.Scenes.LoadScene(CaptureScene.Name);
        host.Step();
        var director = host.World.FindObjectOfType<TimelinePlayer>()!;
        var car = SceneObject.Find("Suspect car")!;

        // A tap in the middle of the screen (on the touch area) releases the action.
        host.Tap(new Vector2(270f, 600f));
        host.StepFrames(3);
        Assert.Equal(TimelineState.Playing, director.State);
        var start = car.Transform.Position;
        host.RunFor(3f);
        Assert.True(car.Transform.Position.Z > start.Z + 10f);

        host.Press(new Vector2(270f, 600f));
        host.RunFor(1f);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        host.Release();
        // The wait is capped at 2 seconds beyond the sequence length, which leaves room for the
        // slow start after the release.
        bool ended = host.RunUntil(() => SceneObject.Find("Level complete") != null, CaptureScene.SequenceLength + 2f);
        // The message carries the timeline and clock state, since a time-out alone would not tell
        // a frozen clock from a failed sequence.
        Assert.True(ended, $"t={director.Time} state={director.State} scale={host.World.Clock.TimeScale} errors={string.Join(";", host.World.Log.Recent.Select(e => e.Message))}");
        Assert.Equal(0, host.World.Log.ErrorCount);

        var continueButton = SceneObject.Find("Continue")!;
        var centre = continueButton.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Tap(centre);
        host.StepFrames(4);

        Assert.Null(SceneObject.Find("Level complete"));
        var fresh = host.World.FindObjectOfType<TimelinePlayer>()!;
        // A different, stopped player shows that the scene was built anew and is waiting for its
        // first release again.
        Assert.NotSame(director, fresh);
        Assert.Equal(TimelineState.Stopped, fresh.State);
    }
}
