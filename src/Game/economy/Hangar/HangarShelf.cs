namespace HVGameplay;

/// <summary>How an item on a shelf stands for the player.</summary>
public enum HangarItemState
{
    Locked,
    Owned,
    Equipped,
}

/// <summary>
/// One shelf of the hangar over its own inventory: its items, which are owned, equipped and new. On an exclusive
/// shelf (liveries) equipping one item takes the others off; on the other (tints) several may be worn, but never
/// none — taking the last one off puts the default back.
/// </summary>
public sealed class HangarShelf
{
    private readonly ItemInventory m_inventory = new();

    public HangarShelf(string inventoryId, string customisationType, IReadOnlyList<HangarItem> items, bool exclusive)
    {
        InventoryId = inventoryId;
        CustomisationType = customisationType;
        Items = items;
        Exclusive = exclusive;
        m_inventory.ConfigureSystem([items[0].ClientId], inventoryId, items.Select(i => i.ClientId).ToArray());
        if (exclusive && m_inventory.GetEquippedItems().Count > 1)
        {
            KeepOnly(m_inventory.GetEquippedItems()[^1]);
        }
    }

    public string InventoryId { get; }
    public string CustomisationType { get; }
    public IReadOnlyList<HangarItem> Items { get; }
    public bool Exclusive { get; }
    public ItemInventory Inventory => m_inventory;
    public HangarItem Default => Items[0];

    public HangarItemState StateOf(HangarItem item) =>
        !m_inventory.HasUnlockedItem(item.ClientId) ? HangarItemState.Locked
        : m_inventory.HasEquippedItem(item.ClientId) ? HangarItemState.Equipped
        : HangarItemState.Owned;

    /// <summary>Not yet seen by the player: shown with a "NEW" tag.</summary>
    public bool IsNew(HangarItem item) => !m_inventory.GetSeenItems().Contains(item.ClientId);

    /// <summary>The items worn now, in catalogue order; the default when the stored list names nothing on this shelf.</summary>
    public IReadOnlyList<HangarItem> Equipped()
    {
        var worn = Items.Where(i => m_inventory.HasEquippedItem(i.ClientId)).ToList();
        return worn.Count > 0 ? worn : [Default];
    }

    /// <summary>Buys a locked item with <paramref name="purse"/> and wears it; false when it is owned already or the purse is short.</summary>
    public bool Buy(HangarItem item, IHangarPurse purse)
    {
        if (StateOf(item) != HangarItemState.Locked || !purse.TryPay(item.Price))
        {
            return false;
        }
        m_inventory.UnlockItem(item.ClientId);
        Wear(item);
        new HVAnalytics.Analytics.ShopCosmeticAnalytics(item.ClientId, CustomisationType, item.Price,
            (int)Math.Min(int.MaxValue, purse.Coins), isRvPurchase: false, isRandomUnlock: false).Close();
        return true;
    }

    /// <summary>The press on an owned item: wears it, or on a shelf of several takes a worn one off.</summary>
    public void Toggle(HangarItem item)
    {
        switch (StateOf(item))
        {
            case HangarItemState.Owned:
                Wear(item);
                break;
            case HangarItemState.Equipped when !Exclusive:
                m_inventory.UnEquip(item.ClientId);
                if (m_inventory.GetEquippedItems().Count == 0)
                {
                    m_inventory.Equip(Default.ClientId);
                }
                break;
        }
    }

    /// <summary>Every item shown and not bought counts as offered and skipped, which marks it seen.</summary>
    public void MarkShownAsSeen()
    {
        foreach (var item in Items.Where(IsNew))
        {
            m_inventory.SkipItemWithClientID(item.ClientId);
        }
    }

    private void Wear(HangarItem item)
    {
        m_inventory.Equip(item.ClientId);
        if (Exclusive)
        {
            KeepOnly(item.ClientId);
        }
    }

    private void KeepOnly(string clientId)
    {
        foreach (var other in m_inventory.GetEquippedItems().Where(id => id != clientId).ToList())
        {
            m_inventory.UnEquip(other);
        }
    }
}
