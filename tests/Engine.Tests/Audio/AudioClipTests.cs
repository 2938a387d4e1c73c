/*
 * Exercises AudioClips whose samples are made after the clip itself: InBackground with just a
 * name, InBackground with a declared shape, and OnDemand. Where a factory waits on an event, the
 * asserts before release.Set() show what a clip answers without its samples, and reads after it
 * block until the factory is done. A failure in the factory comes out at a read, not at the call
 * that created the clip.
 */
namespace Searchlight.Engine.Tests.Audio;

/// <summary>Clips made on a worker: named at once, the same samples as made in place, failures shown to the reader.</summary>
public class AudioClipTests
{
    [Fact]
    public void A_clip_made_in_the_background_is_named_at_once_and_reads_the_samples_it_was_made_with()
    {
        using var release = new ManualResetEventSlim();
        var clip = AudioClip.InBackground("Beep", () =>
        {
            release.Wait();
            // The name given here loses to "Beep", the one passed to InBackground.
            return AudioClip.Create("ignored", [0.5f, -0.5f, 0.25f, 0f], 2, 8000);
        });

        Assert.Equal("Beep", clip.Name);
        Assert.False(clip.IsReady);
        // Has to come before any read below, since such a read waits for the worker and the worker
        // waits for this event.
        release.Set();

        // Four interleaved samples on two channels are two frames. Frame 1, channel 0 is then
        // index 1 × 2 + 0 = 2, the 0.25 checked below.
        Assert.Equal(2, clip.SampleFrames);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal([0.5f, -0.5f, 0.25f, 0f], clip.Samples.ToArray());
        Assert.Equal(0.25f, clip.GetSample(1, 0));
        // Checked after the reads because Set only lets the worker go on; it is the reads that
        // wait for it to finish.
        Assert.True(clip.IsReady);
    }

    [Fact]
    public void A_failure_while_making_the_clip_is_thrown_to_the_first_reader()
    {
        // Create refuses NaN inside the factory. Assert.Throws accepts only the exact type, so the
        // reader must get the ArgumentException itself and not a wrapper around it.
        var clip = AudioClip.InBackground("Broken", () => AudioClip.Create("Broken", [float.NaN], 1, 8000));

        Assert.Equal("Broken", clip.Name);
        Assert.Throws<ArgumentException>(() => clip.Length);
    }

    [Fact]
    public void A_clip_of_declared_shape_answers_its_length_at_once_and_only_its_samples_wait()
    {
        using var release = new ManualResetEventSlim();
        // The declared shape is one channel, 8000 Hz and 16000 frames, so the length is 16000 /
        // 8000 = 2 s without a single sample.
        var clip = AudioClip.InBackground("Tune", 1, 8000, 16000, () =>
        {
            release.Wait();
            return AudioClip.Create("Tune", new float[16000], 1, 8000);
        });

        // None of these may wait for the worker, which is held until the end.
        Assert.Equal(2f, clip.Length);
        Assert.Equal(16000, clip.SampleFrames);
        Assert.Equal((1, 8000), (clip.Channels, clip.SampleRate));
        Assert.False(clip.IsReady);
        release.Set();
        Assert.Equal(16000, clip.Samples.Length);
    }

    [Fact]
    public void A_clip_made_to_another_shape_than_declared_is_a_failure_for_the_first_reader_of_its_samples()
    {
        var clip = AudioClip.InBackground("Tune", 1, 8000, 100, () => AudioClip.Create("Tune", new float[99], 1, 8000));

        // The declared count is still answered; the mismatch with the 99 frames made shows only
        // when the samples are read.
        Assert.Equal(100, clip.SampleFrames);
        var failure = Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
        Assert.Contains("'Tune' was declared as 1 channel(s) at 8000 Hz, 100 frames and made as 1 channel(s) at 8000 Hz, 99 frames", failure.Message);
    }

    /// <summary>Each way of wanting an on-demand clip's samples; none before it may make them.</summary>
    public static TheoryData<string, Action<AudioClip>> Wants() => new()
    {
        { "prepared", c => c.Prepare() },
        { "asked whether ready, as a mix does", c => _ = c.IsReady },
        { "read", c => _ = c.Samples.Length },
    };

    [Theory]
    [MemberData(nameof(Wants))]
    public void A_clip_made_on_demand_is_made_once_and_only_when_its_samples_are_wanted(string way, Action<AudioClip> want)
    {
        int made = 0;
        var clip = AudioClip.OnDemand("Tune", 1, 8000, 400, () =>
        {
            Interlocked.Increment(ref made);
            // 0.05 s at 8000 Hz is 400 frames, which matches the declared shape.
            return AudioClip.Tone("Tune", 440f, 0.05f, sampleRate: 8000);
        });

        Assert.Equal((0.05f, 400, 1, 8000), (clip.Length, clip.SampleFrames, clip.Channels, clip.SampleRate));
        // Gives a worker started too early time to show itself. Reading the shape above must not
        // have started one.
        Thread.Sleep(20);
        Assert.Equal(0, made);
        // Whichever way is used, the read that follows waits for the samples, and neither it nor
        // the second Prepare may run the factory again.
        want(clip);
        Assert.Equal(400, clip.Samples.Length);
        clip.Prepare();
        Assert.True(clip.IsReady, way);
        Assert.Equal(1, made);
    }
}
