/*
 * Plays timelines and videos on a HeadlessHost, mostly with frames of 0.1 s, so that expected
 * positions and images follow from counting frames. Chase builds the shared timeline: a car moving
 * in a straight line, with two signals that add to a list. The tests play it, step the host and
 * read the car, the list and the player. Timelines follow the scaled clock, whereas videos keep to
 * real time.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Timeline;

public class TimelineAndVideoTests
{
    /// <summary>
    /// With smoothing off the car covers 20 units in 2 s, so X is ten times the timeline's time.
    /// The second signal sits exactly on the end of the clip.
    /// </summary>
    private static (TimelinePlayer player, SceneObject car, List<string> signals) Chase(TimelineWrap wrap = TimelineWrap.Hold)
    {
        var car = new SceneObject("car");
        var signals = new List<string>();
        var clip = new TimelineClip { Name = "chase" }
            .Add(new PoseTrack(car.Transform) { Smooth = false }
                .Key(0f, Vector3.Zero, Quaternion.Identity)
                .Key(2f, new Vector3(20f, 0f, 0f), Quaternion.Identity))
            .Signal(1f, () => signals.Add("half"))
            .Signal(2f, () => signals.Add("end"));
        var player = new SceneObject("director").AddComponent<TimelinePlayer>(p => { p.Clip = clip; p.Wrap = wrap; });
        return (player, car, signals);
    }

    [Fact]
    public void A_timeline_poses_its_tracks_fires_each_signal_once_and_holds_its_end()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var (player, car, signals) = Chase();
        player.Play();

        host.StepFrames(5);
        // Five frames are 0.5 s, which puts the car at 5.
        Assert.Equal(5f, car.Transform.Position.X, 3);
        // This reaches 1.1 s rather than exactly 1 s, so rounding in the summed frame times cannot
        // decide whether "half" has fired.
        host.StepFrames(6);
        Assert.Equal(["half"], signals);
        // The time now runs well past the 2 s end. The end signal must still fire, once, and the
        // car must stay on its last key.
        host.StepFrames(20);

        Assert.Equal(["half", "end"], signals);
        Assert.Equal(20f, car.Transform.Position.X, 3);
        Assert.True(player.IsFinished);
        Assert.Equal(TimelineState.Stopped, player.State);
    }

    [Fact]
    public void The_global_time_scale_slows_and_freezes_a_timeline_and_pause_holds_it()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var (player, car, _) = Chase();
        player.Play();
        host.World.Clock.TimeScale = 0.5f;
        // Four frames at half speed add 0.2 s, hence X = 2.
        host.StepFrames(4);
        Assert.Equal(2f, car.Transform.Position.X, 3);

        host.World.Clock.TimeScale = 0f;
        host.StepFrames(10);
        Assert.Equal(2f, car.Transform.Position.X, 3);

        host.World.Clock.TimeScale = 1f;
        player.Pause();
        host.StepFrames(3);
        Assert.Equal(0.2f, player.Time, 4);
        // Play after a pause goes on from 0.2 s rather than from the start, so one more frame
        // gives 0.3 s.
        player.Play();
        host.Step();
        Assert.Equal(0.3f, player.Time, 4);
    }

    [Fact]
    public void A_looping_timeline_wraps_and_fires_its_signals_again()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var (player, _, signals) = Chase(TimelineWrap.Loop);
        player.Play();

        // 5.1 s is two full passes of 2 s plus 1.1 s, so "half" fires three times and "end" twice.
        host.StepFrames(51);

        Assert.Equal(["half", "end", "half", "end", "half"], signals);
        Assert.Equal(1.1f, player.Time, 3);
    }

    [Fact]
    public void A_video_shows_its_frames_on_its_surface_at_its_rate_on_real_time_and_pauses()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var frames = Enumerable.Range(0, 4).Select(i => new Texture2D(2, 2) { Name = $"f{i}" }).ToArray();
        var image = new SceneObject("screen").AddComponent<Image>();
        var video = new SceneObject("video").AddComponent<VideoPlayer>(v => { v.Frames = frames; v.FrameRate = 5f; v.TargetImage = image; });
        // The first image is on the surface before Play is called.
        Assert.Same(frames[0], image.Texture);

        video.Play();
        host.World.Clock.TimeScale = 0f;
        // The scale is zero, yet 0.5 s of real time at 5 images per second gives 2.5, so index 2
        // is showing.
        host.StepFrames(5);
        Assert.Same(frames[2], image.Texture);

        video.Pause();
        host.StepFrames(5);
        Assert.Same(frames[2], image.Texture);

        // Playback picks up at 0.5 s; the time spent paused is not added.
        video.Play();
        host.StepFrames(4);
        // 0.9 s at 5 per second on a loop of four frames (0.8 s).
        Assert.Same(frames[0], image.Texture);
    }

    [Fact]
    public void Empty_clips_and_videos_play_without_failing()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("d").AddComponent<TimelinePlayer>(p => p.Clip = new TimelineClip());
        // Looping a clip of no length is the risky case, as wrapping has no duration to work with.
        var looping = new SceneObject("l").AddComponent<TimelinePlayer>(p => { p.Clip = new TimelineClip(); p.Wrap = TimelineWrap.Loop; });
        var video = new SceneObject("v").AddComponent<VideoPlayer>(v => v.FrameRate = 0f);
        player.Play();
        looping.Play();
        video.Play();

        host.StepFrames(3);

        Assert.True(player.IsFinished);
        // With no images and a rate of zero the index stays at 0.
        Assert.Equal(0, video.FrameIndex);
        Assert.Equal(0, host.World.Log.ErrorCount);
    }
}
