using Searchlight.Desktop.CommandLine;
using Searchlight.Engine;

namespace Searchlight.Desktop.Autoplay;

/// <summary>What runs around each frame for the command line's play options: the pilot, and the stage count.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly AutoPilot? m_pilot;
    private readonly StageReporter? m_reporter;
    private readonly int? m_stages;

    public GameSession(World world, HostOptions options, TextWriter output)
    {
        m_pilot = options.Autoplay ? new AutoPilot(world) : null;
        m_stages = options.Stages;
        if (options.Fps)
        {
            Content.Ui.FrameCounterOverlay.Create(world);
        }
        if (options.Autoplay || options.Stages != null)
        {
            m_reporter = new StageReporter(world, output);
        }
    }

    /// <summary>True once the asked-for number of stages is complete.</summary>
    public bool Done => m_stages != null && m_reporter != null && m_reporter.StagesCompleted >= m_stages.Value;

    public void BeforeFrame() => m_pilot?.BeforeFrame();

    public void Dispose() => m_reporter?.Dispose();
}
