using Searchlight.Engine;

namespace Searchlight.Content.Ui.Hud;

/// <summary>The suspect's car the helicopter is after in this world, while it exists.</summary>
internal static class PursuitTarget
{
    public static ScannableCar? Of(World world)
    {
        if (World.CurrentOrNull != world || !GameManager.Exist)
        {
            return null;
        }
        var car = GameManager.Instance!.Helicopter?.TargetCar;
        return Component.IsAlive(car) ? car : null;
    }
}
