using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Desktop.Bench;

/// <summary>
/// How much city is live: traffic cars (their <see cref="PedestrianCar"/> components) and buildings. The city
/// merges the buildings of a band into one facade mesh per colour, one closed box per building, so buildings
/// are counted as the boxes in the facade meshes of the building bands.
/// </summary>
internal readonly record struct CityCounts(int Traffic, int Buildings)
{
    /// <summary>Triangles of one closed box: six faces of two.</summary>
    public const int TrianglesPerBox = 12;

    public const string BandPrefix = "Buildings ";
    public const string FacadePrefix = "Facades ";

    public static CityCounts Of(World world)
    {
        int traffic = world.FindObjectsOfType<PedestrianCar>().Count(c => !c.IsDestroyed);
        int buildings = 0;
        foreach (var renderer in world.FindObjectsOfType<MeshRenderer>())
        {
            if (IsFacade(renderer.SceneObject))
            {
                buildings += renderer.Mesh.TriangleCount / TrianglesPerBox;
            }
        }
        return new CityCounts(traffic, buildings);
    }

    /// <summary>A facade renderer of a building band: "Facades N" directly under "Buildings M".</summary>
    public static bool IsFacade(SceneObject obj) =>
        obj.Name.StartsWith(FacadePrefix, StringComparison.Ordinal)
        && obj.Transform.Parent?.SceneObject.Name.StartsWith(BandPrefix, StringComparison.Ordinal) == true;
}
