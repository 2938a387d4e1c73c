using Searchlight.Engine;

namespace Searchlight.Content.Ui.Hud;

/// <summary>The suspect's car the helicopter is after, while it exists.</summary>
internal static class PursuitTarget
{
    public static ScannableCar? Current()
    {
        if (!GameManager.Exist)
        {
            return null;
        }
        var car = GameManager.Instance!.Helicopter?.TargetCar;
        return Component.IsAlive(car) ? car : null;
    }
}
