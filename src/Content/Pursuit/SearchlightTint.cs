/*
 * Copies the hangar's blended light tint to the searchlight disc, its pool and its ray. Start
 * applies it once, and inventory events apply it again while the component is enabled.
 */
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Pursuit;

/// <summary>Colours the searchlight with the tints the hangar has on it (their blend when several are), at start and on every change.</summary>
public sealed class SearchlightTint : Component
{
    public HelicopterLight? m_light;
    public Material? m_pool;
    public Material? m_ray;

    protected override void OnEnable()
    {
        ItemInventory.ItemEquipped += OnChanged;
        ItemInventory.ItemUnEquipped += OnChanged;
    }

    protected override void Start() => Apply();

    protected override void OnDisable()
    {
        // The events are static, so a handler left attached would go on recolouring after this
        // component is disabled.
        ItemInventory.ItemEquipped -= OnChanged;
        ItemInventory.ItemUnEquipped -= OnChanged;
    }

    private void OnChanged(string clientID, string inventoryID)
    {
        if (inventoryID == Hangar.TINTS_INVENTORY)
        {
            Apply();
        }
    }

    private void Apply()
    {
        if (Hangar.Current is not { } hangar)
        {
            return;
        }
        var tint = hangar.LightTint;
        m_light?.SetIdleTint(tint);
        if (m_pool != null)
        {
            // Only the hue is replaced; keeping the old alpha preserves how see-through each layer
            // was built.
            m_pool.Color = tint with { A = m_pool.Color.A };
        }
        if (m_ray != null)
        {
            m_ray.Color = tint with { A = m_ray.Color.A };
        }
    }
}
