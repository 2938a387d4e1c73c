using System.Diagnostics;
using System.Globalization;
using HVCore;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Desktop.Autoplay;

/// <summary>
/// Writes one line per completed stage — where progress stood before and after, and the game and real time the
/// stage took since the previous one ended — and counts the stages. The boot, up to the start screen's first frame,
/// gets a line of its own, so the first stage is timed like the others: from a start screen over its built city.
/// </summary>
public sealed class StageReporter : IDisposable
{
    private readonly World m_world;
    private readonly TextWriter m_output;
    private readonly Stopwatch m_real = Stopwatch.StartNew();
    private double m_gameTimeAtLastEnd;
    private (int Level, int Stage) m_from;
    private bool m_startScreenFramed;
    private bool m_booted;

    public StageReporter(World world, TextWriter output)
    {
        m_world = world;
        m_output = output;
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.StageComplete += OnStageComplete;
        OfflineEarningsPopUp.EarningsCollected += OnOfflineEarnings;
    }

    public int StagesCompleted { get; private set; }

    public void Dispose()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.StageComplete -= OnStageComplete;
        OfflineEarningsPopUp.EarningsCollected -= OnOfflineEarnings;
    }

    /// <summary>The line for a payment of offline earnings, e.g. "offline earnings: paid 600 coins for 3600 s away".</summary>
    public static string OfflineLine(int coins, int secondsAway) =>
        string.Format(CultureInfo.InvariantCulture, "offline earnings: paid {0} coins for {1} s away", coins, secondsAway);

    private void OnOfflineEarnings(int coins, int secondsAway)
    {
        m_output.WriteLine(OfflineLine(coins, secondsAway));
        m_output.Flush();
    }

    /// <summary>The line for the boot, e.g. "boot: start screen up after game time 1.4 s, real time 0.214 s".</summary>
    public static string BootLine(double gameSeconds, double realSeconds) =>
        string.Format(CultureInfo.InvariantCulture, "boot: start screen up after game time {0:0.0} s, real time {1:0.000} s", gameSeconds, realSeconds);

    /// <summary>
    /// Called before each frame: the boot ends once the start screen's first frame has run (the city's first frame,
    /// which starts its objects, is part of it), and the first stage is timed from there.
    /// </summary>
    public void BeforeFrame()
    {
        if (m_booted)
        {
            return;
        }
        if (m_startScreenFramed)
        {
            m_booted = true;
            EndInterval(BootLine(m_world.Clock.SinceStart, m_real.Elapsed.TotalSeconds));
            return;
        }
        m_startScreenFramed = HVUserInterface.ScreenManager.Exist && HVUserInterface.ScreenManager.Instance!.GetCurrentScreen() is global::StartScreen;
    }

    /// <summary>The line for one stage, e.g. "stage complete: level 0 stage 0 -> level 0 stage 1, game time 41.3 s, real time 0.214 s".</summary>
    public static string Line((int Level, int Stage) from, (int Level, int Stage) to, double gameSeconds, double realSeconds) =>
        string.Format(CultureInfo.InvariantCulture, "stage complete: level {0} stage {1} -> level {2} stage {3}, game time {4:0.0} s, real time {5:0.000} s",
            from.Level, from.Stage, to.Level, to.Stage, gameSeconds, realSeconds);

    private (int, int) Progress()
    {
        var progress = Canopy.Instance.GameCore?.ProgressManager;
        return (progress?.GetCurrentLevel() ?? 0, progress?.GetCurrentStage() ?? 0);
    }

    private void OnGameStarted() => m_from = Progress();

    private void OnStageComplete()
    {
        EndInterval(Line(m_from, Progress(), m_world.Clock.SinceStart - m_gameTimeAtLastEnd, m_real.Elapsed.TotalSeconds));
        StagesCompleted++;
    }

    private void EndInterval(string line)
    {
        m_output.WriteLine(line);
        m_output.Flush();
        m_gameTimeAtLastEnd = m_world.Clock.SinceStart;
        m_real.Restart();
    }
}
