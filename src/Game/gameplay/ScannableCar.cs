using Searchlight.Engine;

/// <summary>The suspect's car: driven along a road, scanned by the searchlight, boosted and flipped.</summary>
public sealed class ScannableCar : Component
{
}
