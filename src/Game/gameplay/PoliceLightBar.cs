using Searchlight.Engine;

/// <summary>
/// The flashing light bar of a patrol car: its blue and red lamps take turns, each giving a double flash in its
/// half of the cycle. Each lamp's glow (its material's emission and an optional point light) is switched between
/// full and a dim level.
/// <para>Timing: the cycle runs on scaled game time, so the lights slow down with the game and hold still while
/// time is frozen.</para>
/// </summary>
public sealed class PoliceLightBar : Component
{
    public static readonly Color BLUE = Color.FromHex("#2F6BFF");
    public static readonly Color RED = Color.FromHex("#FF3B3B");

    // Within a lamp's half of the cycle: lit, dark, lit again, dark (fractions of the half).
    private const float FIRST_FLASH_END = 0.35f;
    private const float SECOND_FLASH_START = 0.5f;
    private const float SECOND_FLASH_END = 0.85f;

    public MeshRenderer? m_blueLamp;
    public MeshRenderer? m_redLamp;
    public Light? m_blueLight;
    public Light? m_redLight;

    /// <summary>Seconds of one whole cycle: the blue half, then the red half.</summary>
    public float m_period = 0.6f;

    /// <summary>Share of the full glow a dark lamp keeps.</summary>
    public float m_dimLevel = 0.12f;

    /// <summary>Brightness of a lit lamp's glow.</summary>
    public float m_glow = 1.2f;

    /// <summary>Point-light intensity of a lit lamp.</summary>
    public float m_lightIntensity = 2.5f;

    private Material? m_blueMaterial;
    private Material? m_redMaterial;
    private float m_time;

    public bool IsBlueLit { get; private set; }
    public bool IsRedLit { get; private set; }

    protected override void Awake()
    {
        // Own instances: every car flashes on its own clock.
        m_blueMaterial = m_blueLamp?.Material;
        m_redMaterial = m_redLamp?.Material;
        Apply();
    }

    protected override void Update()
    {
        m_time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float period = m_period > 0f ? m_period : 0.6f;
        float phase = m_time % period / period;
        bool blueHalf = phase < 0.5f;
        float local = (blueHalf ? phase : phase - 0.5f) * 2f;
        bool flash = local < FIRST_FLASH_END || (local >= SECOND_FLASH_START && local < SECOND_FLASH_END);
        IsBlueLit = blueHalf && flash;
        IsRedLit = !blueHalf && flash;
        Shine(m_blueMaterial, m_blueLight, BLUE, IsBlueLit);
        Shine(m_redMaterial, m_redLight, RED, IsRedLit);
    }

    private void Shine(Material? material, Light? light, Color colour, bool lit)
    {
        float level = lit ? 1f : m_dimLevel;
        if (material != null)
        {
            material.Color = colour;
            material.Emission = (colour * (m_glow * level)).WithAlpha(1f);
        }
        if (light != null)
        {
            light.Color = colour;
            light.Intensity = m_lightIntensity * level;
        }
    }
}
