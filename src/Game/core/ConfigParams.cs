using HVGameplay;
using Searchlight.Engine;

/// <summary>The game's tunables. The values below are those a new asset holds; the shipped asset is made in content.</summary>
public sealed class ConfigParams : GenericConfig<ConfigParams>
{
    /// <summary>Copied to make each stage's suspect car (its root carries a <see cref="ScannableCar"/>).</summary>
    public ObjectTemplate? targetCar;

    /// <summary>Copied for each patrol car the helicopter sends (its root carries a <see cref="PoliceCar"/>).</summary>
    public ObjectTemplate? policeCar;

    public float onSelectedSlowdownTime = 0.2f;
    public float slowdodwnSpeed = 0.25f;
    public float helicopterMoveSpeed = 8f;
    public float spotlightFOV = 60f;
    public float reticuleFillDuration = 2f;
    public Color spotlightIdleColour = new(0, 0, 0, 0);
    public Color spotlightRimIdleColour = new(0, 0, 0, 0);
    public Color targetSelectedColor = new(0.195f, 0.8588f, 0.1176f, 0.8588235f);
    public float reticuleDragSensitivity = 2f;
    public float scannedFOV = 45f;
    public Color scannedCarOutline = new(0, 0, 0, 0);
    public float sniperFOV = 40f;
    public float sniperDragSensitivity = 2f;
    public float pedestrianSlowdownSpeed = 5f;
    public float scannedReactionsDelay = 1.5f;
    public float shootoutReactionsDelay = 1.5f;
}
