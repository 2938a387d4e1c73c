namespace Searchlight.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    protected internal override void OnEnable() => World.Renderers.MeshRenderers.Add(this);

    protected internal override void OnDisable() => World.Renderers.MeshRenderers.Remove(this);

    private Material? m_instance;

    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>The material as set, shared with every renderer that uses it.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own copy of its material, made on first use; changing it changes only this renderer.</summary>
    public Material Material
    {
        get
        {
            if (m_instance == null || m_instance != SharedMaterial)
            {
                m_instance = (SharedMaterial ?? new Material("Default", Color.White)).Clone();
                SharedMaterial = m_instance;
            }
            return m_instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Draws nothing when false, like switching the component off.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// Set on scenery that stays where it was built (streets, buildings, trees): a drawer may then merge it with
    /// other still renderers into a few large meshes. Moving it or changing its mesh or material still shows, at
    /// the cost of merging again.
    /// </summary>
    public bool IsStatic { get; set; }
}
