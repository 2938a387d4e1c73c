using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// For the per-frame methods a profile of steady play puts at the top, and for per-frame methods heavy in vector
/// maths: <c>[MethodImpl(HotPath.Options)]</c> has them compiled fully optimised on their first call instead of
/// running their precompiled code until the runtime's single recompiling thread reaches them, which took until the
/// first stage's end and, with the stage's own code queued behind, stages longer for some. Precompiled code of
/// vector maths calls the framework's multiply-add out of line for every product-sum of a transform or a quaternion
/// product: a collider's shape took five times as long as recompiled. Without the attribute the first headless stage
/// took half as long again. The window's start-up compiler compiles these methods on workers; a headless run
/// compiles each at its first call. All this holds where code is compiled at run time (`dotnet run`, the tests); the
/// shipping build is compiled ahead of time, the attribute changes nothing there.
/// </summary>
public static class HotPath
{
    public const MethodImplOptions Options = MethodImplOptions.AggressiveOptimization;
}
