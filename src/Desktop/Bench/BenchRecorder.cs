using System.Diagnostics;
using System.Globalization;
using Searchlight.Desktop.Window;
using Searchlight.Engine;

namespace Searchlight.Desktop.Bench;

/// <summary>
/// Collects the frame times of a draw benchmark after a warm-up (shaders, meshes and glyph atlases are made in
/// the first frames): the whole frame's work, and its two parts, the update (everything but drawing) and the
/// draw (building and submitting the frame up to the buffer swap). The report goes to the log at the end of the run,
/// with the window's size.
/// </summary>
internal sealed class BenchRecorder(string kind, EngineLog log, Func<(int Width, int Height)> windowSize) : IFrameObserver
{
    public const int WarmUpFrames = 30;

    private readonly FrameTimings m_work = new();
    private readonly FrameTimings m_update = new();
    private readonly FrameTimings m_draw = new();
    private int m_frames;

    public void AfterFrame(in FrameTimes times) => Add(times.Start, times.DrawStart, times.DrawEnd, times.End);

    public void RunEnded()
    {
        var (width, height) = windowSize();
        log.Info(Report(width, height));
    }

    /// <summary>Records one frame from its <see cref="Stopwatch"/> timestamps.</summary>
    public void Add(long frameStart, long drawStart, long drawEnd, long frameEnd)
    {
        if (++m_frames <= WarmUpFrames)
        {
            return;
        }
        double work = Milliseconds(frameEnd - frameStart);
        double draw = drawEnd > drawStart ? Milliseconds(drawEnd - drawStart) : 0.0;
        m_work.Add(work);
        m_draw.Add(draw);
        m_update.Add(Math.Max(0.0, work - draw));
    }

    public string Report(int width, int height) => string.Create(CultureInfo.InvariantCulture,
        $"Bench draw ({kind}, {width} × {height}, {m_work.Count} frames after {WarmUpFrames} warm-up): " +
        $"{m_work.Summary("work per frame")}; {m_update.Summary("update")}; {m_draw.Summary("draw")}.");

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
