namespace Searchlight.Engine;

/// <summary>
/// Named float and colour properties that animation tracks can read and write: a material's shader
/// properties, a UI group's alpha, a light's intensity. A component on an animated object that
/// implements this is found by the tracks aimed at that object.
/// </summary>
public interface IAnimatedProperties
{
    float GetFloat(string name);

    void SetFloat(string name, float value);

    Color GetColor(string name);

    void SetColor(string name, Color value);
}

/// <summary>The named properties of one material.</summary>
public sealed class MaterialProperties(Material material) : IAnimatedProperties
{
    public Material Material { get; } = material;

    public float GetFloat(string name) => Material.GetFloat(name);

    public void SetFloat(string name, float value) => Material.SetFloat(name, value);

    public Color GetColor(string name) => Material.GetColor(name);

    public void SetColor(string name, Color value) => Material.SetColor(name, value);
}

/// <summary>
/// The named properties of a mesh renderer's own material instance (made on first use, so animating
/// one object does not change others that share its material).
/// </summary>
internal sealed class RendererMaterialProperties(MeshRenderer renderer) : IAnimatedProperties
{
    public MeshRenderer Renderer => renderer;

    public float GetFloat(string name) => renderer.Material.GetFloat(name);

    public void SetFloat(string name, float value) => renderer.Material.SetFloat(name, value);

    public Color GetColor(string name) => renderer.Material.GetColor(name);

    public void SetColor(string name, Color value) => renderer.Material.SetColor(name, value);
}
