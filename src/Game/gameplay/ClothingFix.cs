using System.Text;
using Searchlight.Engine;

/// <summary>Editor tool: rebinds the clothing mesh on its object to the bones of a character's skeleton, matched by bone name.</summary>
public sealed class ClothingFix : Component
{
    public SkinnedMesh? targetSkin;

    /// <summary>
    /// Replaces each of this mesh's bones with the target's bone of the same name (a later duplicate name in the
    /// target wins); a name the target lacks leaves that entry empty and is logged.
    /// </summary>
    public void Fix()
    {
        var own = GetComponent<SkinnedMesh>();
        if (targetSkin == null || own == null)
        {
            World.Log.Warning($"ClothingFix on '{SceneObject.Path}' needs a target skin and a skinned mesh of its own.");
            return;
        }

        var boneMap = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var found = new StringBuilder("Get Bones\n");
        foreach (var bone in targetSkin.Bones)
        {
            if (bone == null)
            {
                continue;
            }
            boneMap[bone.SceneObject.Name] = bone;
            found.Append(bone.SceneObject.Name).Append('\n');
        }
        World.Log.Info(found.ToString());

        var ownBones = own.Bones;
        var rebound = new Transform?[ownBones.Length];
        var added = new StringBuilder("Add Bones\n");
        for (int j = 0; j < ownBones.Length; j++)
        {
            string name = ownBones[j]?.SceneObject.Name ?? string.Empty;
            added.Append(name).Append('\n');
            if (boneMap.TryGetValue(name, out var match))
            {
                rebound[j] = match;
            }
            else
            {
                World.Log.Info($"Unable to map bone \"{name}\" to target skeleton.");
            }
        }
        own.Bones = rebound;
        World.Log.Info(added.ToString());
    }
}
