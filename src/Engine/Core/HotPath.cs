using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// For the few per-frame methods a profile of steady play puts at the top: <c>[MethodImpl(HotPath.Options)]</c>
/// has them compiled fully optimised on their first call instead of running their precompiled code. Precompiled
/// code cannot inline the framework's vector, rotation and collection methods, so it runs at about half the speed,
/// and the runtime's single recompiling thread reaches these methods only late in the first stage. The window's
/// start-up compiler compiles them on workers; a headless run compiles them during its boot.
/// </summary>
public static class HotPath
{
    public const MethodImplOptions Options = MethodImplOptions.AggressiveOptimization;
}
