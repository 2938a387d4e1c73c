using Searchlight.Desktop.Drawing;
using Searchlight.Desktop.Window;
using Searchlight.Engine;

namespace Searchlight.Desktop.Bench;

/// <summary>
/// The window's --stats: every frame's work time, notes on where each slow frame went, and the camera path for
/// the yardstick; at the end the frame work line and the yardstick line on the output, then the frame and drawing
/// phases and the slowest frames in the log. The drawing sums start again after the warm-up frames.
/// </summary>
internal sealed class WindowStats(World world, DrawProfile drawing, TextWriter output, double tickMilliseconds) : IFrameObserver
{
    private readonly RunStats m_stats = new();
    private readonly SlowFrameNotes m_slowNotes = new();
    private readonly RaylibYardstick m_yardstick = new();
    private CityCounts m_counts;
    private string? m_yardstickLine;

    public void AfterFrame(in FrameTimes times)
    {
        double work = m_stats.Add(times.Start, times.End);
        m_slowNotes.AfterFrame(m_stats, work, tickMilliseconds, world.Profile, drawing);
        if (m_stats.Frames > RunStats.WarmUpFrames)
        {
            m_yardstick.Record();
        }
        if (m_stats.Frames == RunStats.WarmUpFrames)
        {
            drawing.Reset();
            m_slowNotes.AfterDrawingReset(drawing);
        }
    }

    public void RunEnding(bool stopped)
    {
        m_counts = CityCounts.Of(world);
        // Not after Ctrl+C: whoever stopped the run wants it over, not several more seconds of drawing.
        m_yardstickLine = stopped ? null : m_yardstick.Measure(world, m_stats.Measured.Mean);
    }

    public void RunEnded()
    {
        output.WriteLine(m_stats.Report(m_counts));
        if (m_yardstickLine != null)
        {
            output.WriteLine(m_yardstickLine);
        }
        world.Log.Info($"Frame phases, mean per frame: {world.Profile.Describe()}.");
        world.Log.Info($"Drawing phases, mean per frame: {drawing.Describe()}.");
        world.Log.Info($"Frame work: {m_stats.SlowFrames(tickMilliseconds, 12)}.");
    }
}
