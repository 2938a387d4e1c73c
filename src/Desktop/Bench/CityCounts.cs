using HVGameplay;
using Searchlight.Content.City;
using Searchlight.Engine;

namespace Searchlight.Desktop.Bench;

/// <summary>
/// How much city is live: traffic cars (their <see cref="PedestrianCar"/> components) and buildings, as each
/// generated city reports them (<see cref="CityStats"/>: its buildings are merged meshes, not objects).
/// </summary>
internal readonly record struct CityCounts(int Traffic, int Buildings)
{
    public static CityCounts Of(World world)
    {
        int traffic = world.FindObjectsOfType<PedestrianCar>().Count(c => !c.IsDestroyed);
        int buildings = world.FindObjectsOfType<CityStats>().Where(s => !s.IsDestroyed).Sum(s => s.BuildingCount);
        return new CityCounts(traffic, buildings);
    }
}
