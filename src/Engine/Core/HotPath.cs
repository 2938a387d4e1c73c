using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// For the few per-frame methods a profile of steady play puts at the top: <c>[MethodImpl(HotPath.Options)]</c>
/// has them compiled fully optimised on their first call instead of running their precompiled code until the
/// runtime's single recompiling thread reaches them, late in the first stage. That pays even in the published build,
/// whose precompiled code inlines the framework's vector maths: without it the first headless stage took half as
/// long again. The window's start-up compiler compiles them on workers; a headless run compiles each at its first call.
/// </summary>
public static class HotPath
{
    public const MethodImplOptions Options = MethodImplOptions.AggressiveOptimization;
}
