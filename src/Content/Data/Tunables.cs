/*
 * Fills a ConfigParams with the game's tuning values, including the suspect and police car
 * templates, and registers it in the resource store.
 */
using Searchlight.Engine;

namespace Searchlight.Content.Data;

/// <summary>The shipped tunables asset, stored under "ConfigParams".</summary>
internal static class Tunables
{
    public static ConfigParams Create() => new()
    {
        targetCar = Pursuit.SuspectCarTemplate.Template,
        policeCar = Police.PoliceCarTemplate.Template,
        onSelectedSlowdownTime = 0.2f,
        slowdodwnSpeed = 0.25f,
        helicopterMoveSpeed = 8f,
        spotlightFOV = 60f,
        reticuleFillDuration = 2f,
        spotlightIdleColour = new Color(1f, 0.95f, 0.82f, 0.35f),
        spotlightRimIdleColour = new Color(1f, 0.98f, 0.9f, 0.75f),
        targetSelectedColor = new Color(0.195f, 0.8588f, 0.1176f, 0.8588235f),
        reticuleDragSensitivity = 2f,
        scannedFOV = 45f,
        scannedCarOutline = Color.FromHex("#FFC400"),
        sniperFOV = 40f,
        sniperDragSensitivity = 2f,
        pedestrianSlowdownSpeed = 5f,
        scannedReactionsDelay = 1.5f,
        shootoutReactionsDelay = 1.5f,
    };

    /// <summary>
    /// The key is the type's full name, so renaming ConfigParams or moving it to another namespace
    /// changes the key, and lookups must follow.
    /// </summary>
    public static void Register(ResourceStore resources) => resources.Register(typeof(ConfigParams).FullName!, Create());
}
