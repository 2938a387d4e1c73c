/*
 * Holds the fixed colours of the night city and three small factories for its materials. Each
 * factory call returns a new Material, so a caller that wants several renderers to share one must
 * keep the result and reuse it.
 */
using Searchlight.Engine;

namespace Searchlight.Content.Scenes;

/// <summary>The night city's colours and shared materials.</summary>
internal static class CityPalette
{
    public static readonly Color Sky = Color.FromHex("#0B1020");
    public static readonly Color Ground = Color.FromHex("#121722");
    public static readonly Color Road = Color.FromHex("#262B36");
    public static readonly Color Curb = Color.FromHex("#303644");
    public static readonly Color LaneMark = Color.FromHex("#C9C3A0");
    public static readonly Color WindowLight = Color.FromHex("#FFD27A");
    public static readonly Color[] Buildings =
    [
        Color.FromHex("#1B2232"),
        Color.FromHex("#222B3E"),
        Color.FromHex("#28324A"),
        Color.FromHex("#2F3B55"),
    ];

    public static Material Lit(string name, Color color) => new(name, color);

    /// <summary>
    /// Scaling the colour by the glow can also change its alpha, so the emission's alpha is set
    /// back to 1.
    /// </summary>
    public static Material Glowing(string name, Color color, float glow) =>
        new(name, color) { Emission = (color * glow) with { A = 1f } };

    /// <summary>
    /// The colour keeps its own alpha, which governs how see-through the glass is, while the
    /// emission is made opaque as in Glowing.
    /// </summary>
    public static Material Glass(string name, Color color, float glow) =>
        new(name, color) { Transparent = true, Emission = (color * glow) with { A = 1f } };
}
