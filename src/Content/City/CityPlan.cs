namespace Searchlight.Content.City;

/// <summary>The street plan's measures, in metres: one world unit is one metre.</summary>
internal static class CityPlan
{
    /// <summary>Half the avenue's width: two lanes each way of <see cref="LaneWidth"/>.</summary>
    public const float AvenueHalfWidth = 6f;
    public const float LaneWidth = 3f;

    /// <summary>Lateral offsets of the lane centres, right of the direction of travel: inner, outer.</summary>
    public static readonly float[] LaneOffsets = [1.5f, 4.5f];

    public const float SidewalkWidth = 3f;
    public const float CrossHalfWidth = 6f;

    /// <summary>Lateral distance of the two side streets' centres from the avenue's.</summary>
    public const float SideStreetOffset = 62f;
    public const float SideStreetHalfWidth = 4f;

    /// <summary>Lateral extent of the city on either side of the avenue.</summary>
    public const float CityHalfWidth = 125f;

    public const float FirstCrossStreet = 42f;
    public const float CrossStreetSpacing = 56f;

    /// <summary>Length of every stage along +z; the avenue enters and leaves it straight on x = 0.</summary>
    public const float StageLength = 720f;

    public const float HelicopterHeight = 25f;
    public const float SidewalkHeight = 0.12f;
    public const float RoadHeight = 0.02f;
    public const float MarkHeight = 0.035f;

    /// <summary>The physics layer of the ground colliders that dressing is dropped onto.</summary>
    public const string GroundLayerName = "Ground";
    public const int PreferredGroundLayer = 8;
}
