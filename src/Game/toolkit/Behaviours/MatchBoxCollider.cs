using Searchlight.Engine;

namespace HVGameplay;

/// <summary>An editor aid with no behaviour while the game runs.</summary>
public sealed class MatchBoxCollider : Component
{
}
