namespace Searchlight.Engine;

/// <summary>
/// How a surface is drawn: a shader name, a main colour and named float and colour properties that the
/// shader reads (for example "_fillAmount" or "_BaseColor"). Renderers share a material until one asks for
/// its own instance.
/// </summary>
public sealed class Material
{
    public const string LitShader = "Lit";
    public const string UnlitShader = "Unlit";

    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> m_colors = new(StringComparer.Ordinal);

    public Material(string name, Color color, string shader = LitShader)
    {
        Name = name;
        Color = color;
        Shader = shader;
    }

    public string Name { get; set; }

    /// <summary>The shader that draws it: "Lit", "Unlit", or a named effect the host knows.</summary>
    public string Shader { get; set; }

    /// <summary>The main colour; the property "_BaseColor" and "_Color" read and write it too.</summary>
    public Color Color { get; set; }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn after opaque surfaces, blended by alpha, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// With <see cref="Transparent"/>: adds its colour (times alpha) to what lies behind instead of covering it, as
    /// light does; a pool of lamplight brightens the road rather than painting it.
    /// </summary>
    public bool Additive { get; set; }

    /// <summary>Bumped on every change, so hosts can tell when to refresh what they cache.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string name) => IsMainColor(name) || m_floats.ContainsKey(name) || m_colors.ContainsKey(name);

    public float GetFloat(string name, float defaultValue = 0f) => m_floats.TryGetValue(name, out var v) ? v : defaultValue;

    public void SetFloat(string name, float value)
    {
        m_floats[name] = value;
        Version++;
    }

    public Color GetColor(string name) =>
        IsMainColor(name) ? Color : m_colors.TryGetValue(name, out var c) ? c : Color.Black;

    public void SetColor(string name, Color value)
    {
        if (IsMainColor(name))
        {
            Color = value;
        }
        else
        {
            m_colors[name] = value;
        }
        Version++;
    }

    public IReadOnlyDictionary<string, float> Floats => m_floats;
    public IReadOnlyDictionary<string, Color> Colors => m_colors;

    /// <summary>A copy with the same shader and properties.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (Instance)", Color, Shader) { Emission = Emission, Transparent = Transparent, Additive = Additive };
        foreach (var (k, v) in m_floats)
        {
            m.m_floats[k] = v;
        }
        foreach (var (k, v) in m_colors)
        {
            m.m_colors[k] = v;
        }
        return m;
    }

    private static bool IsMainColor(string name) => name is "_BaseColor" or "_Color";

    public override string ToString() => $"material {Name} ({Shader})";
}
