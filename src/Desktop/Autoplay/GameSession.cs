using Searchlight.Desktop.CommandLine;
using Searchlight.Engine;

namespace Searchlight.Desktop.Autoplay;

/// <summary>What runs around each frame for the command line's play options: the pilot, and the stage count.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly AutoPilot? m_pilot;
    private readonly StageReporter? m_reporter;
    private readonly int? m_stages;
    private readonly bool m_recording;

    public GameSession(World world, HostOptions options, TextWriter output)
    {
        m_pilot = options.Autoplay ? new AutoPilot(world) : null;
        m_recording = options.RecordGhostsDirectory != null;
        if (m_recording)
        {
            var recording = GhostRecording.Of(world);
            recording.DataFolder = options.RecordGhostsDirectory;
            // Each recording of a course is another take: the pilot reads at another pace, so the rivals differ.
            recording.TakeStarted = take =>
            {
                if (m_pilot != null)
                {
                    m_pilot.ReadingPause = RecordingPaces[take % RecordingPaces.Length];
                }
            };
        }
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

    /// <summary>The pilot's reading pauses, in real seconds, for the recordings of a course in turn: a little slower than its own play.</summary>
    public static readonly float[] RecordingPaces = [1.3f, 1.6f, 2.0f, 2.5f];

    /// <summary>True once the asked-for number of stages is complete.</summary>
    public bool Done => m_stages != null && m_reporter != null && m_reporter.StagesCompleted >= m_stages.Value && !StillRecording;

    // A recording is saved a few frames after its stage completes; the run waits for it.
    private bool StillRecording => m_recording && HVGameplay.GhostManager.Exist && HVGameplay.GhostManager.Instance!.IsRecording;

    public void BeforeFrame()
    {
        m_reporter?.BeforeFrame();
        m_pilot?.BeforeFrame();
    }

    public void Dispose() => m_reporter?.Dispose();
}
