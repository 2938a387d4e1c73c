using System.Diagnostics;
using System.Globalization;

namespace Searchlight.Desktop.Bench;

/// <summary>
/// The work time of every frame of a run (update and drawing up to and including the buffer swap, never the wait
/// for the frame-rate cap), summed up at exit with what the city holds. The first <see cref="WarmUpFrames"/>
/// frames make shaders, meshes and glyph atlases and are left out when the run is longer than that. The bytes the
/// main thread allocated from one frame to the next are kept too, the garbage of the frame.
/// </summary>
internal sealed class RunStats
{
    public const int WarmUpFrames = 30;

    private readonly FrameTimings m_all = new();
    private readonly FrameTimings m_afterWarmUp = new();
    private readonly Dictionary<int, string> m_breakdowns = new();
    private readonly List<long> m_garbage = new();
    private long m_allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

    public int Frames => m_all.Count;

    /// <summary>Records one frame's work between two <see cref="Stopwatch"/> timestamps; returns it in milliseconds.</summary>
    public double Add(long workStart, long workEnd)
    {
        double milliseconds = (workEnd - workStart) * 1000.0 / Stopwatch.Frequency;
        m_all.Add(milliseconds);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (m_all.Count > WarmUpFrames)
        {
            m_afterWarmUp.Add(milliseconds);
            m_garbage.Add(allocated - m_allocatedBefore);
        }
        m_allocatedBefore = allocated;
        return milliseconds;
    }

    /// <summary>Notes where the last frame added went ("Scenes 55.4, Gather 92.1"), shown with it if it is among the slowest.</summary>
    public void NoteBreakdown(string phases)
    {
        if (m_all.Count > 0 && phases.Length > 0)
        {
            m_breakdowns[m_all.Count - 1] = phases;
        }
    }

    /// <summary>The frames the summary is taken over: those after the warm-up, or all of a short run.</summary>
    public FrameTimings Measured => m_afterWarmUp.Count > 0 ? m_afterWarmUp : m_all;

    /// <summary>The exit line, with the counts taken from the world as it is now.</summary>
    public string Report(CityCounts counts) => Format(Measured.Mean, Measured.Percentile(0.99), counts);

    /// <summary>
    /// Where the slow frames are: how many measured frames took longer than <paramref name="milliseconds"/>, and
    /// the numbers (counted from 1, warm-up included) and times of the <paramref name="count"/> slowest, each with
    /// the breakdown noted for it. With <paramref name="fromFrame"/> (counted from 1), only that frame and later ones.
    /// </summary>
    public string SlowFrames(double milliseconds, int count, int fromFrame = 1) =>
        SlowFrames(milliseconds, count, frame => frame >= fromFrame);

    /// <summary>As <see cref="SlowFrames(double, int, int)"/>, over the frames (numbered from 1) that <paramref name="include"/> takes.</summary>
    public string SlowFrames(double milliseconds, int count, Func<int, bool> include)
    {
        var samples = m_all.Samples;
        var measured = Enumerable.Range(0, samples.Count)
            .Where(i => (m_afterWarmUp.Count == 0 || i >= WarmUpFrames) && include(i + 1)).ToList();
        int over = measured.Count(i => samples[i] > milliseconds);
        var slowest = measured.OrderByDescending(i => samples[i]).ThenBy(i => i).Take(count)
            .Select(i => string.Create(CultureInfo.InvariantCulture, $"#{i + 1} {samples[i]:0.0} ms")
                + (m_breakdowns.TryGetValue(i, out var phases) ? $" ({phases})" : ""));
        return string.Create(CultureInfo.InvariantCulture,
            $"{over} of {measured.Count} frames over {milliseconds:0.0} ms; slowest: {string.Join(", ", slowest)}");
    }

    /// <summary>
    /// "garbage on the main thread after the warm-up: median 0 B, mean 1,234 B per frame over 870 frames": the median
    /// is steady play, the mean carries the stage loads.
    /// </summary>
    public string GarbageReport()
    {
        if (m_garbage.Count == 0)
        {
            return "garbage: no frames after the warm-up";
        }
        var sorted = m_garbage.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"garbage on the main thread after the warm-up: median {sorted[sorted.Length / 2]:N0} B, mean {m_garbage.Average():N0} B per frame over {m_garbage.Count} frames");
    }

    /// <summary>"frame work: mean 5.2 ms, p99 9.8 ms; traffic 72, buildings 340".</summary>
    public static string Format(double meanMilliseconds, double p99Milliseconds, CityCounts counts) =>
        string.Create(CultureInfo.InvariantCulture,
            $"frame work: mean {meanMilliseconds:0.0} ms, p99 {p99Milliseconds:0.0} ms; traffic {counts.Traffic}, buildings {counts.Buildings}");
}
