namespace Searchlight.Engine;

/// <summary>The shape of a synthesised tone.</summary>
public enum ToneShape
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// A sound held in memory: interleaved float samples (nominally −1..1), one or two channels, a sample rate.
/// Clips are made in code; the samples are copied in and never change. A clip made in the background
/// (<see cref="InBackground(string, Func{AudioClip})"/>) has its name at once; the first read of anything else
/// waits until it is made. One made in the background to a declared shape
/// (<see cref="InBackground(string, int, int, int, Func{AudioClip})"/>) also has its length at once, so it can be
/// played, and time can run through it, before its samples exist: only reading the samples waits. One made on
/// demand (<see cref="OnDemand"/>) has a declared shape too, but is made only once something wants its samples: a
/// mix that would play it, <see cref="Prepare"/>, or a read; a run with no sound device never makes it.
/// </summary>
public sealed class AudioClip
{
    private Made? m_made;
    private readonly Lazy<Task<Made>>? m_making;
    private readonly Shape? m_declared;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        m_made = new Made(samples, channels, sampleRate);
    }

    private AudioClip(string name, Func<Made> make, Shape? declared, bool startNow)
    {
        Name = name;
        m_making = new Lazy<Task<Made>>(() => Task.Run(make));
        m_declared = declared;
        if (startNow)
        {
            Prepare();
        }
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left then right).</summary>
    public int Channels => m_declared?.Channels ?? Contents.Channels;

    /// <summary>Sample frames per second.</summary>
    public int SampleRate => m_declared?.SampleRate ?? Contents.SampleRate;

    /// <summary>Samples per channel.</summary>
    public int SampleFrames => m_declared?.SampleFrames ?? Contents.Samples.Length / Contents.Channels;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => SampleFrames / (float)SampleRate;

    /// <summary>All samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Samples => Contents.Samples;

    /// <summary>True once the samples are there, so reading them does not wait. Asking starts a clip made on demand.</summary>
    public bool IsReady => m_made != null || m_making!.Value.IsCompleted;

    // Two threads may both take the finished task's result; they get the same object.
    private Made Contents => m_made ??= m_making!.Value.GetAwaiter().GetResult();

    /// <summary>Starts making the samples on a worker if that has not begun; nothing for a clip made at once.</summary>
    public void Prepare() => _ = m_making?.Value;

    /// <summary>
    /// A clip named <paramref name="name"/> whose samples <paramref name="make"/> produces on a worker thread,
    /// starting now, so that a slow synthesis stays off the caller's path. A failure of <paramref name="make"/>
    /// is thrown to the first reader of the samples.
    /// </summary>
    public static AudioClip InBackground(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, () => make().Contents, declared: null, startNow: true);
    }

    /// <summary>
    /// Like <see cref="InBackground(string, Func{AudioClip})"/>, for a clip whose shape is known before it is made:
    /// its channels, rate, frames and length answer at once. A made clip of another shape is a failure, thrown to
    /// the first reader of the samples.
    /// </summary>
    public static AudioClip InBackground(string name, int channels, int sampleRate, int sampleFrames, Func<AudioClip> make) =>
        Declared(name, channels, sampleRate, sampleFrames, make, startNow: true);

    /// <summary>
    /// Like <see cref="InBackground(string, int, int, int, Func{AudioClip})"/>, but made only when first wanted (see the
    /// class summary): for a long clip that a silent run should not pay for.
    /// </summary>
    public static AudioClip OnDemand(string name, int channels, int sampleRate, int sampleFrames, Func<AudioClip> make) =>
        Declared(name, channels, sampleRate, sampleFrames, make, startNow: false);

    private static AudioClip Declared(string name, int channels, int sampleRate, int sampleFrames, Func<AudioClip> make, bool startNow)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        CheckShape(channels, sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleFrames);
        var declared = new Shape(channels, sampleRate, sampleFrames);
        return new AudioClip(name, () =>
        {
            var made = make().Contents;
            var shape = new Shape(made.Channels, made.SampleRate, made.Samples.Length / made.Channels);
            return shape == declared
                ? made
                : throw new InvalidOperationException($"The clip '{name}' was declared as {declared} and made as {shape}.");
        }, declared, startNow);
    }

    /// <summary>Makes a clip from interleaved samples (copied). Non-finite samples are refused.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckShape(channels, sampleRate);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }
        foreach (float s in samples)
        {
            if (!float.IsFinite(s))
            {
                throw new ArgumentException("A clip's samples must be finite numbers.", nameof(samples));
            }
        }
        return new AudioClip(name, samples.ToArray(), channels, sampleRate);
    }

    /// <summary>The sample of one channel at one frame.</summary>
    public float GetSample(int frame, int channel) => Contents.Samples[frame * Channels + channel];

    /// <summary>
    /// A mono tone of <paramref name="frequency"/> Hz. <paramref name="fadeSeconds"/> of fade in and out keep
    /// the start and end from clicking (0: none).
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float amplitude = 1f, ToneShape shape = ToneShape.Sine,
        int sampleRate = 44100, float fadeSeconds = 0f)
    {
        var samples = new float[FrameCount(seconds, sampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            double phase = frequency * (double)i / sampleRate % 1.0;
            float v = shape switch
            {
                ToneShape.Square => phase < 0.5 ? 1f : -1f,
                ToneShape.Triangle => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase),
                ToneShape.Saw => (float)(2.0 * phase - 1.0),
                _ => (float)Math.Sin(2.0 * Math.PI * phase),
            };
            samples[i] = v * amplitude;
        }
        Fade(samples, sampleRate, fadeSeconds);
        return new AudioClip(name, samples, 1, sampleRate);
    }

    /// <summary>Mono white noise, the same for the same <paramref name="seed"/>.</summary>
    public static AudioClip Noise(string name, float seconds, uint seed, float amplitude = 1f, int sampleRate = 44100, float fadeSeconds = 0f)
    {
        var samples = new float[FrameCount(seconds, sampleRate)];
        uint state = seed == 0 ? 0x6D2B79F5u : seed;
        for (int i = 0; i < samples.Length; i++)
        {
            // xorshift32: small, fast and the same on every runtime.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            samples[i] = ((state >> 8) / 8388608f - 1f) * amplitude;
        }
        Fade(samples, sampleRate, fadeSeconds);
        return new AudioClip(name, samples, 1, sampleRate);
    }

    private static int FrameCount(float seconds, int sampleRate)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip lasts a positive number of seconds.");
        }
        if (sampleRate is < 1000 or > 384000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is 1000..384000 per second.");
        }
        return Math.Max(1, (int)Math.Round(seconds * (double)sampleRate));
    }

    private static void Fade(float[] samples, int sampleRate, float fadeSeconds)
    {
        int n = Math.Min(samples.Length / 2, (int)(Math.Max(fadeSeconds, 0f) * sampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            samples[i] *= k;
            samples[samples.Length - 1 - i] *= k;
        }
    }

    private static void CheckShape(int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        }
        if (sampleRate is < 1000 or > 384000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is 1000..384000 per second.");
        }
    }

    private readonly record struct Shape(int Channels, int SampleRate, int SampleFrames)
    {
        public override string ToString() => $"{Channels} channel(s) at {SampleRate} Hz, {SampleFrames} frames";
    }

    private sealed record Made(float[] Samples, int Channels, int SampleRate);
}
