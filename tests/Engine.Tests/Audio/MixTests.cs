/*
 * Checks the samples that AudioMixer.MixInto and AudioSource.MixUnroutedInto write: gain, routing,
 * resampling, the end of a clip and looping. Each source is played after one host frame and then
 * mixed without stepping further, so every mix starts at the same position. Short clips with known
 * samples allow the output to be compared value by value or by counting sign changes. The last
 * test covers the argument checks and the seeded noise of AudioClip.
 */
namespace Searchlight.Engine.Tests.Audio;

public class MixTests
{
    private const int Rate = 44100;

    /// <summary>
    /// The gains multiply: in the third row 1 × 0.5 × 0.5 = 0.25. A single zero, as in the last
    /// row, silences the source.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 0f, 1f, 0f)]
    public void A_known_sine_mixes_at_source_times_group_times_master_gain(float sourceVolume, float musicGain, float masterGain, float expectedPeak)
    {
        var host = new HeadlessHost();
        var mixer = AudioMixer.CreateStandard();
        // The transition time of 0 puts the gains in force before the mix; no frame has to pass.
        mixer.AddSnapshot("S").SetVolume("Music", musicGain).SetVolume("Master", masterGain).TransitionTo(0f);
        var source = new SceneObject("Music").AddComponent<AudioSource>(s =>
        {
            s.Clip = AudioClip.Tone("a", 441f, 1f); // 100 samples per period
            s.Volume = sourceVolume;
            s.OutputAudioMixerGroup = mixer.FindGroup("Music");
        });
        host.Step();
        source.Play();

        var stereo = new float[1000 * 2];
        mixer.MixInto(stereo, 1000, Rate);
        // The buffer is interleaved, left on even and right on odd indices. 1000 frames hold ten
        // full periods, so the highest sample equals the overall gain.
        float left = Enumerable.Range(0, 1000).Max(i => MathF.Abs(stereo[i * 2]));
        float right = Enumerable.Range(0, 1000).Max(i => MathF.Abs(stereo[i * 2 + 1]));
        Assert.Equal(expectedPeak, left, 3);
        Assert.Equal(expectedPeak, right, 3);

        var unrouted = new float[2000];
        AudioSource.MixUnroutedInto(unrouted, 1000, Rate);
        Assert.All(unrouted, s => Assert.Equal(0f, s)); // routed sources are the mixer's, not the unrouted mix's
        var otherMixer = new float[2000];
        AudioMixer.CreateStandard().MixInto(otherMixer, 1000, Rate);
        Assert.All(otherMixer, s => Assert.Equal(0f, s)); // nor another mixer's
    }

    [Theory]
    [InlineData(1f, Rate, 20)]      // 441 Hz over 1000 frames: 10 periods, 20 sign changes
    [InlineData(2f, Rate, 40)]      // pitch 2 doubles them
    [InlineData(1f, Rate / 2, 40)]  // mixing at half the clip's rate packs the same sound into half the frames
    public void Mixing_resamples_for_pitch_and_output_rate(float pitch, int outputRate, int expectedCrossings)
    {
        var host = new HeadlessHost();
        var source = new SceneObject("S").AddComponent<AudioSource>(s =>
        {
            s.Clip = AudioClip.Tone("a", 441f, 1f);
            s.Pitch = pitch;
        });
        host.Step();
        source.Time = 0f;
        source.Play();
        source.Time = 0.0001f; // off the exact zero so sign changes are clean
        var mono = new float[1000];
        AudioSource.MixUnroutedInto(mono, 1000, outputRate, 1);
        int crossings = 0;
        for (int i = 1; i < mono.Length; i++)
        {
            // MathF.Sign returns 0 for a sample of exactly zero, so going from plus through zero
            // to minus would count as two changes. The small offset in the start position avoids
            // that.
            if (MathF.Sign(mono[i]) != MathF.Sign(mono[i - 1]))
            {
                crossings++;
            }
        }
        // One change more or less is allowed, since the window may begin or end next to a
        // crossing.
        Assert.InRange(crossings, expectedCrossings - 1, expectedCrossings + 1);
    }

    [Fact]
    public void A_non_looping_voice_stops_at_its_end_inside_the_buffer_and_a_looping_one_goes_round()
    {
        var host = new HeadlessHost();
        var clip = AudioClip.Create("ramp", [0.1f, 0.2f, 0.3f, 0.4f], 1, 44100);
        var source = new SceneObject("S").AddComponent<AudioSource>(s => s.Clip = clip);
        host.Step();
        source.Play();
        // Twice as long as the four-sample clip, so the end falls inside the buffer and the rest
        // must stay silent.
        var once = new float[8];
        AudioSource.MixUnroutedInto(once, 8, Rate, 1);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0f, 0f, 0f, 0f], once);

        // Looping is switched on while the voice plays. The first mix did not move the position,
        // so this one starts at 0.1 again and wraps after the fourth sample.
        source.Loop = true;
        var looped = new float[8];
        AudioSource.MixUnroutedInto(looped, 8, Rate, 1);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f, 0.3f, 0.4f], looped);
    }

    [Fact]
    public void Clips_are_validated_and_noise_repeats_for_a_seed()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[4], 3, 44100));
        // Three samples cannot fill whole frames of two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[3], 2, 44100));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", [float.NaN], 1, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone("x", 440f, 0f));
        // The same seed must give the same samples and another seed different ones. 0.01 s gives
        // 441 frames, so the clip is made at 44100 Hz when no rate is passed.
        var a = AudioClip.Noise("n", 0.01f, seed: 7);
        Assert.Equal(a.Samples.ToArray(), AudioClip.Noise("n", 0.01f, seed: 7).Samples.ToArray());
        Assert.NotEqual(a.Samples.ToArray(), AudioClip.Noise("n", 0.01f, seed: 8).Samples.ToArray());
        Assert.All(a.Samples.ToArray(), s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(441, a.SampleFrames);
        Assert.Equal(0.01f, a.Length, 5);
    }
}
