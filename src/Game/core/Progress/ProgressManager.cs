/*
 * Keeps the player's level and stage in memory and writes each change through to the store, from
 * which the constructor reads them back. Starting or failing a stage only reports it; completing
 * one moves the position on first. Reports go to analytics, then to subscribers of the instance's
 * event.
 */
using HVAnalytics.Analytics;
using HVCore;
using HVCore.SaveData;
using HVGameCore.Events;

namespace HVGameCore.Progress;

/// <summary>Where the player is: the current level and stage, kept in the persistent store.</summary>
public sealed class ProgressManager
{
    public const string KEY_LEVEL_INDEX = BucketGameCore.KEY_LEVEL_INDEX;
    public const string KEY_STAGE_INDEX = BucketGameCore.KEY_STAGE_INDEX;

    /// <summary>
    /// Report casts these by number to GameLevelState, so reordering or inserting members changes
    /// what analytics receives.
    /// </summary>
    public enum ProgressState
    {
        START,
        COMPLETE,
        FAIL,
    }

    private readonly CoreAccess m_core;

    public ProgressManager(CoreAccess core)
    {
        m_core = core;
        CurrentLevel = m_core.GetInt(KEY_LEVEL_INDEX, 0);
        CurrentStage = m_core.GetInt(KEY_STAGE_INDEX, 0);
    }

    public int CurrentLevel { get; private set; }
    public int CurrentStage { get; private set; }

    /// <summary>Raised with (level, stage, state) for every report; the analytics event is built from it.</summary>
    public event Action<int, int, ProgressState>? Reported;

    public int GetCurrentLevel() => CurrentLevel;
    public int GetCurrentStage() => CurrentStage;

    public void StartStage(int stageNumber)
    {
        // A negative number selects the current stage; the choice affects only the report, not the
        // stored position.
        int stage = stageNumber >= 0 ? stageNumber : CurrentStage;
        Report(CurrentLevel, stage, ProgressState.START);
        GameCoreEvents.SendGameStageStartedEvent();
    }

    /// <summary>Advances the stage, and the level once the stage reaches <paramref name="levelSize"/>; true when the level was completed.</summary>
    public bool CompleteStage(int levelSize, int score, int stageNumber)
    {
        // Taken before the advance, so that the report names the stage just played and not the
        // next one.
        int level = CurrentLevel;
        int stage = stageNumber >= 0 ? stageNumber : CurrentStage;
        OverrideStage(CurrentStage + 1);
        bool levelDone = false;
        // With levelSize 3, completing stage 2 makes it 3, which wraps to stage 0 of the next
        // level; a size below 1 never ends the level.
        if (levelSize >= 1 && CurrentStage >= levelSize)
        {
            OverrideStage(0);
            OverrideLevel(CurrentLevel + 1);
            // Sent after both overrides, so handlers already read the new level and stage 0.
            GameCoreEvents.SendLevelCompletedEvent();
            levelDone = true;
        }
        Report(level, stage, ProgressState.COMPLETE);
        return levelDone;
    }

    public void FailStage(int score, int stageNumber)
    {
        int stage = stageNumber >= 0 ? stageNumber : CurrentStage;
        Report(CurrentLevel, stage, ProgressState.FAIL);
    }

    public void OverrideLevel(int level)
    {
        CurrentLevel = level;
        m_core.SetInt(KEY_LEVEL_INDEX, level);
    }

    public void OverrideStage(int stage)
    {
        CurrentStage = stage;
        m_core.SetInt(KEY_STAGE_INDEX, stage);
    }

    private void Report(int level, int stage, ProgressState state)
    {
        Canopy.Instance.Analytics?.AddEvent(new GameLevelProgressSchema(level, stage, (GameLevelState)(int)state));
        Reported?.Invoke(level, stage, state);
    }
}
