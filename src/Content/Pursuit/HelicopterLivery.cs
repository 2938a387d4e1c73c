using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Pursuit;

/// <summary>Paints the helicopter in the livery the hangar has on it, at start and whenever another is put on.</summary>
public sealed class HelicopterLivery : Component
{
    public Material? m_paint;
    public Material? m_stripe;

    protected override void OnEnable()
    {
        ItemInventory.ItemEquipped += OnChanged;
        Apply();
    }

    protected override void OnDisable() => ItemInventory.ItemEquipped -= OnChanged;

    private void OnChanged(string clientID, string inventoryID)
    {
        if (inventoryID == Hangar.LIVERIES_INVENTORY)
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
        var livery = hangar.EquippedLivery;
        if (m_paint != null)
        {
            m_paint.Color = livery.Primary;
        }
        if (m_stripe != null)
        {
            m_stripe.Color = livery.Secondary;
        }
    }
}
