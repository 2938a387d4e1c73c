using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Pursuit;

/// <summary>Shared helpers of the pursuit builders: one mesh part under a parent, and the materials they reuse.</summary>
internal static class PursuitParts
{
    public static SceneObject Part(Transform parent, string name, Vector3 localPosition, Vector3 size, Mesh mesh, Material material)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        return part;
    }

    public static Material Lit(string name, string hex) => new(name, Color.FromHex(hex));

    public static Material Glowing(string name, string hex, float glow)
    {
        var c = Color.FromHex(hex);
        return new Material(name, c) { Emission = (c * glow).WithAlpha(1f) };
    }

    public static Material Translucent(string name, Color color, string shader) => new(name, color, shader) { Transparent = true };
}
