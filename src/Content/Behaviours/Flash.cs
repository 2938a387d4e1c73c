using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Behaviours;

/// <summary>
/// A short burst: grows from <see cref="m_fromScale"/> to <see cref="m_toScale"/> and fades out over
/// <see cref="m_seconds"/> of real time (so it plays at full speed in slow motion), then destroys its object.
/// Each renderer below it gets its own material, so fading one burst leaves others alone.
/// </summary>
public sealed class Flash : Component
{
    public float m_seconds = 0.5f;
    public float m_fromScale = 0.3f;
    public float m_toScale = 1f;

    private readonly List<(Material Material, float Alpha)> m_materials = new();
    private float m_elapsed;

    protected override void Awake()
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var own = renderer.SharedMaterial!.Clone();
            renderer.SharedMaterial = own;
            m_materials.Add((own, own.Color.A));
        }
        Transform.LocalScale = new Vector3(m_fromScale);
    }

    protected override void Update()
    {
        m_elapsed += World.Clock.UnscaledDeltaTime;
        float k = Math.Clamp(m_elapsed / MathF.Max(m_seconds, 1e-3f), 0f, 1f);
        float eased = 1f - (1f - k) * (1f - k);
        Transform.LocalScale = new Vector3(m_fromScale + (m_toScale - m_fromScale) * eased);
        foreach (var (material, alpha) in m_materials)
        {
            material.Color = material.Color.WithAlpha(alpha * (1f - k));
        }
        if (k >= 1f)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
