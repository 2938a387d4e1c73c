namespace Searchlight.Desktop.AudioOutput;

/// <summary>
/// A fixed ring of interleaved sample frames between the frame loop, which writes each frame's sound, and the
/// sound device's stream, which reads it in blocks. Single-threaded: both sides run on the main thread.
/// </summary>
internal sealed class SampleRing
{
    private readonly float[] m_samples;
    private int m_readFrame;

    public SampleRing(int capacityFrames, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        Channels = channels;
        CapacityFrames = capacityFrames;
        m_samples = new float[capacityFrames * channels];
    }

    public int Channels { get; }
    public int CapacityFrames { get; }

    /// <summary>Frames written and not yet read.</summary>
    public int CountFrames { get; private set; }

    public int FreeFrames => CapacityFrames - CountFrames;

    /// <summary>Appends up to <see cref="FreeFrames"/> frames of <paramref name="frames"/>; returns how many went in (the rest are dropped).</summary>
    public int Write(ReadOnlySpan<float> frames)
    {
        int count = Math.Min(frames.Length / Channels, FreeFrames);
        int writeFrame = (m_readFrame + CountFrames) % CapacityFrames;
        int first = Math.Min(count, CapacityFrames - writeFrame);
        frames[..(first * Channels)].CopyTo(m_samples.AsSpan(writeFrame * Channels));
        frames.Slice(first * Channels, (count - first) * Channels).CopyTo(m_samples);
        CountFrames += count;
        return count;
    }

    /// <summary>Takes up to the frames <paramref name="target"/> holds; returns how many were read. The rest of the target is left as it was.</summary>
    public int Read(Span<float> target)
    {
        int count = Math.Min(target.Length / Channels, CountFrames);
        int first = Math.Min(count, CapacityFrames - m_readFrame);
        m_samples.AsSpan(m_readFrame * Channels, first * Channels).CopyTo(target);
        m_samples.AsSpan(0, (count - first) * Channels).CopyTo(target[(first * Channels)..]);
        m_readFrame = (m_readFrame + count) % CapacityFrames;
        CountFrames -= count;
        return count;
    }
}
