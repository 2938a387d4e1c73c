using System.Numerics;

namespace Searchlight.Engine;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward, like the moon.</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light source. The host uses the first directional light and up to a few point lights.</summary>
public sealed class Light : Component
{
    protected internal override void OnEnable() => World.Renderers.Lights.Add(this);

    protected internal override void OnDisable() => World.Renderers.Lights.Remove(this);

    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>
    /// Set when what this light does to still scenery is already painted into the scene (a street lamp's pool of
    /// light on the road): it then lights only renderers that are not still (<see cref="MeshRenderer.IsStatic"/>),
    /// such as passing cars.
    /// </summary>
    public bool Baked { get; set; }

    public Vector3 Direction => Transform.Forward;
}

/// <summary>Scene-wide drawing settings.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientColor { get; set; } = new(0.18f, 0.2f, 0.28f);

    /// <summary>Colour that distant surfaces fade into; density 0 switches fog off.</summary>
    public Color FogColor { get; set; } = new(0.043f, 0.063f, 0.125f);
    public float FogDensity { get; set; }
}
