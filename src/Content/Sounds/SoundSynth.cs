namespace Searchlight.Content.Sounds;

/// <summary>Oscillator shapes, band-limited by summing a few harmonics so high notes stay clean.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    SoftSquare,
    Saw,
    Organ,
}

/// <summary>
/// Attack, decay to a sustain level while the note is held, then release. Attack and release follow a raised
/// cosine, so every note starts and ends at zero with no step to click on.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A plucked or struck shape: quick attack, decay to nothing.</summary>
    public static Envelope Pluck(double decay, double release = 0.03) => new(0.003, decay, 0.0, release);

    public double Length(double hold) => hold + Release;

    public double At(double t, double hold)
    {
        if (t < 0.0)
        {
            return 0.0;
        }
        double held = Held(Math.Min(t, hold));
        if (t <= hold)
        {
            return held;
        }
        double r = (t - hold) / Release;
        return r >= 1.0 ? 0.0 : held * 0.5 * (1.0 + Math.Cos(Math.PI * r));
    }

    /// <summary>The envelope sampled at every frame of a note held <paramref name="hold"/> s, its release included.</summary>
    public float[] Render(double hold)
    {
        var values = new float[SoundBuffer.ToFrames(Length(hold))];
        int attackEnd = Math.Min(values.Length, SoundBuffer.ToFrames(Attack));
        int holdEnd = Math.Min(values.Length, SoundBuffer.ToFrames(hold));
        for (int i = 0; i < Math.Min(attackEnd, holdEnd); i++)
        {
            values[i] = (float)At(i / (double)SoundBuffer.SampleRate, hold);
        }
        // Past the attack the decay is a geometric series: one multiply a frame instead of an exponential.
        double step = Math.Exp(-1.0 / (Decay * SoundBuffer.SampleRate));
        double fall = Math.Exp(-(attackEnd / (double)SoundBuffer.SampleRate - Attack) / Decay);
        for (int i = attackEnd; i < holdEnd; i++)
        {
            values[i] = (float)(Sustain + (1.0 - Sustain) * fall);
            fall *= step;
        }
        for (int i = holdEnd; i < values.Length; i++)
        {
            values[i] = (float)At(i / (double)SoundBuffer.SampleRate, hold);
        }
        return values;
    }

    private double Held(double t) =>
        t < Attack ? 0.5 * (1.0 - Math.Cos(Math.PI * t / Attack)) : Sustain + (1.0 - Sustain) * Math.Exp(-(t - Attack) / Decay);
}

/// <summary>The instruments the sound set is made of: tones, bells, noise hits, drums.</summary>
internal static class SoundSynth
{
    private const double Tau = Math.PI * 2.0;

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>
    /// A tone of <paramref name="frequency"/> Hz from <paramref name="start"/> s, held <paramref name="hold"/> s then
    /// released. It may glide exponentially to <paramref name="glideTo"/> Hz over <paramref name="glideTime"/> s and
    /// wobble by <paramref name="vibratoDepth"/> (a fraction of the frequency) at <paramref name="vibratoHz"/>.
    /// </summary>
    public static void Tone(SoundBuffer b, double start, double hold, double frequency, float gain, Wave wave, Envelope env,
        double glideTo = 0.0, double glideTime = 0.0, double vibratoHz = 0.0, double vibratoDepth = 0.0, double detuneCents = 0.0)
    {
        int first = SoundBuffer.ToFrames(start);
        var envelope = env.Render(hold);
        var table = Table(wave);
        double detune = Math.Pow(2.0, detuneCents / 1200.0);
        bool glides = glideTo > 0.0 && glideTime > 0.0;
        double glideRatio = glides ? Math.Pow(glideTo / frequency, 1.0 / (glideTime * SoundBuffer.SampleRate)) : 1.0;
        int glideFrames = glides ? SoundBuffer.ToFrames(glideTime) : 0;
        double f = frequency * detune;
        double phase = 0.0;
        for (int i = 0; i < envelope.Length; i++)
        {
            double fi = f;
            if (vibratoDepth > 0.0)
            {
                fi *= 1.0 + vibratoDepth * Lookup(s_sine, vibratoHz * i / SoundBuffer.SampleRate);
            }
            phase += fi / SoundBuffer.SampleRate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
            }
            envelope[i] *= LookupUnit(table, phase);
            if (i < glideFrames)
            {
                f *= glideRatio;
            }
        }
        b.AddAt(first, envelope, gain);
    }

    /// <summary>
    /// A struck bell or electric piano: a sine carrier whose tone is brightened by a modulator at
    /// <paramref name="ratio"/> times its frequency, with the brightness fading faster than the sound.
    /// </summary>
    public static void Bell(SoundBuffer b, double start, double frequency, double decay, float gain, double ratio = 3.5, double index = 2.0)
    {
        int first = SoundBuffer.ToFrames(start);
        int n = SoundBuffer.ToFrames(decay * 6.0);
        int tail = Math.Max(1, n / 10);
        int attack = SoundBuffer.ToFrames(0.002);
        double fall = 1.0;
        double fallStep = Math.Exp(-1.0 / (decay * SoundBuffer.SampleRate));
        double brightness = index;
        double brightnessStep = Math.Exp(-1.0 / (decay * 0.4 * SoundBuffer.SampleRate));
        double pc = 0.0;
        double pm = 0.0;
        double stepC = frequency / SoundBuffer.SampleRate;
        double stepM = frequency * ratio / SoundBuffer.SampleRate;
        var sound = new float[n];
        for (int i = 0; i < n; i++)
        {
            pc += stepC;
            pm += stepM;
            if (pc >= 1.0)
            {
                pc -= 1.0;
            }
            if (pm >= 1.0)
            {
                pm -= Math.Floor(pm);
            }
            double env = fall * Math.Min(1.0, i / (double)attack);
            if (i > n - tail)
            {
                env *= (n - i) / (double)tail;
            }
            double carrier = pc + brightness * LookupUnit(s_sine, pm) / Tau;
            sound[i] = (float)(Lookup(s_sine, carrier) * env);
            fall *= fallStep;
            brightness *= brightnessStep;
        }
        b.AddAt(first, sound, gain);
    }

    /// <summary>
    /// A burst of noise, band-limited between <paramref name="lowCut"/> and <paramref name="highCut"/> Hz, decaying
    /// with time constant <paramref name="decay"/> over <paramref name="length"/> s; the same for the same seed.
    /// </summary>
    public static void NoiseHit(SoundBuffer b, double start, double length, double decay, float gain, uint seed,
        double lowCut = 20.0, double highCut = 16000.0, double attack = 0.001)
    {
        var burst = new SoundBuffer(length, loop: false);
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < burst.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            burst.Samples[i] = (state >> 8) / 8388608f - 1f;
        }
        burst.HighPass(lowCut);
        burst.LowPass(highCut);
        int first = SoundBuffer.ToFrames(start);
        int tail = Math.Max(1, burst.Length / 8);
        for (int i = 0; i < burst.Length; i++)
        {
            double t = i / (double)SoundBuffer.SampleRate;
            double env = Math.Exp(-t / decay) * (t < attack ? 0.5 * (1.0 - Math.Cos(Math.PI * t / attack)) : 1.0);
            if (i > burst.Length - tail)
            {
                env *= (burst.Length - i) / (double)tail;
            }
            burst.Samples[i] *= (float)env;
        }
        b.AddAt(first, burst.Samples, gain);
    }

    /// <summary>A soft kick drum: a sine that drops from 140 to 48 Hz as it fades.</summary>
    public static void Kick(SoundBuffer b, double start, float gain) =>
        Tone(b, start, 0.04, 140.0, gain, Wave.Sine, new Envelope(0.002, 0.09, 0.0, 0.16), glideTo: 48.0, glideTime: 0.07);

    /// <summary>A light snare: a short tone body under band-passed noise.</summary>
    public static void Snare(SoundBuffer b, double start, float gain, uint seed)
    {
        Tone(b, start, 0.02, 190.0, gain * 0.5f, Wave.Sine, Envelope.Pluck(0.05, 0.05), glideTo: 160.0, glideTime: 0.05);
        NoiseHit(b, start, 0.22, 0.06, gain, seed, lowCut: 900.0, highCut: 7000.0);
    }

    /// <summary>A closed hi-hat or shaker: very short, high noise.</summary>
    public static void Hat(SoundBuffer b, double start, float gain, uint seed, double decay = 0.025) =>
        NoiseHit(b, start, decay * 5.0, decay, gain, seed, lowCut: 6500.0, highCut: 15000.0, attack: 0.0015);

    private const int TableSize = 4096;
    private static readonly float[] s_sine = MakeTable(Wave.Sine);
    private static readonly float[] s_triangle = MakeTable(Wave.Triangle);
    private static readonly float[] s_softSquare = MakeTable(Wave.SoftSquare);
    private static readonly float[] s_saw = MakeTable(Wave.Saw);
    private static readonly float[] s_organ = MakeTable(Wave.Organ);

    private static float[] Table(Wave wave) => wave switch
    {
        Wave.Triangle => s_triangle,
        Wave.SoftSquare => s_softSquare,
        Wave.Saw => s_saw,
        Wave.Organ => s_organ,
        _ => s_sine,
    };

    /// <summary>One cycle of the wave, read with linear interpolation at a phase of 0..1 (wrapping).</summary>
    private static float Lookup(float[] table, double phase) => LookupUnit(table, phase - Math.Floor(phase));

    /// <summary><see cref="Lookup"/> for a phase already in 0..1.</summary>
    private static float LookupUnit(float[] table, double phase)
    {
        double x = phase * TableSize;
        int i = (int)x;
        float k = (float)(x - i);
        float a = table[i & (TableSize - 1)];
        return a + (table[(i + 1) & (TableSize - 1)] - a) * k;
    }

    private static float[] MakeTable(Wave wave)
    {
        var table = new float[TableSize];
        for (int i = 0; i < TableSize; i++)
        {
            table[i] = (float)Oscillator(wave, i / (double)TableSize);
        }
        return table;
    }

    private static double Oscillator(Wave wave, double phase)
    {
        double x = Tau * phase;
        switch (wave)
        {
            case Wave.Triangle:
                return phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase;
            case Wave.SoftSquare:
                return 0.8 * (Math.Sin(x) + Math.Sin(3 * x) / 3.0 + Math.Sin(5 * x) / 5.0 + Math.Sin(7 * x) / 7.0);
            case Wave.Saw:
            {
                double sum = 0.0;
                for (int k = 1; k <= 7; k++)
                {
                    sum += Math.Sin(k * x) / k;
                }
                return 0.55 * sum;
            }
            case Wave.Organ:
                return 0.6 * (Math.Sin(x) + 0.4 * Math.Sin(2 * x) + 0.15 * Math.Sin(3 * x));
            default:
                return Math.Sin(x);
        }
    }
}
