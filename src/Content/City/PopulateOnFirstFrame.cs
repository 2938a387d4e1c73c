using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// Runs the stage's street-dressing populators on the first frame, once the ground colliders they drop onto are
/// live (a scene's colliders join physics only when the scene has finished building).
/// </summary>
public sealed class PopulateOnFirstFrame : Component
{
    public List<SplinePopulator> m_populators = new();

    protected override void Start()
    {
        foreach (var populator in m_populators)
        {
            populator.OnValidate();
            populator.UpdatePopulation(false);
        }
    }
}
