namespace Searchlight.Content.Data;

/// <summary>How a stage gets harder with its level (and, for traffic, its stage), counting both from 0.</summary>
public static class Difficulty
{
    public const int MinTraffic = 60;
    public const int MaxTraffic = 100;

    /// <summary>Traffic cars: 60, five more per level and two more per stage within a level, at most 100.</summary>
    public static int TrafficFor(int level, int stage) => Math.Clamp(MinTraffic + 5 * level + 2 * stage, MinTraffic, MaxTraffic);

    /// <summary>Traffic cars painted in the suspect's colour: none on the first two levels, then two more per level, at most 14.</summary>
    public static int DecoysFor(int level) => level < 2 ? 0 : Math.Min(2 * (level - 1), 14);

    /// <summary>Metres the suspect drives along the avenue before it escapes: 480, 25 fewer per level, never under 260.</summary>
    public static float EscapeRoadFor(int level) => MathF.Max(260f, 480f - 25f * level);
}
