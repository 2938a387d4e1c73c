using Searchlight.Engine;

/// <summary>A patrol car the helicopter dispatches after the suspect.</summary>
public sealed class PoliceCar : Component
{
    /// <summary>Sets the pursued suspect and places the car behind it.</summary>
    public void Config(ScannableCar car)
    {
    }

    /// <summary>Heads straight for the suspect.</summary>
    public void StartRam()
    {
    }

    /// <summary>Shoots the suspect's tyres, then skids to a stop.</summary>
    public void ShootTires()
    {
    }
}
