using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Kit;

/// <summary>The one way content builds a model from parts: a mesh scaled to its size, placed under a parent.</summary>
internal static class ModelParts
{
    public static SceneObject Part(Transform parent, string name, Vector3 localPosition, Vector3 size, Mesh mesh, Material material)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        return part;
    }
}
