using HVCore;
using HVCore.SaveData;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A persistent inventory of collectable items told apart by client id: which are unlocked, which equipped
/// (several at once), which were offered and skipped, and which the player has seen. Every list lives under its
/// key with the inventory id as sub-key, so inventories sit side by side. Call <see cref="ConfigureSystem(string[], string)"/>
/// once before anything else; every change but <see cref="RemoveFromSeenItems"/> writes the four lists and saves.
/// </summary>
public sealed class ItemInventory
{
    public const string KEY_UNLOCKED_ITEMS = BucketGameplaySubmodule.KEY_UNLOCKED_ITEMS;
    public const string KEY_EQUIPPED_ITEMS = BucketGameplaySubmodule.KEY_EQUIPED_ITEMS;
    public const string KEY_SKIPPED_ITEMS = BucketGameplaySubmodule.KEY_SKIPPED_ITEMS;
    public const string KEY_SEEN_ITEMS = BucketGameplaySubmodule.KEY_SEEN_COSMETICS;
    public const string KEY_CURRENT_COSMETIC = BucketGameplaySubmodule.KEY_CURRENT_COSMETIC;

    /// <summary>A stored list longer than this is cut when loaded: no play can make one, only a tampered store.</summary>
    public const int MAX_LOADED_ITEMS = 4096;

    public delegate void StringDelegate(string clientID, string inventoryID);

    /// <summary>The handler lists of one world, as on the game's event bus.</summary>
    private sealed class Bus
    {
        public StringDelegate? ItemEquipped;
        public StringDelegate? ItemUnEquipped;
        public StringDelegate? ItemUnlocked;
        public StringDelegate? ItemSkipped;
    }

    private static Bus Handlers => World.Current.State<Bus>();

    public static event StringDelegate? ItemEquipped
    {
        add => HandlerList.Add(ref Handlers.ItemEquipped, value);
        remove => HandlerList.Remove(ref Handlers.ItemEquipped, value);
    }

    public static event StringDelegate? ItemUnEquipped
    {
        add => HandlerList.Add(ref Handlers.ItemUnEquipped, value);
        remove => HandlerList.Remove(ref Handlers.ItemUnEquipped, value);
    }

    public static event StringDelegate? ItemUnlocked
    {
        add => HandlerList.Add(ref Handlers.ItemUnlocked, value);
        remove => HandlerList.Remove(ref Handlers.ItemUnlocked, value);
    }

    public static event StringDelegate? ItemSkipped
    {
        add => HandlerList.Add(ref Handlers.ItemSkipped, value);
        remove => HandlerList.Remove(ref Handlers.ItemSkipped, value);
    }

    private string m_inventoryId = string.Empty;
    private List<string> m_unlockedItems = new();
    private List<string> m_equippedItems = new();
    private List<string> m_skippedItems = new();
    private List<string> m_seenItems = new();

    public string InventoryId => m_inventoryId;

    public static void SendItemEquippedEvent(string clientID, string inventoryID) => Handlers.ItemEquipped?.Invoke(clientID, inventoryID);
    public static void SendItemUnEquippedEvent(string clientID, string inventoryID) => Handlers.ItemUnEquipped?.Invoke(clientID, inventoryID);
    public static void SendItemUnlockedEvent(string clientID, string inventoryID) => Handlers.ItemUnlocked?.Invoke(clientID, inventoryID);
    public static void SendItemSkippedEvent(string clientID, string inventoryID) => Handlers.ItemSkipped?.Invoke(clientID, inventoryID);

    public void ConfigureSystem(InventoryItemData defaultItem, string inventoryID) =>
        ConfigureSystem([defaultItem.clientID], inventoryID);

    public void ConfigureSystem(InventoryItemData[] defaultItems, string inventoryID) =>
        ConfigureSystem(defaultItems.Select(i => i.clientID).ToArray(), inventoryID);

    public void ConfigureSystem(string[] defaultItems, string inventoryID) => ConfigureSystem(defaultItems, inventoryID, null);

    /// <summary>
    /// Loads the lists, runs the old single-item migration, seeds or re-equips the defaults and saves. With a
    /// <paramref name="catalogue"/>, stored ids it does not hold are dropped (a store from another version or
    /// edited by hand); empty ids and repeats in the unlocked and equipped lists are always dropped.
    /// </summary>
    public void ConfigureSystem(string[] defaultItems, string inventoryID, IReadOnlyCollection<string>? catalogue)
    {
        m_inventoryId = inventoryID ?? string.Empty;
        var defaults = (defaultItems ?? []).Where(id => !string.IsNullOrEmpty(id)).ToArray();
        m_seenItems = Load(KEY_SEEN_ITEMS, catalogue, distinct: false);
        m_equippedItems = Load(KEY_EQUIPPED_ITEMS, catalogue, distinct: true);
        m_skippedItems = Load(KEY_SKIPPED_ITEMS, catalogue, distinct: false);
        m_unlockedItems = Load(KEY_UNLOCKED_ITEMS, catalogue, distinct: true);

        string current = Halvern.GetString(KEY_CURRENT_COSMETIC, string.Empty, m_inventoryId) ?? string.Empty;
        if (current.Length > 0)
        {
            Equip(current);
            Canopy.Instance.Core?.DeleteKey(KEY_CURRENT_COSMETIC, m_inventoryId);
        }

        if (m_unlockedItems.Count > 0)
        {
            if (m_equippedItems.Count == 0)
            {
                m_equippedItems.AddRange(defaults);
            }
        }
        else
        {
            foreach (var id in defaults)
            {
                m_unlockedItems.Add(id);
                m_equippedItems.Add(id);
                m_seenItems.Add(id);
            }
        }
        Save();
    }

    private List<string> Load(string key, IReadOnlyCollection<string>? catalogue, bool distinct)
    {
        var stored = Halvern.GetList<string>(key, m_inventoryId);
        var kept = new List<string>(Math.Min(stored.Count, MAX_LOADED_ITEMS));
        var seen = distinct ? new HashSet<string>(StringComparer.Ordinal) : null;
        foreach (var id in stored)
        {
            if (kept.Count == MAX_LOADED_ITEMS)
            {
                break;
            }
            if (!string.IsNullOrEmpty(id) && (catalogue == null || catalogue.Contains(id)) && (seen == null || seen.Add(id)))
            {
                kept.Add(id);
            }
        }
        if (kept.Count != stored.Count)
        {
            World.CurrentOrNull?.Log.Warning(
                $"Inventory '{m_inventoryId}': '{key}' held {stored.Count} entries; kept the {kept.Count} valid ones.");
        }
        return kept;
    }

    public void Save()
    {
        Halvern.SetList(KEY_UNLOCKED_ITEMS, m_unlockedItems, m_inventoryId);
        Halvern.SetList(KEY_EQUIPPED_ITEMS, m_equippedItems, m_inventoryId);
        Halvern.SetList(KEY_SKIPPED_ITEMS, m_skippedItems, m_inventoryId);
        Halvern.SetList(KEY_SEEN_ITEMS, m_seenItems, m_inventoryId);
        Halvern.Save();
    }

    public void UnlockItem(string clientID)
    {
        if (string.IsNullOrEmpty(clientID) || HasUnlockedItem(clientID))
        {
            return;
        }
        m_unlockedItems.Add(clientID);
        m_seenItems.Add(clientID);
        SendItemUnlockedEvent(clientID, m_inventoryId);
        Save();
    }

    /// <summary>Takes the item off the unlocked list only: an equipped or seen mark stays.</summary>
    public void LockItemWithClientId(string clientID)
    {
        if (m_unlockedItems.Remove(clientID))
        {
            Save();
        }
    }

    public void Equip(string clientID)
    {
        if (!HasUnlockedItem(clientID) || HasEquippedItem(clientID))
        {
            return;
        }
        m_equippedItems.Add(clientID);
        Save();
        SendItemEquippedEvent(clientID, m_inventoryId);
    }

    public void UnEquip(string clientID)
    {
        if (!HasUnlockedItem(clientID) || !m_equippedItems.Remove(clientID))
        {
            return;
        }
        Save();
        SendItemUnEquippedEvent(clientID, m_inventoryId);
    }

    public void UnEquipAll()
    {
        m_equippedItems.Clear();
        Save();
    }

    /// <summary>Marks an offered item as skipped (and seen); an unlocked one is not listed, but the lists are saved either way.</summary>
    public void SkipItemWithClientID(string clientID)
    {
        if (!string.IsNullOrEmpty(clientID) && !HasUnlockedItem(clientID))
        {
            m_skippedItems.Add(clientID);
            m_seenItems.Add(clientID);
            SendItemSkippedEvent(clientID, m_inventoryId);
        }
        Save();
    }

    public void ClearSkippedItems()
    {
        m_skippedItems.Clear();
        Save();
    }

    /// <summary>Forgets one sighting in memory; the store learns of it with the next save.</summary>
    public void RemoveFromSeenItems(string clientID) => m_seenItems.Remove(clientID);

    public int NumberOfItemsUnlocked() => m_unlockedItems.Count;
    public int NumberOfCosmeticsSkipped() => m_skippedItems.Count;
    public List<string> GetEquippedItems() => m_equippedItems;
    public List<string> GetUnlockedItems() => m_unlockedItems;
    public List<string> GetSeenItems() => m_seenItems;

    public bool HasUnlockedItem(string clientID) => !string.IsNullOrEmpty(clientID) && m_unlockedItems.Contains(clientID);
    public bool HasSkippedItem(string clientID) => !string.IsNullOrEmpty(clientID) && m_skippedItems.Contains(clientID);
    public bool HasEquippedItem(string clientID) => !string.IsNullOrEmpty(clientID) && m_equippedItems.Contains(clientID);
}
