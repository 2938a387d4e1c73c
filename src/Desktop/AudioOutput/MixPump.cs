namespace Searchlight.Desktop.AudioOutput;

/// <summary>
/// Renders the world's sound into a <see cref="SampleRing"/> once per frame: as many frames at
/// <see cref="SampleRate"/> as the frame's real time covers, the fraction of a sample frame carried over to the
/// next call, so over time exactly one second of sound is made per second. The sum is clipped to −1..1. What
/// does not fit in the ring (the device has stalled) is dropped. Runs on the main thread, after the frame's update.
/// </summary>
internal sealed class MixPump
{
    public const int SampleRate = Engine.AudioSource.OutputSampleRate;
    public const int Channels = 2;

    private readonly Action<float[], int> m_mix;
    private float[] m_scratch = new float[2048 * Channels];
    private double m_owedFrames;

    /// <param name="ring">Where the sound goes.</param>
    /// <param name="mix">Adds <c>frames</c> frames of interleaved stereo at <see cref="SampleRate"/> into a cleared buffer.</param>
    public MixPump(SampleRing ring, Action<float[], int> mix)
    {
        if (ring.Channels != Channels)
        {
            throw new ArgumentException($"The ring must hold {Channels} channels.", nameof(ring));
        }
        Ring = ring;
        m_mix = mix;
    }

    public SampleRing Ring { get; }

    /// <summary>Frames dropped because the ring was full.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Renders <paramref name="realDeltaSeconds"/> of sound into the ring; returns the frames rendered.</summary>
    public int Pump(double realDeltaSeconds)
    {
        if (!(realDeltaSeconds > 0.0) || !double.IsFinite(realDeltaSeconds))
        {
            return 0;
        }
        m_owedFrames += realDeltaSeconds * SampleRate;
        int frames = (int)m_owedFrames;
        m_owedFrames -= frames;
        if (frames == 0)
        {
            return 0;
        }
        if (m_scratch.Length < frames * Channels)
        {
            m_scratch = new float[frames * Channels];
        }
        var span = m_scratch.AsSpan(0, frames * Channels);
        span.Clear();
        m_mix(m_scratch, frames);
        foreach (ref float s in span)
        {
            s = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        int written = Ring.Write(span);
        DroppedFrames += frames - written;
        return frames;
    }
}
