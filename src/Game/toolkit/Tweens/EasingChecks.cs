/*
 * Checks that each HVEase.Type value maps 0 to 0 and 1 to 1 within the tolerance, and that
 * Halvern.Invoke calls back once and not early.
 */
using HVCore.UnitTest;

namespace HVGameplay;

/// <summary>Checks of the motion toolkit worth running inside the shipped game.</summary>
public static class EasingChecks
{
    private const float Tolerance = 1e-3f;

    [HVUnitTest(UnitTestType.EDIT_MODE, "Toolkit", "Every easing meets its end points", 1)]
    public static void EveryEasingMeetsItsEndPoints(HVUnitTestCallback callback) =>
        callback.Check(Enum.GetValues<HVEase.Type>().All(type =>
        {
            var ease = HVEase.GetEase(type);
            return MathF.Abs(ease(0f)) < Tolerance && MathF.Abs(ease(1f) - 1f) < Tolerance;
        }));

    [HVUnitTest(UnitTestType.EDIT_MODE, "Toolkit", "A delayed call runs once, after its delay", 2)]
    public static void ADelayedCallRunsOnceAfterItsDelay(HVUnitTestCallback callback)
    {
        var clock = Searchlight.Engine.World.Current.Clock;
        double start = clock.SinceStart;
        int calls = 0;
        // The check is queued for 0.2 s, after this call is due at 0.1 s, so calls must be exactly
        // 1 by then; a repeat would make it 2.
        Halvern.Invoke(() => calls++, 0.1f);
        Halvern.Invoke(() => callback.Check(calls == 1 && clock.SinceStart - start >= 0.1 - Tolerance), 0.2f);
    }
}
