/*
 * Checks balances, purchases, stored text and change events of the local bank in an economy rig,
 * and of the vault bank in a second world. Each test gets a new rig and subscribes Record to the
 * static event, so m_changes lists the reported changes in order until Dispose unsubscribes.
 */
using HVCore.SaveData;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Economy;

/// <summary>The local and vault banks over a booted store; the bank's event is process-wide, so this runs apart.</summary>
[Collection("Static events")]
public sealed class BankTests : IDisposable
{
    private readonly EconomyRig m_rig = new();
    private readonly List<(long Total, string Currency, long Diff)> m_changes = new();

    /// <summary>
    /// Field initialisers run before this body, so the rig's world is already up when the handler
    /// is added.
    /// </summary>
    public BankTests() => BaseBank.MoneyValueChanged += Record;

    public void Dispose()
    {
        BaseBank.MoneyValueChanged -= Record;
        m_rig.Dispose();
    }

    private void Record(long total, string currency, long diff) => m_changes.Add((total, currency, diff));

    private LocalBank Bank => m_rig.Bank;

    [Fact]
    public void A_fresh_bank_reads_zero_and_pays_exactly_what_it_holds()
    {
        Assert.Equal(0, Bank.Money());
        Bank.AddMoney(120, "stage", "collect");

        Assert.True(Bank.CanAfford(120));
        Assert.False(Bank.CanAfford(121));
        Assert.False(Bank.Purchase(121));
        // The last change is still the deposit, so the refused purchase of 121 raised no event.
        Assert.Equal((120L, "", 120L), m_changes.Last());
        Assert.True(Bank.Purchase(120));
        Assert.Equal(0, Bank.Money());
        Assert.Equal((0L, "", -120L), m_changes.Last());
    }

    [Fact]
    public void The_balance_is_stored_as_decimal_text_under_the_bank_key()
    {
        // Far above the 32-bit range, so narrowing to int anywhere on the way to the store would
        // show.
        Bank.AddMoney(1_234_567_890_123);

        var table = HVCore.Bootstrap.Current!.Store!.GetBucketForKey(LocalBank.KEY_MONEY)!.GetData();
        Assert.Equal("1234567890123", table[LocalBank.KEY_MONEY]);
    }

    [Fact]
    public void A_negative_cost_is_refused_and_pays_nothing()
    {
        Bank.AddMoney(50);
        m_changes.Clear();

        // Subtracting this cost unchecked would raise the balance from 50 to 1050.
        Assert.False(Bank.Purchase(-1000));
        Assert.Equal(50, Bank.Money());
        Assert.Empty(m_changes);
    }

    [Fact]
    public void Totals_saturate_instead_of_wrapping()
    {
        // Five below the maximum, so adding 100 would wrap to a negative total without the clamp.
        Bank.OverrideMoney(long.MaxValue - 5);
        Bank.AddMoney(100);

        Assert.Equal(long.MaxValue, Bank.Money());
    }

    [Fact]
    public void Currencies_stay_apart_and_the_event_names_the_currency()
    {
        Bank.AddMoney(10);
        Bank.AddMoney(7, null, null, "gems");

        Assert.Equal(10, Bank.Money());
        Assert.Equal(7, Bank.Money("gems"));
        Assert.Equal((7L, "gems", 7L), m_changes.Last());
    }

    [Fact]
    public void Stage_earnings_count_from_the_game_started_event()
    {
        Bank.AddMoney(100);
        GameplayEvents.SendGameStartedEvent();

        Bank.AddMoney(30);

        // The 100 added before the event is left out. A currency with no earnings recorded throws
        // instead of reading zero.
        Assert.Equal(30, Bank.GetMoneyEarned());
        Assert.Throws<KeyNotFoundException>(() => Bank.GetMoneyEarned("gems"));
    }

    [Theory]
    [InlineData("-500", -500)]
    [InlineData("lots", 0)]
    public void A_tampered_balance_loads_and_buys_nothing(string stored, long expected)
    {
        // "-500" parses and is kept as a debt, so adding 10 gives -490; "lots" does not parse and
        // counts as 0, giving 10.
        Halvern.SetString(BucketGameplaySubmodule.KEY_SIMPLE_BANK_MONEY, stored);

        Assert.Equal(expected, Bank.Money());
        Assert.False(Bank.Purchase(1));
        Bank.AddMoney(10);
        Assert.Equal(expected + 10, Bank.Money());
    }

    [Fact]
    public void A_vault_bank_reads_zero_and_stores_nothing()
    {
        var host = new HeadlessHost();
        // The bank's event reaches the listeners of the world it is raised in.
        BaseBank.MoneyValueChanged += Record;
        var vault = new SceneObject("Vault").AddComponent<VaultBank>(v => v.m_defaultCurrency = "coins");
        m_changes.Clear();

        vault.AddMoney(50);

        // The event reports a total of 50 in the default currency although the balance read next
        // is 0; only a cost of 0 can then be paid.
        Assert.Equal((50L, "coins", 50L), m_changes.Single());
        Assert.Equal(0, vault.Money());
        Assert.False(vault.Purchase(1));
        Assert.True(vault.Purchase(0));
        host.World.Quit();
    }
}
