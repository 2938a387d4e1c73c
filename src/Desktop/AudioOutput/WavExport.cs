using System.Text;
using Searchlight.Engine;

namespace Searchlight.Desktop.AudioOutput;

/// <summary>Writes clips as 16-bit PCM WAV files (RIFF), one per clip, named after it.</summary>
internal static class WavExport
{
    /// <summary>Writes every clip into <paramref name="directory"/> (made if missing) and prints one line per file: name, seconds, peak.</summary>
    public static void ExportAll(IEnumerable<AudioClip> clips, string directory, TextWriter output)
    {
        Directory.CreateDirectory(directory);
        foreach (var clip in clips)
        {
            string path = Path.Combine(directory, clip.Name + ".wav");
            Write(clip, path);
            float peak = 0f;
            foreach (float s in clip.Samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            output.WriteLine($"{path}: {clip.Length:0.000} s, peak {Decibels.FromLinear(peak):0.0} dBFS");
        }
    }

    /// <summary>Writes one clip; samples are clamped to −1..1 and rounded to 16 bits.</summary>
    public static void Write(AudioClip clip, string path)
    {
        const int bitsPerSample = 16;
        int blockAlign = clip.Channels * bitsPerSample / 8;
        int dataBytes = clip.Samples.Length * 2;
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bitsPerSample);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in clip.Samples)
        {
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }
}
