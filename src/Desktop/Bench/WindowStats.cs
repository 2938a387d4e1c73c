using HVCore;
using Searchlight.Desktop.Drawing;
using Searchlight.Desktop.Window;
using Searchlight.Engine;

namespace Searchlight.Desktop.Bench;

/// <summary>
/// The window's --stats: every frame's work time, notes on where each slow frame went, and the camera path for
/// the yardstick; at the end the frame work line and the yardstick line on the output, then the frame and drawing
/// phases and the slowest frames in the log, of the whole run, of the run from the first stage's start on (the
/// start screen's first city frames left out), and of play alone: the frames while a stage runs, from its start to
/// its win or loss, without the result and start screens and the stage changes between. The drawing sums start
/// again after the warm-up frames.
/// </summary>
internal sealed class WindowStats : IFrameObserver
{
    private readonly World m_world;
    private readonly DrawProfile m_drawing;
    private readonly TextWriter m_output;
    private readonly double m_tickMilliseconds;
    private readonly RunStats m_stats = new();
    private readonly SlowFrameNotes m_slowNotes = new();
    private readonly RaylibYardstick m_yardstick = new();
    private CityCounts m_counts;
    private string? m_yardstickLine;
    private int m_firstStageFrame;
    // Frames (numbered from 1) of each stage played, from its start to its end; the last is open while it runs.
    private readonly List<(int First, int Last)> m_play = new();

    public WindowStats(World world, DrawProfile drawing, TextWriter output, double tickMilliseconds)
    {
        m_world = world;
        m_drawing = drawing;
        m_output = output;
        m_tickMilliseconds = tickMilliseconds;
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.StageComplete += OnStageEnded;
        GameplayEvents.GameOver += OnStageEnded;
    }

    public void AfterFrame(in FrameTimes times)
    {
        double work = m_stats.Add(times.Start, times.End);
        m_slowNotes.AfterFrame(m_stats, work, m_tickMilliseconds, m_world.Profile, m_drawing);
        if (m_stats.Frames > RunStats.WarmUpFrames)
        {
            m_yardstick.Record();
        }
        if (m_stats.Frames == RunStats.WarmUpFrames)
        {
            m_drawing.Reset();
            m_slowNotes.AfterDrawingReset(m_drawing);
        }
    }

    public void RunEnding(bool stopped)
    {
        m_counts = CityCounts.Of(m_world);
        // Not after Ctrl+C: whoever stopped the run wants it over, not several more seconds of drawing.
        m_yardstickLine = stopped ? null : m_yardstick.Measure(m_world, m_stats.Measured.Mean);
    }

    public void RunEnded()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.StageComplete -= OnStageEnded;
        GameplayEvents.GameOver -= OnStageEnded;
        m_output.WriteLine(m_stats.Report(m_counts));
        if (m_yardstickLine != null)
        {
            m_output.WriteLine(m_yardstickLine);
        }
        m_world.Log.Info($"Frame phases, mean per frame: {m_world.Profile.Describe()}.");
        m_world.Log.Info($"Drawing phases, mean per frame: {m_drawing.Describe()}.");
        m_world.Log.Info($"Frame work: {m_stats.SlowFrames(m_tickMilliseconds, 12)}.");
        m_world.Log.Info($"Frame work: {m_stats.GarbageReport()}.");
        if (m_firstStageFrame > 0)
        {
            m_world.Log.Info($"Frame work from the first stage's start (frame #{m_firstStageFrame}) on: {m_stats.SlowFrames(m_tickMilliseconds, 12, m_firstStageFrame)}.");
            var stages = string.Join(", ", m_play.Select(p => p.Last == int.MaxValue ? $"#{p.First}–" : $"#{p.First}–#{p.Last}"));
            m_world.Log.Info($"Frame work in play (stages at frames {stages}): {m_stats.SlowFrames(m_tickMilliseconds, 12, InPlay)}.");
        }
    }

    private bool InPlay(int frame) => m_play.Exists(p => frame >= p.First && frame <= p.Last);

    // The frame being run now is the next one to be added.
    private int FrameNow => m_stats.Frames + 1;

    private void OnGameStarted()
    {
        if (m_firstStageFrame == 0)
        {
            m_firstStageFrame = FrameNow;
        }
        if (m_play.Count == 0 || m_play[^1].Last != int.MaxValue)
        {
            m_play.Add((FrameNow, int.MaxValue));
        }
    }

    private void OnStageEnded()
    {
        if (m_play.Count > 0 && m_play[^1].Last == int.MaxValue)
        {
            m_play[^1] = m_play[^1] with { Last = FrameNow };
        }
    }
}
