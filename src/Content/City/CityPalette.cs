using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>The light a level is played in; each tilts the night palette its own way.</summary>
public enum CityMood
{
    Night,
    Dusk,
    RainWet,
}

/// <summary>
/// The city's colours for one mood and the materials made from them. One palette serves one generated stage, so
/// every surface of a kind shares a single material.
/// </summary>
public sealed class CityPalette
{
    private readonly Dictionary<string, Material> m_materials = new();

    private CityPalette(CityMood mood)
    {
        Mood = mood;
    }

    public CityMood Mood { get; }
    public Color Sky { get; private init; }
    public Color Ambient { get; private init; }
    public Color Moon { get; private init; }
    public float MoonIntensity { get; private init; }
    public float FogDensity { get; private init; }
    public Color Ground { get; private init; }
    public Color Road { get; private init; }
    public float RoadSheen { get; private init; }
    public Color Sidewalk { get; private init; }
    public Color LaneMark { get; private init; }
    public Color Window { get; private init; }
    public Color LampLight { get; private init; }
    public float LampPoolAlpha { get; private init; }
    public Color Roof { get; private init; }
    public Color[] Facades { get; private init; } = [];
    public Color Foliage { get; private init; }

    /// <summary>
    /// The night palette of the engine's demo and sandbox scenes, made once for the process: worlds on other
    /// threads share it, so its material cache is locked.
    /// </summary>
    public static CityPalette Night { get; } = For(CityMood.Night);

    /// <summary>Night for levels 0, 3, 6 …, dusk for 1, 4, 7 …, rain-wet streets for 2, 5, 8 ….</summary>
    public static CityMood MoodFor(int level) => (CityMood)(((level % 3) + 3) % 3);

    public static CityPalette For(CityMood mood) => mood switch
    {
        CityMood.Dusk => new CityPalette(mood)
        {
            Sky = Color.FromHex("#2B2140"),
            Ambient = new Color(0.30f, 0.24f, 0.32f),
            Moon = Color.FromHex("#FFB38A"),
            MoonIntensity = 0.55f,
            FogDensity = 0.0075f,
            Ground = Color.FromHex("#1D1A26"),
            Road = Color.FromHex("#2E2C38"),
            RoadSheen = 0.02f,
            Sidewalk = Color.FromHex("#474356"),
            LaneMark = Color.FromHex("#D8CCA4"),
            Window = Color.FromHex("#FFC46B"),
            LampLight = Color.FromHex("#FFB870"),
            LampPoolAlpha = 0.19f,
            Roof = Color.FromHex("#564C6C"),
            Facades = [Color.FromHex("#2A2438"), Color.FromHex("#33293F"), Color.FromHex("#3B3149"), Color.FromHex("#2D3248"), Color.FromHex("#45364A")],
            Foliage = Color.FromHex("#2C3B2E"),
        },
        CityMood.RainWet => new CityPalette(mood)
        {
            Sky = Color.FromHex("#0A1418"),
            Ambient = new Color(0.14f, 0.19f, 0.24f),
            Moon = Color.FromHex("#9FC4E0"),
            MoonIntensity = 0.45f,
            FogDensity = 0.012f,
            Ground = Color.FromHex("#0E1519"),
            Road = Color.FromHex("#1C2630"),
            RoadSheen = 0.08f,
            Sidewalk = Color.FromHex("#2F3C48"),
            LaneMark = Color.FromHex("#BFC7C0"),
            Window = Color.FromHex("#FFE0A0"),
            LampLight = Color.FromHex("#FFD9A0"),
            LampPoolAlpha = 0.32f,
            Roof = Color.FromHex("#3A4A5A"),
            Facades = [Color.FromHex("#17212B"), Color.FromHex("#1D2935"), Color.FromHex("#23303D"), Color.FromHex("#2A3846"), Color.FromHex("#1A2630")],
            Foliage = Color.FromHex("#1B3026"),
        },
        _ => new CityPalette(mood)
        {
            Sky = Color.FromHex("#0B1020"),
            Ambient = new Color(0.16f, 0.18f, 0.28f),
            Moon = Color.FromHex("#9EB2F2"),
            MoonIntensity = 0.6f,
            FogDensity = 0.008f,
            Ground = Color.FromHex("#121722"),
            Road = Color.FromHex("#262B36"),
            RoadSheen = 0.03f,
            Sidewalk = Color.FromHex("#3A4050"),
            LaneMark = Color.FromHex("#C9C3A0"),
            Window = Color.FromHex("#FFD27A"),
            LampLight = Color.FromHex("#FFC98A"),
            LampPoolAlpha = 0.2f,
            Roof = Color.FromHex("#4A5675"),
            Facades = [Color.FromHex("#242D42"), Color.FromHex("#2B3550"), Color.FromHex("#323E5C"), Color.FromHex("#3A4766"), Color.FromHex("#2E3346")],
            Foliage = Color.FromHex("#22362C"),
        },
    };

    /// <summary>Sets the world's ambient light and fog for this mood.</summary>
    public void ApplyTo(RenderSettings rendering)
    {
        rendering.AmbientColor = Ambient;
        rendering.FogColor = Sky;
        rendering.FogDensity = FogDensity;
    }

    /// <summary>The shared lit material of a name, made on first use.</summary>
    public Material Lit(string name, Color color) => Shared(name, () => new Material(name, color));

    /// <summary>The shared material of a name that glows with its own colour × <paramref name="glow"/>.</summary>
    public Material Glowing(string name, Color color, float glow) =>
        Shared(name, () => new Material(name, color) { Emission = (color * glow) with { A = 1f } });

    /// <summary>The shared see-through glowing material of a name.</summary>
    public Material Glass(string name, Color color, float glow) =>
        Shared(name, () => new Material(name, color) { Transparent = true, Emission = (color * glow) with { A = 1f } });

    /// <summary>
    /// The shared material of a name that shines at its glowing look (<paramref name="color"/> × <paramref name="glow"/>
    /// plus a little for the light around it) without being lit: lamps and windows need no light loop to read as lit.
    /// </summary>
    public Material SelfLit(string name, Color color, float glow) =>
        Shared(name, () => new Material(name, color, Material.UnlitShader) { Emission = (color * (glow - 1f + SurroundLight)) with { A = 1f } });

    /// <summary>The shared see-through counterpart of <see cref="SelfLit"/>: light pools and beams.</summary>
    public Material SelfLitGlass(string name, Color color, float glow) =>
        Shared(name, () => new Material(name, color, Material.UnlitShader) { Transparent = true, Emission = (color * (glow - 1f + SurroundLight)) with { A = 1f } });

    /// <summary>Self-lit light cast on a surface: adds to what is under it, as light does.</summary>
    public Material CastLight(string name, Color color) =>
        Shared(name, () => new Material(name, color, Material.UnlitShader) { Transparent = true, Additive = true });

    /// <summary>What ambient and nearby lamps would add to a lit surface, folded into self-lit ones.</summary>
    private const float SurroundLight = 0.3f;

    private Material Shared(string name, Func<Material> make)
    {
        lock (m_materials)
        {
            if (!m_materials.TryGetValue(name, out var material))
            {
                material = make();
                m_materials[name] = material;
            }
            return material;
        }
    }

    /// <summary>Materials made so far.</summary>
    public int MaterialCount => m_materials.Count;
}
