using static Searchlight.Content.Sounds.SoundSynth;

namespace Searchlight.Content.Sounds;

/// <summary>
/// The sounds of the chase: the helicopter's rotor and the siren loop (every periodic part completes a whole
/// number of cycles in the loop, so they repeat without a seam), a shot and a crash.
/// </summary>
internal static class PursuitSounds
{
    private const double Tau = Math.PI * 2.0;

    /// <summary>Two seconds of rotor: 15 blade passes a second beating on filtered wind, a low hum and a faint turbine whine.</summary>
    public static SoundBuffer RotorHum()
    {
        const double seconds = 2.0;
        const double bladeRate = 15.0;
        var wind = new SoundBuffer(seconds, loop: true);
        uint state = 0xC0FFEEu;
        for (int i = 0; i < wind.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            wind.Samples[i] = (state >> 8) / 8388608f - 1f;
        }
        wind.LowPass(500.0);
        wind.LowPass(500.0);
        var b = new SoundBuffer(seconds, loop: true);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)SoundBuffer.SampleRate;
            // A sharp swell once per blade pass: the "whop".
            double blade = Math.Pow(0.5 + 0.5 * Math.Cos(Tau * bladeRate * t), 6.0);
            double hum = 0.55 * Math.Sin(Tau * 45.0 * t) + 0.25 * Math.Sin(Tau * 90.0 * t + 0.7);
            double whine = 0.025 * Math.Sin(Tau * 1800.0 * t) * (0.8 + 0.2 * Math.Sin(Tau * 0.5 * t));
            b.Samples[i] = (float)(wind.Samples[i] * (0.8 + 6.0 * blade) + hum * (0.55 + 0.45 * blade) + whine);
        }
        b.HighPass(25.0);
        return b;
    }

    /// <summary>Four seconds of a two-tone wail: rising and falling twice between about 600 and 1300 Hz.</summary>
    public static SoundBuffer Siren()
    {
        const double seconds = 4.0;
        const double cycle = 2.0;
        const double centre = 950.0;
        const double depth = 350.0;
        var b = new SoundBuffer(seconds, loop: true);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)SoundBuffer.SampleRate;
            // The phase is the integral of the swept frequency; its swinging part repeats every cycle.
            double phase = centre * t - depth * cycle / Tau * Math.Cos(Tau * t / cycle);
            double x = Tau * phase;
            b.Samples[i] = (float)(Math.Sin(x) + 0.3 * Math.Sin(3 * x) + 0.12 * Math.Sin(5 * x) + 0.08 * Math.Sin(2 * x));
        }
        b.LowPass(3500.0);
        return b;
    }

    /// <summary>A gunshot: a sharp crack, a low thump and a short room tail.</summary>
    public static SoundBuffer Shot()
    {
        var b = new SoundBuffer(0.7, loop: false);
        NoiseHit(b, 0.0, 0.35, 0.045, 1f, seed: 71, lowCut: 150.0, highCut: 9000.0, attack: 0.0008);
        Tone(b, 0.0, 0.02, 120.0, 0.9f, Wave.Sine, Envelope.Pluck(0.07, 0.1), glideTo: 50.0, glideTime: 0.08);
        NoiseHit(b, 0.01, 0.65, 0.16, 0.22f, seed: 72, lowCut: 80.0, highCut: 1400.0, attack: 0.01);
        return b;
    }

    /// <summary>A car crash: the impact, a deep boom, clanging metal, breaking glass and debris settling.</summary>
    public static SoundBuffer Crash()
    {
        var b = new SoundBuffer(1.8, loop: false);
        NoiseHit(b, 0.0, 0.8, 0.12, 1f, seed: 81, lowCut: 60.0, highCut: 6000.0, attack: 0.002);
        Tone(b, 0.0, 0.05, 75.0, 1f, Wave.Sine, Envelope.Pluck(0.25, 0.2), glideTo: 35.0, glideTime: 0.3);
        Bell(b, 0.005, 420.0, 0.3, 0.28f, ratio: 1.37, index: 3.0);
        Bell(b, 0.02, 731.0, 0.25, 0.22f, ratio: 2.9, index: 3.0);
        Bell(b, 0.04, 1230.0, 0.2, 0.18f, ratio: 1.37, index: 2.5);
        NoiseHit(b, 0.03, 0.6, 0.14, 0.35f, seed: 82, lowCut: 3000.0, highCut: 12000.0);
        double[] debrisAt = [0.16, 0.23, 0.31, 0.42, 0.5, 0.63, 0.78, 0.95];
        double[] debrisHz = [3100, 2600, 4200, 2900, 3700, 2500, 3300, 4000];
        for (int i = 0; i < debrisAt.Length; i++)
        {
            Bell(b, debrisAt[i], debrisHz[i], 0.03, 0.12f * (1f - i / 10f), ratio: 2.76, index: 1.5);
        }
        NoiseHit(b, 0.25, 1.2, 0.35, 0.12f, seed: 83, lowCut: 200.0, highCut: 2500.0, attack: 0.05);
        return b;
    }

    /// <summary>The escape warning's tick: two short urgent beeps, a fifth apart.</summary>
    public static SoundBuffer EscapeWarning()
    {
        var b = new SoundBuffer(0.32, loop: false);
        Tone(b, 0.0, 0.07, 1318.5, 0.8f, Wave.SoftSquare, Envelope.Pluck(0.08, 0.02));
        Tone(b, 0.12, 0.09, 1975.5, 0.8f, Wave.SoftSquare, Envelope.Pluck(0.1, 0.03));
        b.LowPass(6000.0);
        return b;
    }

    /// <summary>A hit on the suspect: a dull body thud and a falling grunt of a tone.</summary>
    public static SoundBuffer Hit()
    {
        var b = new SoundBuffer(0.6, loop: false);
        NoiseHit(b, 0.0, 0.2, 0.05, 0.9f, seed: 91, lowCut: 60.0, highCut: 1200.0, attack: 0.001);
        Tone(b, 0.0, 0.04, 160.0, 0.8f, Wave.Sine, Envelope.Pluck(0.18, 0.1), glideTo: 60.0, glideTime: 0.2);
        Bell(b, 0.02, 880.0, 0.25, 0.12f, ratio: 1.5, index: 1.0);
        return b;
    }

    /// <summary>A miss: the bullet sparks off the road and whines away.</summary>
    public static SoundBuffer Ricochet()
    {
        var b = new SoundBuffer(0.55, loop: false);
        NoiseHit(b, 0.0, 0.08, 0.02, 0.7f, seed: 93, lowCut: 2500.0, highCut: 11000.0, attack: 0.0005);
        Tone(b, 0.01, 0.3, 2600.0, 0.35f, Wave.Sine, Envelope.Pluck(0.35, 0.08), glideTo: 1400.0, glideTime: 0.4);
        return b;
    }
}
