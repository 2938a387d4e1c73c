using Searchlight.Engine;

/// <summary>A mesh bound to a skeleton: the bone transforms that drive it, in the mesh's bone order. An entry may be empty.</summary>
public sealed class SkinnedMesh : Component
{
    public Transform?[] m_bones = [];

    public Transform?[] Bones
    {
        get => m_bones;
        set => m_bones = value;
    }
}
