using HVCore;

namespace HVAnalytics.Analytics;

/// <summary>An analytics event: a name and a table of named parameters.</summary>
public abstract class BaseSchema
{
    protected string m_eventName = string.Empty;
    protected readonly Dictionary<string, object> m_dataDict = new(StringComparer.Ordinal);

    public string EventName => m_eventName;
    public IReadOnlyDictionary<string, object> Data => m_dataDict;

    protected void SetParam(string name, object value) => m_dataDict[name] = value;

    protected object? GetParam(string name) => m_dataDict.GetValueOrDefault(name);
}

/// <summary>An event logged the moment it is added.</summary>
public abstract class ClosedSchema : BaseSchema
{
}

/// <summary>An event kept open in the manager, joined and filled over time, logged when closed or flushed.</summary>
public abstract class OpenSchema : BaseSchema
{
    public bool IsNewInstance { get; private set; }

    internal void MarkNewInstance() => IsNewInstance = true;
}

/// <summary>An open event with five slots per parameter type, carrying the level and stage of its creation.</summary>
public sealed class GenericEvent : OpenSchema
{
    public const int SlotCount = 5;
    private string m_uniqueKeyForJoin = string.Empty;

    public GenericEvent()
    {
        var progress = Canopy.Instance.GameCore?.ProgressManager;
        SetParam("game_level_value", progress?.GetCurrentLevel() ?? 0);
        SetParam("game_stage_value", progress?.GetCurrentStage() ?? 0);
    }

    public void SetEventName(string name)
    {
        m_eventName = name;
        if (m_uniqueKeyForJoin.Length == 0)
        {
            m_uniqueKeyForJoin = name;
        }
    }

    public void SetUniqueKeyForJoin(string key) => m_uniqueKeyForJoin = key;
    public string GetUniqueKeyForJoin() => m_uniqueKeyForJoin;

    public void SetStringParam(int index, string value) => SetSlot("string", index, value);
    public void SetIntParam(int index, int value) => SetSlot("int", index, value);
    public void SetFloatParam(int index, float value) => SetSlot("float", index, value);
    public void SetBoolParam(int index, bool value) => SetSlot("bool", index, value);

    private void SetSlot(string type, int index, object value)
    {
        if (index >= 0 && index < SlotCount)
        {
            SetParam($"generic_{type}_{index}", value);
        }
    }
}

public enum InteractionAction
{
    TOGGLED = 0,
    COLLECT = 1,
    DOUBLE = 2,
    TRIPLE = 3,
    ACCEPT = 4,
    DECLINE = 5,
    CORRECT = 6,
    WRONG = 7,
    CLICK = 8,
    EXIT = 9,
    NONE = 10,
}

public sealed class PlayerInteractionSchema : ClosedSchema
{
    public PlayerInteractionSchema(string context, InteractionAction action, int value)
    {
        m_eventName = "player_interaction";
        SetParam("app_action_context", context);
        SetParam("app_action_type", action.ToString());
        SetParam("app_action_value", value);
    }
}

/// <summary>The count of reward offers in the session; joined by type and logged at the flush.</summary>
public sealed class RewardAdOfferedSchema : OpenSchema
{
    public RewardAdOfferedSchema()
    {
        m_eventName = "ad_reward_offered";
        OfferedCount = 0;
    }

    public int OfferedCount
    {
        get => GetParam("app_ad_value") is int i ? i : 0;
        set => SetParam("app_ad_value", value);
    }
}

public enum GameLevelState
{
    START = 0,
    COMPLETE = 1,
    FAIL = 2,
}

public sealed class GameLevelProgressSchema : ClosedSchema
{
    public GameLevelProgressSchema(int level, int stage, GameLevelState state)
    {
        m_eventName = "game_level_progress";
        SetParam("game_level_value", level);
        SetParam("game_stage_value", stage);
        SetParam("game_stage_context", state.ToString().ToLowerInvariant());
    }
}

/// <summary>An instant event of the service layer itself, built from ordered parameters.</summary>
public sealed class ServiceSchema : ClosedSchema
{
    public ServiceSchema(string eventName, params (string Name, object Value)[] parameters)
    {
        m_eventName = eventName;
        foreach (var (name, value) in parameters)
        {
            SetParam(name, value);
        }
    }
}

public enum SessionState
{
    STARTED,
    ENDED,
}
