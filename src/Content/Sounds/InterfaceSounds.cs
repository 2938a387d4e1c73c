using static Searchlight.Content.Sounds.SoundSynth;

namespace Searchlight.Content.Sounds;

/// <summary>The short sounds of the interface: buttons, rewards, coin tallies. Bright, quick and in C major.</summary>
internal static class InterfaceSounds
{
    public static SoundBuffer Example()
    {
        var b = new SoundBuffer(0.2, loop: false);
        Tone(b, 0.0, 0.02, Midi(76), 0.8f, Wave.Sine, Envelope.Pluck(0.05));
        return b;
    }

    /// <summary>Two notes up a fifth: yes.</summary>
    public static SoundBuffer ButtonPositive()
    {
        var b = new SoundBuffer(0.26, loop: false);
        Tone(b, 0.0, 0.03, Midi(81), 0.6f, Wave.Organ, Envelope.Pluck(0.05));
        Tone(b, 0.055, 0.04, Midi(88), 0.7f, Wave.Organ, Envelope.Pluck(0.08));
        Bell(b, 0.055, Midi(100), 0.04, 0.12f, ratio: 2.0, index: 0.8);
        return b;
    }

    /// <summary>Two softer notes down a fourth: no, or back.</summary>
    public static SoundBuffer ButtonNegative()
    {
        var b = new SoundBuffer(0.32, loop: false);
        Tone(b, 0.0, 0.04, Midi(72), 0.6f, Wave.Triangle, Envelope.Pluck(0.07), glideTo: Midi(71.5), glideTime: 0.05);
        Tone(b, 0.075, 0.05, Midi(67), 0.7f, Wave.Triangle, Envelope.Pluck(0.1), glideTo: Midi(66.5), glideTime: 0.1);
        b.LowPass(4500.0);
        return b;
    }

    /// <summary>The click every pressed control makes: a tiny falling tick.</summary>
    public static SoundBuffer AutoButton()
    {
        var b = new SoundBuffer(0.07, loop: false);
        Tone(b, 0.0, 0.004, 1250.0, 0.8f, Wave.Sine, new Envelope(0.0015, 0.012, 0.0, 0.02), glideTo: 1000.0, glideTime: 0.03);
        NoiseHit(b, 0.0, 0.02, 0.004, 0.08f, seed: 11, lowCut: 3000.0, highCut: 9000.0);
        return b;
    }

    /// <summary>A quick rising arpeggio to a sparkle: something got better.</summary>
    public static SoundBuffer UpgradeButton()
    {
        var b = new SoundBuffer(0.75, loop: false);
        double[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            Bell(b, i * 0.045, Midi(notes[i]), 0.09 + 0.03 * i, 0.5f, ratio: 2.0, index: 1.2);
        }
        Bell(b, 0.18, Midi(91), 0.08, 0.2f, ratio: 3.0, index: 1.0);
        return b;
    }

    /// <summary>A few syllables of murmured radio talk.</summary>
    public static SoundBuffer Talk()
    {
        var b = new SoundBuffer(0.42, loop: false);
        double[] pitches = [310, 370, 290, 345];
        double[] holds = [0.045, 0.06, 0.04, 0.07];
        double at = 0.0;
        for (int i = 0; i < pitches.Length; i++)
        {
            Tone(b, at, holds[i], pitches[i], 0.5f, Wave.SoftSquare, new Envelope(0.01, 0.035, 0.2, 0.03),
                glideTo: pitches[i] * (i % 2 == 0 ? 1.12 : 0.9), glideTime: holds[i], vibratoHz: 7.0, vibratoDepth: 0.02);
            at += holds[i] + 0.045;
        }
        b.LowPass(2200.0);
        b.HighPass(180.0);
        return b;
    }

    /// <summary>A short fanfare that lands on a bright chord.</summary>
    public static SoundBuffer NewRecord()
    {
        var b = new SoundBuffer(1.3, loop: false);
        double[] run = [67, 72, 76];
        for (int i = 0; i < run.Length; i++)
        {
            Tone(b, i * 0.08, 0.05, Midi(run[i]), 0.45f, Wave.Organ, Envelope.Pluck(0.09));
        }
        foreach (double n in new double[] { 72, 76, 79, 84 })
        {
            Tone(b, 0.24, 0.45, Midi(n), 0.22f, Wave.Organ, new Envelope(0.01, 0.3, 0.45, 0.35), vibratoHz: 5.5, vibratoDepth: 0.004);
            Bell(b, 0.24, Midi(n + 12), 0.18, 0.12f, ratio: 2.0, index: 1.0);
        }
        return b;
    }

    /// <summary>Two coin pings.</summary>
    public static SoundBuffer PrizeBoxCoins()
    {
        var b = new SoundBuffer(0.5, loop: false);
        Bell(b, 0.0, Midi(95), 0.07, 0.6f, ratio: 1.41, index: 1.5);
        Bell(b, 0.07, Midi(100), 0.1, 0.7f, ratio: 1.41, index: 1.5);
        return b;
    }

    /// <summary>A cascade of rising pings with a shimmer: the best prize.</summary>
    public static SoundBuffer PrizeBoxTopReward()
    {
        var b = new SoundBuffer(1.1, loop: false);
        double[] notes = [84, 86, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            Bell(b, i * 0.055, Midi(notes[i]), 0.12 + 0.02 * i, 0.45f, ratio: 2.0, index: 1.3);
        }
        NoiseHit(b, 0.05, 0.7, 0.22, 0.06f, seed: 23, lowCut: 7000.0, highCut: 14000.0, attack: 0.08);
        Tone(b, 0.27, 0.3, Midi(72), 0.18f, Wave.Organ, new Envelope(0.02, 0.25, 0.4, 0.3));
        return b;
    }

    /// <summary>A metallic click, two key-ring pings and a soft clunk.</summary>
    public static SoundBuffer PrizeBoxKeyUnlocked()
    {
        var b = new SoundBuffer(0.6, loop: false);
        NoiseHit(b, 0.0, 0.05, 0.008, 0.5f, seed: 37, lowCut: 2000.0, highCut: 9000.0);
        Bell(b, 0.01, 1400.0, 0.06, 0.35f, ratio: 2.76, index: 1.8);
        Bell(b, 0.06, 2100.0, 0.07, 0.3f, ratio: 2.76, index: 1.8);
        Tone(b, 0.12, 0.02, 180.0, 0.6f, Wave.Triangle, Envelope.Pluck(0.05), glideTo: 140.0, glideTime: 0.05);
        Bell(b, 0.16, Midi(84), 0.12, 0.3f, ratio: 2.0, index: 1.0);
        return b;
    }

    /// <summary>A struck major chord, lightly strummed.</summary>
    public static SoundBuffer ProgressRewardTargetHit()
    {
        var b = new SoundBuffer(1.0, loop: false);
        double[] chord = [84, 88, 91];
        for (int i = 0; i < chord.Length; i++)
        {
            Bell(b, i * 0.018, Midi(chord[i]), 0.16, 0.45f, ratio: 2.0, index: 1.1);
        }
        Tone(b, 0.0, 0.2, Midi(72), 0.2f, Wave.Sine, new Envelope(0.01, 0.2, 0.3, 0.25));
        return b;
    }

    /// <summary>The tick of a coin counter going up; short enough to repeat quickly.</summary>
    public static SoundBuffer CoinWidgetTallyUp()
    {
        var b = new SoundBuffer(0.09, loop: false);
        Bell(b, 0.0, Midi(91), 0.014, 0.8f, ratio: 2.0, index: 0.8);
        return b;
    }

    /// <summary>The tick of a coin counter going down: lower and falling.</summary>
    public static SoundBuffer CoinWidgetTallyDown()
    {
        var b = new SoundBuffer(0.09, loop: false);
        Tone(b, 0.0, 0.006, Midi(84), 0.8f, Wave.Sine, Envelope.Pluck(0.016, 0.02), glideTo: Midi(80), glideTime: 0.03);
        return b;
    }
}
