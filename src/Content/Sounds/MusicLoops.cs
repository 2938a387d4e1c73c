using static Searchlight.Content.Sounds.SoundSynth;

namespace Searchlight.Content.Sounds;

/// <summary>
/// The two music loops. Both are rendered into circular buffers of a whole number of bars whose beats fall on
/// whole samples, so each note's tail that crosses the end rings on at the start and the loop has no seam.
/// </summary>
internal static class MusicLoops
{
    private const double MainBeat = 0.5;
    private const double MenuBeat = 60.0 / 90.0;
    private const int Bars = 8;

    /// <summary>How long the pursuit loop lasts, known before it is rendered.</summary>
    public const double MainSeconds = MainBeat * 4 * Bars;

    /// <summary>How long the menu loop lasts, known before it is rendered.</summary>
    public const double MenuSeconds = MenuBeat * 4 * Bars;

    /// <summary>The pursuit: 120 beats a minute in A minor, eight bars, drums, pulsing bass, a pad and, in the second half, a bell arpeggio.</summary>
    public static SoundBuffer Main()
    {
        const double beat = MainBeat;
        const double bar = beat * 4;
        const int bars = Bars;
        double[] bass = [45, 41, 36, 43, 45, 41, 43, 40];
        double[][] chords =
        [
            [57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62],
            [57, 60, 64], [53, 57, 60], [55, 59, 62], [56, 59, 64],
        ];
        int[] bassSteps = [0, 0, 12, 0, 0, 7, 12, 0];

        var drums = new SoundBuffer(bar * bars, loop: true);
        var low = new SoundBuffer(bar * bars, loop: true);
        var pad = new SoundBuffer(bar * bars, loop: true);
        var lead = new SoundBuffer(bar * bars, loop: true);
        uint seed = 101;
        for (int b = 0; b < bars; b++)
        {
            double t0 = b * bar;
            for (int e = 0; e < 8; e++)
            {
                double t = t0 + e * beat / 2;
                if (e is 0 or 4 || (e == 7 && b % 4 == 3))
                {
                    Kick(drums, t, 0.9f);
                }
                if (e is 2 or 6)
                {
                    Snare(drums, t, 0.32f, seed++);
                }
                Hat(drums, t, e % 2 == 1 ? 0.14f : 0.07f, seed++);
                float accent = e % 4 == 0 ? 0.55f : 0.42f;
                Tone(low, t, beat / 2 * 0.7, Midi(bass[b] + bassSteps[e]), accent, Wave.Triangle, new Envelope(0.004, 0.12, 0.45, 0.04));
                Tone(low, t, beat / 2 * 0.7, Midi(bass[b] + bassSteps[e] - 12), accent * 0.5f, Wave.Sine, new Envelope(0.004, 0.12, 0.45, 0.04));
            }
            foreach (double n in chords[b])
            {
                Tone(pad, t0, bar - 0.2, Midi(n), 0.1f, Wave.Saw, new Envelope(0.25, 0.8, 0.7, 0.45), detuneCents: -6);
                Tone(pad, t0, bar - 0.2, Midi(n), 0.1f, Wave.Saw, new Envelope(0.25, 0.8, 0.7, 0.45), detuneCents: 6);
            }
            if (b >= 4)
            {
                int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
                for (int s = 0; s < 8; s++)
                {
                    Bell(lead, t0 + s * beat / 2, Midi(chords[b][order[s]] + 12), 0.09, 0.16f, ratio: 2.0, index: 1.1);
                }
            }
        }
        low.LowPass(1400.0);
        pad.LowPass(1100.0);
        var mix = new SoundBuffer(bar * bars, loop: true);
        mix.Mix(drums);
        mix.Mix(low);
        mix.Mix(pad);
        mix.Mix(lead);
        mix.HighPass(30.0);
        return mix;
    }

    /// <summary>The menus: 90 beats a minute in C major, eight bars, a warm pad, a soft bass and a gentle electric-piano arpeggio.</summary>
    public static SoundBuffer Menu()
    {
        const double beat = MenuBeat;
        const double bar = beat * 4;
        const int bars = Bars;
        double[] bass = [48, 45, 41, 43, 48, 45, 41, 43];
        double[][] chords =
        [
            [52, 55, 59, 62], [52, 55, 57, 60], [53, 57, 60, 64], [50, 55, 59, 64],
            [52, 55, 59, 62], [52, 55, 57, 60], [53, 57, 60, 64], [50, 55, 59, 62],
        ];
        int[] arp = [0, 2, 1, 3, 2, 1, 3, 2];

        var pad = new SoundBuffer(bar * bars, loop: true);
        var low = new SoundBuffer(bar * bars, loop: true);
        var keys = new SoundBuffer(bar * bars, loop: true);
        var shaker = new SoundBuffer(bar * bars, loop: true);
        uint seed = 501;
        for (int b = 0; b < bars; b++)
        {
            double t0 = b * bar;
            foreach (double n in chords[b])
            {
                Tone(pad, t0, bar - 0.3, Midi(n), 0.09f, Wave.Organ, new Envelope(0.6, 1.2, 0.75, 0.8), vibratoHz: 0.3, vibratoDepth: 0.002);
            }
            Tone(low, t0, beat * 1.4, Midi(bass[b] - 12), 0.4f, Wave.Sine, new Envelope(0.01, 0.6, 0.6, 0.2));
            Tone(low, t0 + beat * 2, beat * 0.9, Midi(bass[b] - 12 + (b % 2 == 0 ? 7 : 12)), 0.3f, Wave.Sine, new Envelope(0.01, 0.5, 0.6, 0.2));
            for (int s = 0; s < 8; s++)
            {
                double note = chords[b][arp[s]] + 12 + (b >= 4 && s == 7 ? 12 : 0);
                Bell(keys, t0 + s * beat / 2, Midi(note), 0.28, s % 2 == 0 ? 0.14f : 0.1f, ratio: 1.0, index: 1.4);
                Hat(shaker, t0 + s * beat / 2, s % 2 == 1 ? 0.05f : 0.025f, seed++, decay: 0.035);
            }
        }
        pad.LowPass(1500.0);
        var mix = new SoundBuffer(bar * bars, loop: true);
        mix.Mix(pad);
        mix.Mix(low);
        mix.Mix(keys);
        mix.Mix(shaker);
        mix.HighPass(30.0);
        return mix;
    }
}
