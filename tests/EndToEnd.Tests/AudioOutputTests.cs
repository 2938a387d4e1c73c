/*
 * Checks sound output without a device, stage by stage and then joined up. A MixPump turns elapsed
 * time into a frame count, has a callback render that many stereo frames, and writes them to a
 * SampleRing that the test reads as the device would. The first tests use made-up samples, while
 * the later ones step a HeadlessHost and let WorldMix supply the sound.
 */
using Searchlight.Desktop.AudioOutput;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The pure side of sound output: the ring between frame loop and device, the per-frame pump, and the world's mix.</summary>
public class AudioOutputTests
{
    /// <summary>
    /// Two consecutive values per stereo frame, so a lost or swapped sample shows: Frames(3, 0) is
    /// 0 to 5.
    /// </summary>
    private static float[] Frames(int count, float start) =>
        Enumerable.Range(0, count * 2).Select(i => start + i).Select(v => (float)v).ToArray();

    [Fact]
    public void RingKeepsOrderAcrossTheWrapAndDropsWhatDoesNotFit()
    {
        var ring = new SampleRing(capacityFrames: 4, channels: 2);
        Assert.Equal(3, ring.Write(Frames(3, 0)));
        var first = new float[4];
        Assert.Equal(2, ring.Read(first));
        Assert.Equal([0f, 1f, 2f, 3f], first);

        // Two frames fit in after the one left; the wrap point is crossed on both sides.
        Assert.Equal(3, ring.Write(Frames(5, 100)));
        Assert.Equal(4, ring.CountFrames);
        var all = new float[10];
        Assert.Equal(4, ring.Read(all));
        Assert.Equal([4f, 5f, 100f, 101f, 102f, 103f, 104f, 105f, 0f, 0f], all);
        Assert.Equal(0, ring.Read(all));
    }

    [Fact]
    public void PumpRendersExactlyTheFramesOfTheTimeGivenCarryingFractions()
    {
        var ring = new SampleRing(100_000, 2);
        var asked = new List<int>();
        var pump = new MixPump(ring, (_, frames) => asked.Add(frames));

        // Sixty steps of 1/60 s make one second; the sum may fall one frame short through
        // rounding.
        for (int i = 0; i < 60; i++)
        {
            pump.Pump(1.0 / 60.0);
        }
        // Neither zero nor NaN may reach the callback: a request for 0 frames would fail the 734
        // to 736 range below.
        pump.Pump(0.0);
        pump.Pump(double.NaN);

        Assert.InRange(asked.Sum(), MixPump.SampleRate - 1, MixPump.SampleRate);
        Assert.All(asked, f => Assert.InRange(f, 734, 736));
        Assert.Equal(ring.CountFrames, asked.Sum());
    }

    [Fact]
    public void PumpClipsTheSumAndCountsWhatTheFullRingDrops()
    {
        var ring = new SampleRing(100, 2);
        var pump = new MixPump(ring, (buffer, frames) =>
        {
            for (int i = 0; i < frames * 2; i++)
            {
                // Samples cycle through too high, too low and not a number, which must come out as
                // 1, -1 and 0.
                buffer[i] += i % 3 == 0 ? 3f : i % 3 == 1 ? -2f : float.NaN;
            }
        });

        int rendered = pump.Pump(150.0 / MixPump.SampleRate);

        // All 150 frames count as rendered although the ring holds 100; the other 50 are reported
        // as dropped.
        Assert.Equal(150, rendered);
        Assert.Equal(50, pump.DroppedFrames);
        var out3 = new float[6];
        ring.Read(out3);
        Assert.Equal([1f, -1f, 0f, 1f, -1f, 0f], out3);
    }

    [Fact]
    public void WorldMixHearsEveryMixerOnceAndTheUnroutedSources()
    {
        var host = new HeadlessHost();
        var first = AudioMixer.CreateStandard("First");
        var second = AudioMixer.CreateStandard("Second");
        var clip = AudioClip.Create("Ones", Enumerable.Repeat(0.25f, 44100).ToArray(), 1, 44100);
        AudioSource Source(AudioMixerGroup? group)
        {
            var s = new SceneObject("Source").AddComponent<AudioSource>(a => { a.Clip = clip; a.OutputAudioMixerGroup = group; });
            s.Play();
            return s;
        }
        // Four sources of 0.25 add up to 1: a source missed would give 0.75, and one mixed twice
        // 1.25. Two share a mixer, so only two mixers are expected.
        Source(first.FindGroup(AudioMixer.EffectsName));
        Source(first.FindGroup(AudioMixer.MusicName));
        Source(second.Master);
        Source(null);
        host.Step();
        var mix = new WorldMix(host.World);
        var buffer = new float[64 * 2];

        mix.MixInto(buffer, 64);

        Assert.Equal(2, mix.Mixers.Count);
        Assert.All(buffer, s => Assert.Equal(1f, s, 4));
    }

    [Fact]
    public void APlayingSourceReachesTheRingThroughThePump()
    {
        var host = new HeadlessHost();
        var mixer = AudioMixer.CreateStandard();
        var tone = AudioClip.Tone("Tone", 440f, 1f, 0.5f);
        var source = new SceneObject("Tone").AddComponent<AudioSource>(a => { a.Clip = tone; a.OutputAudioMixerGroup = mixer.FindGroup(AudioMixer.EffectsName); });
        var ring = new SampleRing(8192, 2);
        var pump = new MixPump(ring, new WorldMix(host.World).MixInto);

        host.Step();
        pump.Pump(host.FrameTime);
        // Reading everything empties the ring, so the next read holds only what was pumped after
        // Play.
        var silent = new float[ring.CountFrames * 2];
        ring.Read(silent);
        source.Play();
        host.Step();
        pump.Pump(host.FrameTime);
        var heard = new float[ring.CountFrames * 2];
        ring.Read(heard);

        Assert.All(silent, s => Assert.Equal(0f, s));
        Assert.InRange(heard.Max(), 0.45f, 0.5f);
        // Samples 200 and 201 are the left and right of frame 100.
        Assert.Equal(heard[200], heard[201]); // a mono clip on both channels
    }
}
