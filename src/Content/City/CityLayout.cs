using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>What <see cref="CityGenerator.Build"/> made for one stage, for the stage scene and for measurements.</summary>
public sealed class CityLayout
{
    /// <summary>The stage's top object; carries the <see cref="SceneRoot"/> that chains stages along +z.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>The helicopter's route over the avenue.</summary>
    public required SplinePath Route { get; init; }

    /// <summary>The road the suspect's car drives, from where it appears to where it escapes.</summary>
    public required SplinePath SuspectRoad { get; init; }

    /// <summary>The avenue's centre line; traffic keeps to its lanes by lateral offset.</summary>
    public required SplinePath Avenue { get; init; }

    public required SuspectSpawnSplineTrigger SpawnTrigger { get; init; }
    public required SuspectEscapeTrigger EscapeTrigger { get; init; }
    public required CityPalette Palette { get; init; }

    /// <summary>The colour the suspect's car is painted on this level; decoys share it.</summary>
    public required Color SuspectColour { get; init; }

    /// <summary>Length of the stage along +z, from its start point to its end point.</summary>
    public required float Length { get; init; }

    public required int TrafficCarCount { get; init; }
    public required int DecoyCount { get; init; }
    public required int BuildingCount { get; init; }

    /// <summary>Mesh renderers in the stage as built (street dressing is added on its first frame).</summary>
    public required int RendererCount { get; init; }
}
