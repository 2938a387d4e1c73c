using Searchlight.Engine;

/// <summary>The sniper view: aims by drag and fires on release.</summary>
public sealed class SniperCamera : Component
{
    public void Activate() { }
}
