/*
 * Checks buying, wearing, blending and marking as seen on the hangar's livery and tint shelves,
 * and how worn items colour the helicopter's materials. Boot starts a world with a small catalogue
 * and a service layer over settings held by the test, so disposing the host and booting again acts
 * as a restart. Purchases draw on a fixed purse whose coins each test sets, except in the last
 * test, which pays through a real bank.
 */
using HVCore;
using HVCore.Interface;
using HVGameplay;
using Searchlight.Content.Pursuit;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Economy;

/// <summary>The hangar's shelves over a booted service layer, paying from a purse of the test's own.</summary>
public sealed class HangarTests : IDisposable
{
    private static readonly Color Navy = Color.FromHex("#34425E");
    private static readonly Color Gold = Color.FromHex("#FFC400");
    /// <summary>
    /// Outlives the hosts: what a restarted world remembers has to come from here.
    /// </summary>
    private readonly SettingsStore m_settings = new(new EngineLog());
    private HeadlessHost m_host;
    private readonly FixedPurse m_purse = new();

    private sealed class FixedPurse : IHangarPurse
    {
        public long Coins { get; set; }

        /// <summary>
        /// Takes the full price or nothing, so a refused purchase leaves Coins as it was.
        /// </summary>
        public bool TryPay(int price)
        {
            if (Coins < price)
            {
                return false;
            }
            Coins -= price;
            return true;
        }
    }

    public HangarTests()
    {
        m_host = Boot();
    }

    public void Dispose() => m_host.Dispose();

    private HeadlessHost Boot()
    {
        var host = new HeadlessHost(settings: m_settings);
        // Each shelf starts with a free item, which the tests expect to be owned and worn from the
        // start; the others have a price and begin locked.
        host.World.Resources.Register(HangarCatalogue.PATH, new HangarCatalogue(
            [Item("navy", 0, Navy), Item("gold", 100, Gold), Item("red", 300, Color.Red)],
            [Item("white", 0, Color.White), Item("blue", 50, Color.Blue), Item("green", 50, Color.Green)]));
        var boot = new SceneObject("Boot");
        var buckets = boot.AddComponent<ProjectSaveDataInterface>();
        boot.AddComponent<Bootstrap>(b => b.m_saveDataInterface = buckets);
        return host;
    }

    private static HangarItem Item(string id, int price, Color color) => new(id, id.ToUpperInvariant(), price, color, color);

    /// <summary>
    /// Looks up the current hangar on each read and hands it the purse again, because a restart
    /// brings a new world and a reference held from before would be stale.
    /// </summary>
    private Hangar Hangar
    {
        get
        {
            var hangar = HVGameplay.Hangar.Current!;
            hangar.Purse = m_purse;
            return hangar;
        }
    }

    private static HangarItem Find(HangarShelf shelf, string id) => shelf.Items.Single(i => i.ClientId == id);

    [Fact]
    public void The_defaults_are_owned_and_worn_from_the_start_and_the_rest_are_locked_and_new()
    {
        var liveries = Hangar.Liveries;

        Assert.Equal(HangarItemState.Equipped, liveries.StateOf(Find(liveries, "navy")));
        Assert.False(liveries.IsNew(Find(liveries, "navy")));
        Assert.Equal(HangarItemState.Locked, liveries.StateOf(Find(liveries, "gold")));
        Assert.True(liveries.IsNew(Find(liveries, "gold")));
        Assert.Equal("white", Assert.Single(Hangar.Tints.Equipped()).ClientId);
    }

    [Fact]
    public void A_livery_is_bought_only_when_the_coins_reach_and_then_replaces_the_one_worn()
    {
        var liveries = Hangar.Liveries;
        // One coin short of gold's price of 100, the nearest amount that must be refused.
        m_purse.Coins = 99;
        Assert.False(liveries.Buy(Find(liveries, "gold"), m_purse));
        Assert.Equal(99, m_purse.Coins);
        Assert.Equal(HangarItemState.Locked, liveries.StateOf(Find(liveries, "gold")));

        m_purse.Coins = 120;
        Assert.True(liveries.Buy(Find(liveries, "gold"), m_purse));
        Assert.False(liveries.Buy(Find(liveries, "gold"), m_purse), "an owned item is not bought twice");

        // 120 less 100 leaves 20; a second charge for the owned item would have changed this.
        Assert.Equal(20, m_purse.Coins);
        Assert.Equal("gold", Hangar.EquippedLivery.ClientId);
        // Liveries are worn one at a time: buying gold puts it on and drops navy to merely owned,
        // and toggling navy swaps them back.
        Assert.Equal(HangarItemState.Owned, liveries.StateOf(Find(liveries, "navy")));
        liveries.Toggle(Find(liveries, "navy"));
        Assert.Equal(["navy"], liveries.Inventory.GetEquippedItems());
    }

    [Fact]
    public void Several_tints_are_worn_at_once_and_blend_and_taking_the_last_off_puts_the_default_back()
    {
        var tints = Hangar.Tints;
        m_purse.Coins = 100;
        tints.Buy(Find(tints, "blue"), m_purse);
        tints.Buy(Find(tints, "green"), m_purse);
        tints.Toggle(Find(tints, "white"));

        // With white taken off, blue (0, 0, 1) and green (0, 1, 0) average to (0, 0.5, 0.5).
        Assert.Equal(new Color(0f, 0.5f, 0.5f), Hangar.LightTint);
        tints.Toggle(Find(tints, "blue"));
        tints.Toggle(Find(tints, "green"));
        // Taking off green, the last one worn, must not leave the shelf bare.
        Assert.Equal(["white"], tints.Inventory.GetEquippedItems());
    }

    [Fact]
    public void Items_shown_once_are_no_longer_new_after_a_restart_and_purchases_stay()
    {
        m_purse.Coins = 500;
        Hangar.Liveries.Buy(Find(Hangar.Liveries, "red"), m_purse);
        Hangar.Liveries.MarkShownAsSeen();
        Hangar.Tints.MarkShownAsSeen();

        m_host.Dispose();
        m_host = Boot();

        Assert.All(Hangar.Liveries.Items, i => Assert.False(Hangar.Liveries.IsNew(i), i.ClientId));
        Assert.All(Hangar.Tints.Items, i => Assert.False(Hangar.Tints.IsNew(i), i.ClientId));
        Assert.Equal("red", Hangar.EquippedLivery.ClientId);
        Assert.Equal(HangarItemState.Locked, Hangar.Liveries.StateOf(Find(Hangar.Liveries, "gold")));
    }

    [Fact]
    public void The_helicopter_and_its_light_take_what_is_put_on_at_once()
    {
        // The paint starts black, so finding navy after one step proves the component applied the
        // default livery.
        var paint = new Material("paint", Color.Black);
        var stripe = new Material("stripe", Color.Black);
        var pool = new Material("pool", new Color(1, 1, 1, 0.14f));
        new SceneObject("Body").AddComponent<HelicopterLivery>(l =>
        {
            l.m_paint = paint;
            l.m_stripe = stripe;
        });
        new SceneObject("Light").AddComponent<SearchlightTint>(t => t.m_pool = pool);
        m_host.Step();
        Assert.Equal(Navy, paint.Color);

        m_purse.Coins = 1000;
        Hangar.Liveries.Buy(Find(Hangar.Liveries, "gold"), m_purse);
        Hangar.Tints.Buy(Find(Hangar.Tints, "blue"), m_purse);
        // White has to come off, or it would blend into the blue expected below.
        Hangar.Tints.Toggle(Find(Hangar.Tints, "white"));

        // No step lies between the purchases and these checks, so the colours must change within
        // the calls. The pool keeps its own alpha of 0.14 and takes only the tint's colour.
        Assert.Equal(Gold, paint.Color);
        Assert.Equal(Color.Blue with { A = 0.14f }, pool.Color);
    }

    [Fact]
    public void The_purse_pays_through_the_bank_whole_prices_only_and_never_below_zero()
    {
        // BankPurse is given no bank; the balances below show that it pays from this rig's.
        using var rig = new EconomyRig();
        var purse = new BankPurse();
        rig.Bank.AddMoney(250);

        Assert.False(purse.TryPay(300));
        Assert.True(purse.TryPay(200));
        Assert.Equal(50, purse.Coins);
        Assert.Equal(50, rig.Bank.Money());
        // Paying a negative price would raise the balance from 50 to 60.
        Assert.False(purse.TryPay(-10));
        Assert.Equal(50, rig.Bank.Money());
    }
}
