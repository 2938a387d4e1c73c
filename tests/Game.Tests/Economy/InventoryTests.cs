/*
 * Checks how item inventories grant defaults, unlock, equip, skip, lock and save, and how they
 * load old or damaged data. Boot starts a world over settings that outlive it, and Restart
 * replaces that world so the next Configure has to read from the store. Tests compare three views:
 * the inventory in memory, the lists stored under its id, and the events written to m_events as
 * text. The last test covers the shop analytics event instead.
 */
using HVAnalytics.Analytics;
using HVCore;
using HVCore.Interface;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Economy;

/// <summary>Item inventories over a booted service layer; a second host over the same settings is a restart.</summary>
public sealed class InventoryTests : IDisposable
{
    /// <summary>
    /// Scopes the stored lists: the same key read with another id, such as "tints", gives another
    /// inventory's items.
    /// </summary>
    private const string Id = "liveries";
    private readonly SettingsStore m_settings = new(new EngineLog());
    private HeadlessHost m_host;
    private readonly List<string> m_events = new();

    public InventoryTests()
    {
        m_host = Boot();
    }

    public void Dispose() => m_host.Dispose();

    private HeadlessHost Boot()
    {
        var host = new HeadlessHost(settings: m_settings);
        var boot = new SceneObject("Boot");
        var buckets = boot.AddComponent<ProjectSaveDataInterface>();
        boot.AddComponent<Bootstrap>(b =>
        {
            b.m_saveDataInterface = buckets;
            b.m_clock = () => 1_700_000_000_000;
        });
        // Each boot subscribes again and m_events is not cleared by a restart, so check the
        // complete list before calling Restart.
        ItemInventory.ItemEquipped += (c, i) => m_events.Add($"equipped {c} {i}");
        ItemInventory.ItemUnEquipped += (c, i) => m_events.Add($"unequipped {c} {i}");
        ItemInventory.ItemUnlocked += (c, i) => m_events.Add($"unlocked {c} {i}");
        ItemInventory.ItemSkipped += (c, i) => m_events.Add($"skipped {c} {i}");
        return host;
    }

    /// <summary>
    /// Disposes the old world before booting the next on the same settings. Inventories made
    /// earlier belong to the old world and have to be configured again.
    /// </summary>
    private void Restart()
    {
        m_host.Dispose();
        m_host = Boot();
    }

    /// <summary>
    /// Makes a new object on each call, so a second call with the same id reloads what the first
    /// one stored, even without a restart.
    /// </summary>
    private static ItemInventory Configure(params string[] defaults)
    {
        var inventory = new ItemInventory();
        inventory.ConfigureSystem(defaults, Id);
        return inventory;
    }

    [Fact]
    public void A_fresh_inventory_owns_equips_and_has_seen_its_defaults_and_keeps_them_over_a_restart()
    {
        var inventory = Configure("A", "B");
        Assert.Equal(["A", "B"], inventory.GetUnlockedItems());
        Assert.Equal(["A", "B"], inventory.GetEquippedItems());
        Assert.Equal(["A", "B"], inventory.GetSeenItems());
        // Unlocked but not equipped, so after the restart C must appear in the first list and not
        // in the second.
        inventory.UnlockItem("C");
        var tints = new ItemInventory();
        tints.ConfigureSystem(["white"], "tints");

        Restart();
        var again = Configure("A", "B");

        Assert.Equal(["A", "B", "C"], again.GetUnlockedItems());
        Assert.Equal(["A", "B"], again.GetEquippedItems());
        Assert.Equal(["white"], Halvern.GetList<string>("unlocked_items", "tints"));
        Assert.Equal(["A", "B", "C"], Halvern.GetList<string>("unlocked_items", Id));
        // Defaults are granted silently; only later unlocks raise the event.
        Assert.DoesNotContain("unlocked A liveries", m_events);
    }

    [Fact]
    public void Unlocked_items_with_nothing_equipped_get_the_defaults_equipped_again_without_unlocking_them()
    {
        var inventory = Configure("A");
        inventory.UnlockItem("X");
        inventory.LockItemWithClientId("A");
        // Locking A does not take it off, so this call is needed to reach a state with nothing
        // equipped.
        inventory.UnEquipAll();

        var again = Configure("A");

        // The default is worn again without being owned: a reload repairs the equipped list and
        // leaves the unlocked one alone.
        Assert.Equal(["X"], again.GetUnlockedItems());
        Assert.Equal(["A"], again.GetEquippedItems());
        Assert.False(again.HasUnlockedItem("A"));
    }

    [Fact]
    public void The_old_single_cosmetic_is_equipped_once_and_its_key_deleted()
    {
        Halvern.SetList("unlocked_items", new List<string> { "C" }, Id);
        Halvern.SetList("equiped_items", new List<string> { "D" }, Id);
        // The single value is added behind what is already equipped, giving D then C, and it
        // raises one equip event.
        Halvern.SetString("current_cosmetic", "C", Id);

        var inventory = Configure("A");

        Assert.Equal(["D", "C"], inventory.GetEquippedItems());
        // Getting the fallback back shows that the key no longer exists, so a later load can't
        // equip C a second time.
        Assert.Equal("gone", Halvern.GetString("current_cosmetic", "gone", Id));
        Assert.Equal(["equipped C liveries"], m_events);
        Restart();
        Assert.Equal(["D", "C"], Configure("A").GetEquippedItems());
    }

    [Theory]
    [InlineData("Locked")]
    [InlineData("A")]
    [InlineData("")]
    public void Equipping_a_locked_or_already_equipped_item_changes_nothing_and_raises_nothing(string clientId)
    {
        var inventory = Configure("A");

        inventory.Equip(clientId);

        Assert.Equal(["A"], inventory.GetEquippedItems());
        Assert.Empty(m_events);
    }

    [Fact]
    public void Equip_and_unequip_of_an_owned_item_are_saved_and_announced()
    {
        var inventory = Configure("A");
        inventory.UnlockItem("B");
        inventory.Equip("B");
        inventory.UnEquip("A");
        // The repeated call finds nothing to take off, so the list below holds a single unequip
        // event.
        inventory.UnEquip("A");

        Assert.Equal(["B"], Halvern.GetList<string>("equiped_items", Id));
        Assert.True(m_settings.HasKey(HVCore.SaveData.BucketGameplaySubmodule.BUCKET_KEY), "a change saves at once");
        Assert.Equal(["unlocked B liveries", "equipped B liveries", "unequipped A liveries"], m_events);
    }

    [Fact]
    public void Skips_list_locked_items_each_time_and_leave_owned_ones_alone_but_still_save()
    {
        var inventory = Configure("A");
        // Wipes what configuring had saved, so the key can exist again only if the skip itself
        // writes it.
        m_settings.DeleteAll();

        inventory.SkipItemWithClientID("A");
        Assert.True(m_settings.HasKey(HVCore.SaveData.BucketGameplaySubmodule.BUCKET_KEY), "a skip saves even when it changes nothing");
        inventory.SkipItemWithClientID("Z");
        inventory.SkipItemWithClientID("Z");

        // Skips are not merged: two skips of Z count as 2 and add Z twice to the seen items, while
        // the owned A adds nothing.
        Assert.Equal(2, inventory.NumberOfCosmeticsSkipped());
        Assert.Equal(["A", "Z", "Z"], inventory.GetSeenItems());
        Assert.Equal(["skipped Z liveries", "skipped Z liveries"], m_events);
        inventory.ClearSkippedItems();
        Assert.False(inventory.HasSkippedItem("Z"));
    }

    [Fact]
    public void Locking_an_equipped_item_leaves_it_equipped_and_seen_and_a_seen_removal_waits_for_the_next_save()
    {
        var inventory = Configure("A");
        inventory.LockItemWithClientId("A");
        inventory.RemoveFromSeenItems("A");

        Assert.True(inventory.HasEquippedItem("A"));
        Assert.False(inventory.HasUnlockedItem("A"));
        // The removal has changed only the list in memory; the store still holds A until Save is
        // called.
        Assert.Equal(["A"], Halvern.GetList<string>("seen_cosmetics", Id));
        inventory.Save();
        Assert.Empty(Halvern.GetList<string>("seen_cosmetics", Id));
        Assert.Empty(m_events);
    }

    [Fact]
    public void A_tampered_store_loads_what_is_valid()
    {
        // None of these 50,000 ids is among the allowed ones passed below, so the seen list must
        // load empty.
        var flood = Enumerable.Range(0, 50_000).Select(i => "junk" + i).ToList();
        // Holds an empty id, a duplicate, an unknown id and a null; only A and B may survive, once
        // each.
        Halvern.SetList("unlocked_items", new List<string> { "A", "", "A", "ghost", "B", null! }, Id);
        Halvern.SetList("equiped_items", new List<string> { "B", "B", "ghost" }, Id);
        Halvern.SetList("seen_cosmetics", flood, Id);
        // Valid JSON with a number and an object where strings belong; it must load as no skipped
        // items and not throw.
        Halvern.SetString("skipped_items", "{\"savedList\": [1, {\"x\": 2}]}", Id);

        var inventory = new ItemInventory();
        inventory.ConfigureSystem(["A"], Id, ["A", "B", "C"]);

        Assert.Equal(["A", "B"], inventory.GetUnlockedItems());
        Assert.Equal(["B"], inventory.GetEquippedItems());
        Assert.Empty(inventory.GetSeenItems());
        Assert.Equal(0, inventory.NumberOfCosmeticsSkipped());
        // Without a list of allowed ids an unknown item would be kept, so the missing ghost shows
        // that the cleaned list was written back to the store.
        var unfiltered = Configure("A");
        Assert.Equal(["A", "B"], unfiltered.GetUnlockedItems());
    }

    [Fact]
    public void A_shop_purchase_reports_what_was_bought_for_how_much_and_where()
    {
        var events = new RecentEventsProvider();
        Canopy.Instance.Analytics!.Manager.AddProvider(events);
        Canopy.Instance.GameCore!.ProgressManager.OverrideLevel(2);

        // Close is what sends the event. The level set above arrives as generic_int_2.
        new ShopCosmeticAnalytics("gold", "livery", 300, 45, isRvPurchase: false, isRandomUnlock: true).Close();

        var logged = events.Events.Single(e => e.Name == ShopCosmeticAnalytics.EVENT_NAME).Parameters;
        Assert.Equal("livery", logged["generic_string_0"]);
        Assert.Equal("gold", logged["generic_string_1"]);
        Assert.Equal(false, logged["generic_bool_0"]);
        Assert.Equal(true, logged["generic_bool_1"]);
        Assert.Equal(300, logged["generic_int_0"]);
        Assert.Equal(45, logged["generic_int_1"]);
        Assert.Equal(2, logged["generic_int_2"]);
        Assert.Equal(0, logged["generic_int_3"]);
    }
}
