using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing.Effects;

/// <summary>How a material's surface is drawn.</summary>
internal enum SurfaceKind
{
    Lit,
    Unlit,
    RadialFill,
    Beam,
}

/// <summary>One material property an effect reads, the shader uniform it goes to, and its value when the material lacks it.</summary>
internal sealed record EffectProperty(string MaterialName, string Uniform, bool IsColor, Vector4 Default);

/// <summary>A named effect: the shader name materials give, and the properties it reads.</summary>
internal sealed record EffectDefinition(string ShaderName, SurfaceKind Kind, IReadOnlyList<EffectProperty> Properties);

/// <summary>
/// The named effects the desktop draws and the binding of material properties to their uniforms. Pure: no GPU,
/// so the table and the binding rules are checked without a window.
/// </summary>
internal static class EffectCatalog
{
    public const string RadialFillName = "Searchlight/RadialFill";
    public const string BeamName = "Searchlight/Beam";

    public static readonly EffectDefinition RadialFill = new(RadialFillName, SurfaceKind.RadialFill,
    [
        new("_fillAmount", "fillAmount", IsColor: false, new Vector4(0f)),
        new("_mainColor", "mainColor", IsColor: true, new Vector4(1f, 0.95f, 0.82f, 0.55f)),
        new("_rimColor", "rimColor", IsColor: true, new Vector4(1f, 1f, 1f, 0.85f)),
    ]);

    public static readonly EffectDefinition Beam = new(BeamName, SurfaceKind.Beam,
    [
        new("_BaseColor", "baseColor", IsColor: true, new Vector4(1f, 0.95f, 0.82f, 0.2f)),
    ]);

    private static readonly Dictionary<string, EffectDefinition> s_effects = new(StringComparer.Ordinal)
    {
        [RadialFillName] = RadialFill,
        [BeamName] = Beam,
    };

    /// <summary>The effect of a shader name, or null for Lit, Unlit and names the desktop does not know.</summary>
    public static EffectDefinition? Find(string? shaderName) =>
        shaderName != null && s_effects.TryGetValue(shaderName, out var e) ? e : null;

    /// <summary>
    /// How a shader name is drawn: Lit, Unlit or an effect; <paramref name="known"/> is false for a name that
    /// falls back to Lit (an empty or null name is plain Lit, not unknown).
    /// </summary>
    public static SurfaceKind KindOf(string? shaderName, out bool known)
    {
        known = true;
        if (string.IsNullOrEmpty(shaderName) || shaderName == Material.LitShader)
        {
            return SurfaceKind.Lit;
        }
        if (shaderName == Material.UnlitShader)
        {
            return SurfaceKind.Unlit;
        }
        if (Find(shaderName) is { } effect)
        {
            return effect.Kind;
        }
        known = false;
        return SurfaceKind.Lit;
    }

    /// <summary>
    /// The uniform values of <paramref name="effect"/> for <paramref name="material"/>, in the order of its
    /// properties: a colour as (r, g, b, a), a float as (value, 0, 0, 0) clamped where the effect needs it.
    /// </summary>
    public static void Bind(EffectDefinition effect, Material material, Span<Vector4> values)
    {
        if (values.Length < effect.Properties.Count)
        {
            throw new ArgumentException($"{effect.ShaderName} binds {effect.Properties.Count} values.", nameof(values));
        }
        for (int i = 0; i < effect.Properties.Count; i++)
        {
            var p = effect.Properties[i];
            if (!material.HasProperty(p.MaterialName))
            {
                values[i] = p.Default;
            }
            else if (p.IsColor)
            {
                var c = material.GetColor(p.MaterialName);
                values[i] = new Vector4(c.R, c.G, c.B, c.A);
            }
            else
            {
                float v = material.GetFloat(p.MaterialName, p.Default.X);
                values[i] = new Vector4(p.MaterialName == "_fillAmount" ? Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) : v, 0f, 0f, 0f);
            }
        }
    }
}
