/*
 * Exercises the upgrade manager against a real bank, store and event log supplied by an economy
 * rig. Tests register upgrades with hand-made data, raise or decay them, and read back levels,
 * costs, logged events and stored keys. An upgrade has to be registered before it can be used, and
 * registration is also the moment a stored level is taken over, so tests that plant a level write
 * it first.
 */
using HVGameplay;

namespace Searchlight.Game.Tests.Economy;

/// <summary>Registration, levels, the "upgrades" event and decay of the upgrade manager.</summary>
[Collection("Static events")]
public sealed class UpgradeManagerTests : IDisposable
{
    private readonly EconomyRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    private UpgradeManager Upgrades => m_rig.Upgrades;

    [Fact]
    public void Levels_start_at_the_default_and_survive_a_restart()
    {
        Upgrades.Register("Speed", EconomyRig.Linear(), 2);
        Upgrades.Upgrade("Speed", false, null, 1f);
        Assert.Equal(3, Upgrades.GetLevel("Speed"));
        m_rig.Quit();

        // A second rig on the same save directory plays the restart, after the first has quit.
        // Registering with default 0 instead of 2 shows that the 3 comes from the store.
        using var again = new EconomyRig(m_rig.SaveDir);
        again.Upgrades.Register("Speed", EconomyRig.Linear(), 0);
        Assert.Equal(3, again.Upgrades.GetLevel("Speed"));
        Assert.Equal(3, Halvern.GetInt(UpgradeManager.KEY_UPGRADE_LEVEL, -1, "Speed"));
    }

    [Fact]
    public void Unknown_and_repeated_names_are_errors()
    {
        // A second registration under the same name throws instead of replacing the data. Unknown
        // names throw on reading and on upgrading alike.
        Upgrades.Register("Speed", EconomyRig.Linear(), 0);

        Assert.Throws<ArgumentException>(() => Upgrades.Register("Speed", EconomyRig.Linear(), 0));
        Assert.Throws<KeyNotFoundException>(() => Upgrades.GetLevel("Nope"));
        Assert.Throws<KeyNotFoundException>(() => Upgrades.Upgrade("Nope", false, null, 1f));
    }

    [Fact]
    public void An_upgrade_raises_its_event_and_reports_level_cost_and_balance()
    {
        Upgrades.Register("Speed", EconomyRig.Linear(), 1);
        m_rig.Bank.AddMoney(500);
        var raised = new List<string>();
        UpgradeManager.UpgradeDelegate handler = raised.Add;
        // The event is static, so the handler is removed in the finally block even if an upgrade
        // throws. Otherwise it would go on receiving upgrades from later tests.
        UpgradeManager.UpgradeUpgraded += handler;
        try
        {
            Upgrades.Upgrade("Speed", false, null, 1f);
            Upgrades.Upgrade("Speed", true, null, 1f);
        }
        finally
        {
            UpgradeManager.UpgradeUpgraded -= handler;
        }

        Assert.Equal(["Speed", "Speed"], raised);
        var events = m_rig.Logged(UpgradeManager.UPGRADES_EVENT);
        Assert.Equal(2, events.Count);
        Assert.Equal("Speed", events[0]["generic_string_0"]);
        // The reported level is the new one, 1 + 1 = 2, while the cost is that of the level it was
        // bought from. The balance is still 500, with the 150 not taken off.
        Assert.Equal(2, events[0]["generic_int_0"]);
        Assert.Equal(150, events[0]["generic_int_1"]); // the cost of level 1
        Assert.Equal(500, events[0]["generic_int_2"]);
        // The second argument marks a free upgrade. It is logged as such with a cost of 0.
        Assert.Equal(true, events[1]["generic_bool_0"]);
        Assert.Equal(0, events[1]["generic_int_1"]);
        Assert.Equal("Speed", Upgrades.GetLastUpgradeType());
    }

    [Fact]
    public void A_cost_beyond_32_bits_is_reported_as_the_largest_int_not_a_wrapped_one()
    {
        var data = EconomyRig.Linear();
        // At level 30 the cost is 100 × 10^30, beyond even 64 bits. The event field is an int, so
        // a plain cast could turn it into a negative or arbitrary number.
        data.m_cost = new UpgradeCost { exponential = true, initialValue = 100, increaseValue = 10f };
        Upgrades.Register("Huge", data, 30);

        Upgrades.Upgrade("Huge", false, null, 1f);

        Assert.Equal(int.MaxValue, m_rig.Logged(UpgradeManager.UPGRADES_EVENT).Single()["generic_int_1"]);
        Assert.True(Upgrades.GetCost("Huge", -1, 1f) > 0);
    }

    [Fact]
    public void A_tampered_level_loads_without_making_coins()
    {
        Halvern.SetInt(UpgradeManager.KEY_UPGRADE_LEVEL, -7, "Neg");
        Halvern.SetInt(UpgradeManager.KEY_UPGRADE_LEVEL, 2_000_000_000, "Far");
        var table = EconomyRig.Linear();
        table.m_cost.manualEntry = [10, 20];
        table.m_value.manualEntry = [1f, 2f];
        table.m_levelCap = new UpgradeLevelCap { isCapped = true, maxLevel = 5 };

        Upgrades.Register("Neg", table, 0);
        Upgrades.Register("Far", table, 0);

        // The stored -7 is raised to level 0 and costs the table's first entry, 10. Two billion
        // counts as at the cap and reads the last value entry, 2, without running past the
        // two-entry table.
        Assert.Equal(0, Upgrades.GetLevel("Neg"));
        Assert.Equal(10, Upgrades.GetCost("Neg", -1, 1f));
        Assert.True(Upgrades.IsAtLevelCap("Far"));
        Assert.Equal(2f, Upgrades.GetValue("Far", -1));
    }

    [Fact]
    public void Decay_accumulates_down_to_its_minimum_and_survives_reset_all()
    {
        var data = EconomyRig.Linear(); // value 1 + 0.5 L
        data.m_decayData = new UpgradeDecayData { enabled = true, minValue = 1f, maxValue = 3f, decay = 0.4f };
        Upgrades.Register("Fuel", data, 2); // value 2

        // Five tries, of which the first three take effect and the last two change nothing.
        for (int i = 0; i < 5; i++)
        {
            Upgrades.TryDecay("Fuel");
        }

        // 2 − 0.4 > 1 and 2 − 0.8 > 1 decay; 2 − 1.2 is not above the minimum, so it stops at 1.2 accumulated.
        Assert.Equal(1.2f, Halvern.GetFloat(UpgradeManager.KEY_UPGRADE_DECAY, 0f, "Fuel"), 4);
        // 2 − 1.2 would be 0.8, so the value is held at the minimum of 1.
        Assert.Equal(1f, Upgrades.GetValue("Fuel", -1), 4);
        Upgrades.ResetAll();
        // The reset goes to level 0, not back to the registered default of 2, and leaves the
        // accumulated decay in the store.
        Assert.Equal(0, Upgrades.GetLevel("Fuel"));
        Assert.Equal(1.2f, Halvern.GetFloat(UpgradeManager.KEY_UPGRADE_DECAY, 0f, "Fuel"), 4);
    }

    [Fact]
    public void All_hints_are_active_only_when_every_flag_is_set()
    {
        // With nothing registered no flag is missing, so the answer is true.
        Assert.True(Upgrades.AreAllHintsActive());
        Upgrades.Register("A", EconomyRig.Linear(), 0);
        Upgrades.Register("B", EconomyRig.Linear(), 0);
        Upgrades.SetUpgradeHintActive("A", true);
        Assert.False(Upgrades.AreAllHintsActive());
        Upgrades.SetUpgradeHintActive("B", true);
        Assert.True(Upgrades.AreAllHintsActive());
    }
}
