/*
 * Pins down the arithmetic of upgrade data without a manager, bank or scene: costs, values, caps
 * and display text. Each test builds an UpgradeData with the few fields it needs and calls its
 * getters with a level. A manual table takes the place of the formula when it has entries, and
 * results outside the valid range are pulled to a limit instead of wrapping.
 */
using HVGameplay;

namespace Searchlight.Game.Tests.Economy;

/// <summary>The cost and value rules of an upgrade's data, and their guards against overflow.</summary>
public class UpgradeRulesTests
{
    /// <summary>
    /// A missing manual table becomes an empty one, which leaves the formula in charge.
    /// </summary>
    private static UpgradeData Cost(long initial, float increase, bool exponential = false, bool quadratic = false, float[]? manual = null) => new()
    {
        m_cost = new UpgradeCost { initialValue = initial, increaseValue = increase, exponential = exponential, quadratic = quadratic, manualEntry = manual ?? [] },
    };

    /// <summary>
    /// Linear rounds the increase before multiplying, so 2.5 at level 3 gives 100 + 3 × 2 = 106,
    /// not 107 or 108. Quadratic gives 10 + 5 × 4² = 90, exponential 100 × 1.5² = 225. Level 7 is
    /// past the three-entry table and reads 40.
    /// </summary>
    [Theory]
    [InlineData("linear", 100, 2.5f, 0, 100)]
    [InlineData("linear", 100, 2.5f, 3, 106)] // 2.5 rounds to the even 2
    [InlineData("linear", 100, 3.5f, 2, 108)] // 3.5 rounds to the even 4
    [InlineData("linear", 100, 2.6f, 1, 103)]
    [InlineData("quadratic", 10, 5f, 4, 90)]
    [InlineData("exponential", 100, 1.5f, 2, 225)]
    [InlineData("manual", 0, 0f, 7, 40)] // the last entry repeats
    [InlineData("manual", 0, 0f, 1, 20)]
    public void Costs_follow_the_table_or_the_formula(string kind, long initial, float increase, int level, long expected)
    {
        var data = Cost(initial, increase, kind == "exponential", kind == "quadratic", kind == "manual" ? [10, 20, 40] : null);

        Assert.Equal(expected, data.GetCost(level, 1f));
    }

    [Fact]
    public void The_multiplier_scales_in_single_precision_and_truncates()
    {
        var data = Cost(100, 0f);

        Assert.Equal(150, data.GetCost(0, 1.5f));
        // 100 × 0.333 is 33.3, and the fraction is dropped.
        Assert.Equal(33, data.GetCost(0, 0.333f));
    }

    [Theory]
    [InlineData(true, false, 10_000)]        // 100 × 10^10000 is infinite
    [InlineData(false, true, int.MaxValue)]  // level² overflows 32 bits
    [InlineData(false, false, int.MaxValue)]
    public void Costs_far_past_64_bits_saturate_and_never_go_negative(bool exponential, bool quadratic, int level)
    {
        // The increase of 1e12 pushes each formula towards or past the 64-bit range, and the 1e30
        // multiplier below takes it far beyond.
        var data = Cost(100, 1e12f, exponential, quadratic);

        long cost = data.GetCost(level, 1f);

        Assert.True(cost > 0);
        Assert.Equal(long.MaxValue, data.GetCost(level, 1e30f));
    }

    [Fact]
    public void A_negative_or_nan_result_is_never_a_cost_that_pays()
    {
        // A cost of -200 would add coins when charged, so it becomes 0. NaN becomes the largest
        // cost instead, which keeps a broken upgrade out of reach. Level 1 is used there so that
        // the NaN increase enters the sum.
        Assert.Equal(0, Cost(100, 0f).GetCost(0, -2f));
        Assert.Equal(long.MaxValue, Cost(100, float.NaN).GetCost(1, 1f));
    }

    /// <summary>
    /// A maximum of zero or less means no limit, so 6.3 passes unchanged. A maximum of 5 cuts it to
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 6.3f)]
    [InlineData(-1f, 6.3f)]
    [InlineData(5f, 5f)]
    public void Max_value_limits_only_when_above_zero(float maxValue, float expected)
    {
        var data = new UpgradeData { m_value = new UpgradeValue { initialValue = 6.3f, maxValue = maxValue } };

        Assert.Equal(expected, data.GetValue(0, capped: true), 4);
    }

    [Theory]
    [InlineData(false, 2f)]   // linear 1 + 0.5 L at L = 2
    [InlineData(true, 3f)]    // quadratic 1 + 0.5 L² at L = 2
    public void Values_follow_the_formula_minus_the_decay_per_level(bool quadratic, float expected)
    {
        var data = new UpgradeData { m_value = new UpgradeValue { initialValue = 1f, increaseValue = 0.5f, quadratic = quadratic, decay = 0f } };
        Assert.Equal(expected, data.GetValue(2, capped: true), 4);

        // Decay is taken off once per level: 2 × 0.25 = 0.5 less for both formulas.
        data.m_value.decay = 0.25f;
        Assert.Equal(expected - 0.5f, data.GetValue(2, capped: true), 4);
    }

    [Fact]
    public void A_manual_value_table_repeats_its_last_entry_and_decays_by_its_index()
    {
        // Level 9 is held to index 2, and the decay uses that index too. Nine steps of decay would
        // have given 4 − 4.5, below zero.
        var data = new UpgradeData { m_value = new UpgradeValue { manualEntry = [1f, 2f, 4f], decay = 0.5f } };

        Assert.Equal(3f, data.GetValue(9, capped: true), 4); // entry 2 minus 2 × 0.5
    }

    [Fact]
    public void An_internal_cap_stops_the_value_but_not_the_buying()
    {
        var data = EconomyRig.Linear();
        data.m_levelCap = new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 10 };

        // With an internal cap, levels 10 and 12 share one capped value. The uncapped value goes
        // on rising and level 12 still counts as open for buying.
        Assert.Equal(data.GetValue(10, capped: true), data.GetValue(12, capped: true));
        Assert.True(data.GetValue(12, capped: false) > data.GetValue(10, capped: false));
        Assert.False(data.IsAtLevelCap(12));
    }

    [Fact]
    public void A_hard_cap_stops_the_buying_at_the_max_level()
    {
        var data = EconomyRig.Linear();
        data.m_levelCap = new UpgradeLevelCap { isCapped = true, maxLevel = 10 };

        Assert.False(data.IsAtLevelCap(9));
        Assert.True(data.IsAtLevelCap(10));
        // A level already beyond the maximum counts as capped too, so the check cannot be a plain
        // equality.
        Assert.True(data.IsAtLevelCap(500));
    }

    [Fact]
    public void Formats_show_the_cost_and_the_uncapped_value()
    {
        var data = Cost(1234, 0f);
        data.m_value = new UpgradeValue { initialValue = 1.26f, increaseValue = 1f };
        // An internal cap at level 0 would hold the capped value at 1.26. The text for level 2
        // still shows 1.26 + 2 × 1 = 3.26, rounded to 3.3, so formatting ignores the cap.
        data.m_levelCap = new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 0 };
        data.m_valueFormat = "{0}s";
        data.m_valueNumberFormat = "0.0";

        Assert.Equal("$1,234", data.GetFormattedCost(0, 1f));
        Assert.Equal("1.3s", data.GetFormattedValue(0));
        Assert.Equal("3.3s", data.GetFormattedValue(2));
    }
}
