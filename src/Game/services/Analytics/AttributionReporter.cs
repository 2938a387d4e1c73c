using HVCore;
using HVCore.SaveData;
using HVGameCore.Events;
using Searchlight.Engine;

namespace HVAnalytics.Analytics;

/// <summary>
/// Keeps the attribution service's count of completed levels: every level completion adds one to the stored
/// counter. Listens, in the world it was made in, from construction until disposed.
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
        Canopy.Instance.Core?.SetInt(BucketAttribution.KEY_LEVELS_COMPLETED, LevelsCompleted + 1);
    }

    public void Dispose()
    {
        if (!m_disposed)
        {
            m_disposed = true;
            var current = World.CurrentOrNull;
            m_world.MakeCurrent();
            GameCoreEvents.LevelCompleted -= OnLevelCompleted;
            current?.MakeCurrent();
        }
    }
}
