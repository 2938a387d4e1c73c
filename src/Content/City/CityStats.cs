using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>What a generated stage city holds, kept on its root for tools that report on a running game.</summary>
public sealed class CityStats : Component
{
    /// <summary>Buildings standing in this city (their meshes are merged, so they cannot be counted as objects).</summary>
    public int BuildingCount { get; set; }
}
