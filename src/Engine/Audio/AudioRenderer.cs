/*
 * Adds the sound of a world's sources into a float buffer the caller supplies. Sources join the
 * world's list when enabled and leave it when disabled; Mix walks that list, keeps the unpaused
 * ones its filter accepts, and passes each voice to MixVoice, which resamples the clip by linear
 * interpolation. Output is added, never cleared, so calls with different filters can build up one
 * span. Voice positions are only read here; AudioSource.Update moves them.
 */
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>The enabled audio sources of each world, and the resampling mix of their voices.</summary>
internal static class AudioRenderer
{
    /// <summary>
    /// Keys are held weakly, so a list does not keep its world alive.
    /// </summary>
    private static readonly ConditionalWeakTable<World, List<AudioSource>> s_sources = new();

    public static List<AudioSource> SourcesOf(World world) => s_sources.GetValue(world, static _ => new List<AudioSource>());

    public static void Mix(World world, float[] buffer, int frames, int sampleRate, int outputChannels, Func<AudioSource, bool> include)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (outputChannels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(outputChannels), outputChannels, "The mix has 1 or 2 channels.");
        }
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate is positive.");
        }
        // The product is taken as long, so a huge frame count cannot wrap round and pass the
        // check.
        if (frames < 0 || (long)frames * outputChannels > buffer.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, $"The buffer holds {buffer.Length / outputChannels} frames.");
        }
        foreach (var source in SourcesOf(world))
        {
            if (!source.IsPaused && include(source))
            {
                float gain = source.Volume * (source.OutputAudioMixerGroup?.EffectiveVolume ?? 1f);
                foreach (var voice in source.Voices)
                {
                    MixVoice(voice, buffer, frames, sampleRate, outputChannels, gain * voice.VolumeScale, source.Pitch, source.Loop && !voice.IsOneShot);
                }
            }
        }
    }

    private static void MixVoice(AudioVoice voice, float[] buffer, int frames, int sampleRate, int outChannels, float gain, float pitch, bool loop)
    {
        var clip = voice.Clip;
        // A clip still being made is silent for now; its voice keeps time, so it joins in at the right place.
        if (gain == 0f || pitch <= 0f || !clip.IsReady)
        {
            // IsReady is tested last because asking starts an on-demand clip; a silent or stopped
            // voice does not trigger that work.
            return;
        }
        int clipFrames = clip.SampleFrames;
        // Clip frames per output frame: a 22050 Hz clip at pitch 1 into 44100 Hz gives 0.5.
        double step = pitch * (double)clip.SampleRate / sampleRate;
        double pos = voice.Position * clip.SampleRate;
        // Output frames left untouched while the start delay runs; a delay past this span skips
        // the loop entirely.
        int first = (int)Math.Min(frames, Math.Round(voice.Delay * sampleRate));
        for (int f = first; f < frames; f++, pos += step)
        {
            if (pos >= clipFrames)
            {
                if (!loop)
                {
                    return;
                }
                // The remainder keeps the fraction, and copes with a step longer than the clip.
                pos %= clipFrames;
            }
            int i0 = (int)pos;
            // At 99.5 in a 100-frame clip, a loop blends frame 99 with frame 0; otherwise frame 99
            // is held.
            int i1 = i0 + 1 < clipFrames ? i0 + 1 : (loop ? 0 : i0);
            float k = (float)(pos - i0);
            if (clip.Channels == 1)
            {
                float s = Interpolate(clip, i0, i1, 0, k) * gain;
                for (int c = 0; c < outChannels; c++)
                {
                    buffer[f * outChannels + c] += s;
                }
            }
            else if (outChannels == 2)
            {
                buffer[f * 2] += Interpolate(clip, i0, i1, 0, k) * gain;
                buffer[f * 2 + 1] += Interpolate(clip, i0, i1, 1, k) * gain;
            }
            else
            {
                buffer[f] += 0.5f * (Interpolate(clip, i0, i1, 0, k) + Interpolate(clip, i0, i1, 1, k)) * gain;
            }
        }
    }

    private static float Interpolate(AudioClip clip, int i0, int i1, int channel, float k)
    {
        float a = clip.GetSample(i0, channel);
        return a + (clip.GetSample(i1, channel) - a) * k;
    }
}
