using System.Diagnostics;
using System.Globalization;

namespace Searchlight.Desktop.Bench;

/// <summary>
/// The work time of every frame of a run (update and drawing up to and including the buffer swap, never the wait
/// for the frame-rate cap), summed up at exit with what the city holds. The first <see cref="WarmUpFrames"/>
/// frames make shaders, meshes and glyph atlases and are left out when the run is longer than that.
/// </summary>
internal sealed class RunStats
{
    public const int WarmUpFrames = 30;

    private readonly FrameTimings m_all = new();
    private readonly FrameTimings m_afterWarmUp = new();

    public int Frames => m_all.Count;

    /// <summary>Records one frame's work between two <see cref="Stopwatch"/> timestamps.</summary>
    public void Add(long workStart, long workEnd)
    {
        double milliseconds = (workEnd - workStart) * 1000.0 / Stopwatch.Frequency;
        m_all.Add(milliseconds);
        if (m_all.Count > WarmUpFrames)
        {
            m_afterWarmUp.Add(milliseconds);
        }
    }

    /// <summary>The frames the summary is taken over: those after the warm-up, or all of a short run.</summary>
    public FrameTimings Measured => m_afterWarmUp.Count > 0 ? m_afterWarmUp : m_all;

    /// <summary>The exit line, with the counts taken from the world as it is now.</summary>
    public string Report(CityCounts counts) => Format(Measured.Mean, Measured.Percentile(0.99), counts);

    /// <summary>"frame work: mean 5.2 ms, p99 9.8 ms; traffic 72, buildings 340".</summary>
    public static string Format(double meanMilliseconds, double p99Milliseconds, CityCounts counts) =>
        string.Create(CultureInfo.InvariantCulture,
            $"frame work: mean {meanMilliseconds:0.0} ms, p99 {p99Milliseconds:0.0} ms; traffic {counts.Traffic}, buildings {counts.Buildings}");
}
