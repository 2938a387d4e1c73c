using System.Runtime.Intrinsics;
using Searchlight.Engine;

namespace Searchlight.Desktop.Startup;

/// <summary>
/// Turns Euler angles of every size into rotations once, on a background thread while the boot scene builds.
/// The framework's vector sine and cosine behind them take other branches for other sizes of angle, each
/// compiled the first time an angle takes it, and the optimised rotation code the runtime swaps in later calls
/// the wider vector form of each branch, compiled on first use again: the first flipped car and the police
/// light bar's first sweep each stalled their frame by 2–3 ms on the main thread. The results are thrown away.
/// </summary>
internal static class RotationWarmer
{
    private static readonly float[] s_degrees = [0f, -0f, 1e-6f, 0.5f, 7.5f, 45f, 90f, 179f, 360f, 725f, 1e4f, 1e7f, 1e30f, float.NaN, float.PositiveInfinity];

    public static Task Start() => Task.Run(static () =>
    {
        float sum = 0f;
        foreach (float a in s_degrees)
        {
            foreach (float b in s_degrees)
            {
                sum += Rotation.Euler(a, -b, b).W + Rotation.Euler(-a, b, 0f).W + Rotation.Euler(0f, a, -b).W;
                // The same branches in the form the optimised code uses.
                var (sin, cos) = Vector128.SinCos(Vector128.Create(a, -b, b, 0f) * (MathF.PI / 360f));
                sum += sin.GetElement(0) + cos.GetElement(1);
            }
        }
        GC.KeepAlive(sum);
    });
}
