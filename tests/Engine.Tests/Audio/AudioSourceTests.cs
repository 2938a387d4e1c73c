/*
 * Plays AudioSources on a host whose frames last 1/60 s and looks at them from two sides: the
 * playback position, which the host's frames advance, and the sound, which Mix renders from
 * wherever that position stands. Mixing does not move the position, so a test may mix between
 * frames without disturbing the timing. MakeSource runs one frame before handing the source over,
 * and tests count their frames from there.
 */
namespace Searchlight.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const int Rate = 44100;

    private static (HeadlessHost Host, AudioSource Source) MakeSource(AudioClip? clip = null)
    {
        var host = new HeadlessHost();
        // A 441 Hz tone has a period of 100 samples at 44100 Hz, so a mix of 100 frames or more
        // from a running tone contains its full peak.
        var source = new SceneObject("Speaker").AddComponent<AudioSource>(s => s.Clip = clip ?? AudioClip.Tone("tone", 441f, 1f));
        host.Step(); // the source starts
        return (host, source);
    }

    /// <summary>
    /// Renders the sources that have no mixer group into a new interleaved buffer, so its length is
    /// frames times channels.
    /// </summary>
    private static float[] Mix(int frames, int channels = 2)
    {
        var buffer = new float[frames * channels];
        AudioSource.MixUnroutedInto(buffer, frames, Rate, channels);
        return buffer;
    }

    private static float Peak(float[] buffer) => buffer.Max(MathF.Abs);

    [Fact]
    public void A_clip_still_being_made_plays_silently_on_time_and_is_heard_from_where_time_has_reached_once_made()
    {
        using var release = new ManualResetEventSlim();
        var tune = AudioClip.InBackground("tune", 1, Rate, Rate, () =>
        {
            release.Wait();
            return AudioClip.Tone("tune", 441f, 1f);
        });
        var (host, source) = MakeSource(tune);
        source.Play();
        // 30 frames are 0.5 s: the position moves on even though the samples do not exist yet and
        // the mix is silent.
        host.StepFrames(30);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
        Assert.Equal(0f, Peak(Mix(256)));

        release.Set();
        // Set only lets the worker continue, and a mix taken before the clip is ready is silent.
        // The wait is capped at 10 s so that a stuck worker fails the test instead of hanging it.
        SpinWait.SpinUntil(() => tune.IsReady, TimeSpan.FromSeconds(10));
        Assert.True(Peak(Mix(256)) > 0.5f);
        // With the 30 earlier frames this makes 61, just over the clip's one second.
        host.StepFrames(31);
        Assert.False(source.IsPlaying); // it ended a second after it started, made late or not
    }

    [Fact]
    public void A_clip_that_reaches_its_end_stops_playing_in_that_frame_and_a_looping_one_wraps()
    {
        var (host, source) = MakeSource(AudioClip.Tone("blip", 440f, 0.1f));
        source.Play();
        // The 0.1 s clip lasts six frames. After five it still plays; the sixth ends it, puts the
        // position back to 0 and frees the voice.
        host.StepFrames(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(5f / 60f, source.Time, 4);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, source.VoiceCount);

        source.Loop = true;
        source.Play();
        // Nine frames are 0.15 s, which wraps once at 0.1 s and leaves 0.05 s.
        host.StepFrames(9);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.05f, source.Time, 4);
    }

    [Fact]
    public void Playback_follows_real_time_and_pitch_not_the_time_scale()
    {
        var (host, source) = MakeSource();
        Time.TimeScale = 0f;
        source.Pitch = 2f;
        source.Play();
        // 15 frames are 0.25 s of real time, doubled by the pitch to 0.5 s. The time scale of 0
        // plays no part.
        host.StepFrames(15);
        Assert.Equal(0.5f, source.Time, 4);
    }

    [Fact]
    public void Delayed_play_is_silent_for_the_delay_and_starts_in_the_frame_the_delay_runs_out()
    {
        var (host, source) = MakeSource();
        source.PlayDelayed(0.51f);
        Assert.True(source.IsPlaying); // started, waiting
        Assert.Equal(0f, Peak(Mix(735)));
        // Uses up 0.5 s of the 0.51 s delay, so the position has not moved yet. The mix of 735
        // frames that follows is one host frame of output, 44100 / 60.
        host.StepFrames(30);
        Assert.Equal(0f, source.Time);
        var frame = Mix(735); // 0.01 s of the delay left: 441 silent frames, then the tone
        Assert.Equal(0f, Peak(frame[..(441 * 2)]));
        Assert.True(Peak(frame[(441 * 2)..]) > 0.9f);
        // The delay takes 0.01 s of this frame and the clip gets the rest, so the start is not
        // rounded to a frame boundary.
        host.Step();
        Assert.Equal(1f / 60f - 0.01f, source.Time, 4);
    }

    [Fact]
    public void A_delay_in_output_samples_counts_at_the_output_rate()
    {
        var (host, source) = MakeSource();
        // The integer argument counts output samples, and 22491 / 44100 = 0.51.
        source.Play(22491); // 0.51 s
        host.StepFrames(30);
        Assert.Equal(0f, source.Time);
        host.Step();
        Assert.Equal(1f / 60f - 0.01f, source.Time, 4);
    }

    [Fact]
    public void Pause_holds_the_position_and_silences_until_unpause_resumes_from_there()
    {
        var (host, source) = MakeSource();
        source.Play();
        // 12 frames reach 0.2 s, the 30 paused ones add nothing, and 6 more after UnPause reach
        // 0.3 s.
        host.StepFrames(12);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        host.StepFrames(30);
        Assert.Equal(0.2f, source.Time, 4);
        Assert.Equal(0f, Peak(Mix(200)));
        source.UnPause();
        Assert.True(source.IsPlaying);
        host.StepFrames(6);
        Assert.Equal(0.3f, source.Time, 4);
        Assert.True(Peak(Mix(200)) > 0.9f);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice_and_end_on_their_own()
    {
        var blip = AudioClip.Tone("blip", 441f, 0.1f);
        var (host, source) = MakeSource(AudioClip.Tone("long", 441f, 1f));
        source.PlayOneShot(blip);
        source.PlayOneShot(blip, 0.5f);
        Assert.False(source.IsPlaying); // one-shots are not the main voice
        Assert.Equal(2, source.VoiceCount);
        // Full gain plus half gain peaks at 1.5, so the mix is not limited to 1 at this stage.
        Assert.Equal(1.5f, Peak(Mix(100)), 2); // same clip in phase: gains add

        host.StepFrames(3);
        source.PlayOneShot(blip);
        source.Play();
        Assert.Equal(4, source.VoiceCount);
        host.StepFrames(3); // the first two end at 0.1 s
        Assert.Equal(2, source.VoiceCount);
        Assert.True(source.IsPlaying);
        // The third one-shot began at 0.05 s and ends at 0.15 s, which is now; only the main voice
        // is left.
        host.StepFrames(3);
        Assert.Equal(1, source.VoiceCount);

        source.Stop();
        Assert.Equal(0, source.VoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Switching_a_source_off_stops_it()
    {
        var (host, source) = MakeSource();
        source.Play();
        source.PlayOneShot(source.Clip);
        // Drops the main voice and the one-shot together. A frame is run after switching the
        // object on again, so a source that resumed by itself would be caught.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.VoiceCount);
        source.SceneObject.SetActive(true);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_done()
    {
        var host = new HeadlessHost();
        var source = AudioSource.PlayClipAtPoint(AudioClip.Tone("t", 440f, 0.06f), System.Numerics.Vector3.Zero)!;
        // 0.06 s is 3.6 frames: the object is still there after three and gone after the fourth.
        host.StepFrames(3);
        Assert.False(source.SceneObject.IsDestroyed);
        host.Step();
        Assert.True(source.SceneObject.IsDestroyed);
        // Without a clip nothing is played and the call returns null instead of throwing.
        Assert.Null(AudioSource.PlayClipAtPoint(null, System.Numerics.Vector3.Zero));
    }
}
