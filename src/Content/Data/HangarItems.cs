/*
 * Builds the hangar's catalogue from two lists, liveries first and tints second, and registers it
 * under the path the catalogue type defines. The constructor takes the lists by position, so their
 * order must hold.
 */
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Data;

/// <summary>What the hangar sells: four liveries and four searchlight tints, the first of each owned from the start.</summary>
internal static class HangarItems
{
    /// <summary>
    /// Each call builds a new catalogue. Price 0 goes with the first item of each list, and prices
    /// rise from there: 150, 300, 500 and 120, 200, 350.
    /// </summary>
    public static HangarCatalogue Create() => new(
        [
            new HangarItem("livery_night", "NIGHT", 0, Color.FromHex("#34425E"), Color.FromHex("#D8DDE8")),
            new HangarItem("livery_interceptor", "INTERCEPT", 150, Color.FromHex("#1C1C22"), Color.FromHex("#FFC400")),
            new HangarItem("livery_metro", "METRO", 300, Color.FromHex("#E8ECF4"), Color.FromHex("#2F6BFF")),
            new HangarItem("livery_crimson", "CRIMSON", 500, Color.FromHex("#B3262E"), Color.FromHex("#F4F4F4")),
        ],
        [
            new HangarItem("tint_white", "WHITE", 0, new Color(1f, 0.95f, 0.82f), new Color(1f, 0.98f, 0.9f)),
            new HangarItem("tint_amber", "AMBER", 120, Color.FromHex("#FFB347"), Color.FromHex("#FFD9A0")),
            new HangarItem("tint_ice", "ICE", 200, Color.FromHex("#8FD8FF"), Color.FromHex("#D6F1FF")),
            new HangarItem("tint_emerald", "EMERALD", 350, Color.FromHex("#5CFF9D"), Color.FromHex("#C8FFE0")),
        ]);

    public static void Register(ResourceStore resources) => resources.Register(HangarCatalogue.PATH, Create());
}
