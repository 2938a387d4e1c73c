using HVCore;
using HVCore.SaveData;
using HVGameCore.Events;
using Searchlight.Engine;

namespace HVAnalytics.Analytics;

/// <summary>
/// Keeps the attribution service's count of completed levels: every level completion adds one to the stored
/// counter. Listens from construction until disposed. The progress events are process-wide, so a reporter
/// counts only the completions of its own world.
/// </summary>
public sealed class AttributionReporter : IDisposable
{
    private readonly World m_world = World.Current;
    private bool m_disposed;

    public AttributionReporter() => GameCoreEvents.LevelCompleted += OnLevelCompleted;

    /// <summary>Levels completed since the install, as stored.</summary>
    public int LevelsCompleted => Canopy.Instance.Core?.GetInt(BucketAttribution.KEY_LEVELS_COMPLETED, 0) ?? 0;

    private void OnLevelCompleted()
    {
        if (World.Current != m_world)
        {
            return;
        }
        Canopy.Instance.Core?.SetInt(BucketAttribution.KEY_LEVELS_COMPLETED, LevelsCompleted + 1);
    }

    public void Dispose()
    {
        if (!m_disposed)
        {
            m_disposed = true;
            GameCoreEvents.LevelCompleted -= OnLevelCompleted;
        }
    }
}
