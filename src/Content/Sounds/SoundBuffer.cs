using Searchlight.Engine;

namespace Searchlight.Content.Sounds;

/// <summary>
/// A mono buffer that sounds are rendered into. A looping buffer is circular: whatever is written past its end
/// lands at its start, so a note's tail that crosses the loop point continues seamlessly when the clip repeats.
/// </summary>
internal sealed class SoundBuffer
{
    public const int SampleRate = 44100;

    public SoundBuffer(double seconds, bool loop)
    {
        Samples = new float[(int)Math.Round(seconds * SampleRate)];
        Loop = loop;
    }

    public float[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;
    public double Seconds => Length / (double)SampleRate;

    public static int ToFrames(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Adds one sample at <paramref name="index"/>; outside a one-shot buffer it is dropped, a loop wraps it.</summary>
    public void Add(int index, float value)
    {
        if (Loop)
        {
            index %= Length;
            if (index < 0)
            {
                index += Length;
            }
        }
        else if ((uint)index >= (uint)Length)
        {
            return;
        }
        Samples[index] += value;
    }

    /// <summary>Adds a rendered sound starting at <paramref name="first"/>, scaled by <paramref name="gain"/>; wraps or drops as <see cref="Add"/>.</summary>
    public void AddAt(int first, ReadOnlySpan<float> sound, float gain = 1f)
    {
        int i = 0;
        while (i < sound.Length)
        {
            int index = first + i;
            if (Loop)
            {
                index %= Length;
                if (index < 0)
                {
                    index += Length;
                }
            }
            else if (index >= Length)
            {
                return;
            }
            else if (index < 0)
            {
                i -= index;
                continue;
            }
            int run = Math.Min(sound.Length - i, Length - index);
            var target = Samples.AsSpan(index, run);
            var part = sound.Slice(i, run);
            for (int k = 0; k < run; k++)
            {
                target[k] += part[k] * gain;
            }
            i += run;
        }
    }

    /// <summary>Adds <paramref name="other"/> (same length) scaled by <paramref name="gain"/>.</summary>
    public void Mix(SoundBuffer other, float gain = 1f)
    {
        for (int i = 0; i < Math.Min(Length, other.Length); i++)
        {
            Samples[i] += other.Samples[i] * gain;
        }
    }

    /// <summary>One-pole low-pass. On a loop the filter runs round twice so its state at the loop point is settled.</summary>
    public void LowPass(double cutoffHz) => OnePole(cutoffHz, highPass: false);

    /// <summary>One-pole high-pass (the input less its low-pass); loops as <see cref="LowPass"/>.</summary>
    public void HighPass(double cutoffHz) => OnePole(cutoffHz, highPass: true);

    private void OnePole(double cutoffHz, bool highPass)
    {
        double a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / SampleRate);
        double y = 0.0;
        int passes = Loop ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < Length; i++)
            {
                y += a * (Samples[i] - y);
                if (p == passes - 1)
                {
                    Samples[i] = highPass ? Samples[i] - (float)y : (float)y;
                }
            }
        }
    }

    /// <summary>
    /// Scales to a peak of <paramref name="peakDecibels"/> dBFS after removing any offset from zero. A one-shot
    /// also gets short fades at both ends so it cannot click; a loop is left whole.
    /// </summary>
    public void Finish(float peakDecibels)
    {
        if (Loop)
        {
            double mean = 0.0;
            foreach (float s in Samples)
            {
                mean += s;
            }
            mean /= Length;
            for (int i = 0; i < Length; i++)
            {
                Samples[i] -= (float)mean;
            }
        }
        else
        {
            FadeEnds(fadeInSeconds: 0.002, fadeOutSeconds: 0.012);
        }
        float peak = 0f;
        foreach (float s in Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (peak <= 0f)
        {
            throw new InvalidOperationException("A sound rendered to silence.");
        }
        float gain = Decibels.ToLinear(peakDecibels) / peak;
        for (int i = 0; i < Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    public AudioClip ToClip(string name) => AudioClip.Create(name, Samples, 1, SampleRate);

    private void FadeEnds(double fadeInSeconds, double fadeOutSeconds)
    {
        int fadeIn = Math.Min(Length / 2, ToFrames(fadeInSeconds));
        int fadeOut = Math.Min(Length / 2, ToFrames(fadeOutSeconds));
        for (int i = 0; i < fadeIn; i++)
        {
            Samples[i] *= SmoothStep(i / (float)fadeIn);
        }
        for (int i = 0; i < fadeOut; i++)
        {
            Samples[Length - 1 - i] *= SmoothStep(i / (float)fadeOut);
        }
    }

    private static float SmoothStep(float x) => x * x * (3f - 2f * x);
}
