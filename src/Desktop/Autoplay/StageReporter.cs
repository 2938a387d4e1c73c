using System.Diagnostics;
using System.Globalization;
using HVCore;
using Searchlight.Engine;

namespace Searchlight.Desktop.Autoplay;

/// <summary>
/// Writes one line per completed stage — where progress stood before and after, and the game and real time the
/// stage took since the previous one ended (or since the game began) — and counts the stages.
/// </summary>
public sealed class StageReporter : IDisposable
{
    private readonly World m_world;
    private readonly TextWriter m_output;
    private readonly Stopwatch m_real = Stopwatch.StartNew();
    private double m_gameTimeAtLastEnd;
    private (int Level, int Stage) m_from;

    public StageReporter(World world, TextWriter output)
    {
        m_world = world;
        m_output = output;
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.StageComplete += OnStageComplete;
    }

    public int StagesCompleted { get; private set; }

    public void Dispose()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.StageComplete -= OnStageComplete;
    }

    /// <summary>The line for one stage, e.g. "stage complete: level 0 stage 0 -> level 0 stage 1, game time 41.3 s, real time 0.21 s".</summary>
    public static string Line((int Level, int Stage) from, (int Level, int Stage) to, double gameSeconds, double realSeconds) =>
        string.Format(CultureInfo.InvariantCulture, "stage complete: level {0} stage {1} -> level {2} stage {3}, game time {4:0.0} s, real time {5:0.00} s",
            from.Level, from.Stage, to.Level, to.Stage, gameSeconds, realSeconds);

    private (int, int) Progress()
    {
        var progress = Canopy.Instance.GameCore?.ProgressManager;
        return (progress?.GetCurrentLevel() ?? 0, progress?.GetCurrentStage() ?? 0);
    }

    private void OnGameStarted()
    {
        if (World.CurrentOrNull == m_world)
        {
            m_from = Progress();
        }
    }

    private void OnStageComplete()
    {
        if (World.CurrentOrNull != m_world)
        {
            return;
        }
        double now = m_world.Clock.SinceStart;
        m_output.WriteLine(Line(m_from, Progress(), now - m_gameTimeAtLastEnd, m_real.Elapsed.TotalSeconds));
        m_output.Flush();
        m_gameTimeAtLastEnd = now;
        m_real.Restart();
        StagesCompleted++;
    }
}
