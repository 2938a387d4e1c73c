using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Economy;

/// <summary>Configures the upgrade manager in the main scene's first frame, once the screens are up: a returning player meets the offline pop-up.</summary>
public sealed class EconomyStart : Component
{
    protected override void Start() => UpgradeManager.Instance?.Configure();
}
