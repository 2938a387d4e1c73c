/*
 * Makes a new material on each call, so parts that should share one must be given the same
 * returned instance.
 */
using Searchlight.Engine;

namespace Searchlight.Content.Pursuit;

/// <summary>The materials the pursuit builders share.</summary>
internal static class PursuitParts
{
    public static Material Lit(string name, string hex) => new(name, Color.FromHex(hex));

    public static Material Glowing(string name, string hex, float glow)
    {
        var c = Color.FromHex(hex);
        // The emission's alpha is 1 whatever the glow.
        return new Material(name, c) { Emission = (c * glow).WithAlpha(1f) };
    }

    public static Material Translucent(string name, Color color, string shader) => new(name, color, shader) { Transparent = true };
}
