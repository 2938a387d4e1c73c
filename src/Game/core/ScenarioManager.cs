using HVGameplay;

namespace HVGameplayDeprecated;

/// <summary>An older scenario keeper kept for scenes that still carry it; its set-up does nothing.</summary>
public sealed class ScenarioManager : Singleton<ScenarioManager>
{
    protected override void Init() { }
}
