/*
 * Checks when the offline-earnings pop-up appears, what amount it shows and what its buttons do to
 * the bank and the time stamp. ReturnAfter writes a stamp in the past, registers an upgrade and
 * configures the manager, which opens the pop-up if the absence qualifies. The rig's clock moves
 * only when a test changes Now, so the amounts are exact.
 */
using HVGameplay;

namespace Searchlight.Game.Tests.Economy;

/// <summary>Offline earnings: the time away, its limits, the pop-up's amount and how it pays.</summary>
[Collection("Static events")]
public sealed class OfflineEarningsTests : IDisposable
{
    private readonly EconomyRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>Registers an offline upgrade worth <paramref name="perMinute"/> coins a minute, stamped <paramref name="secondsAway"/> ago, and configures.</summary>
    private void ReturnAfter(long secondsAway, float perMinute = 5f)
    {
        // Has to be written before Configure, which measures the absence from it. The value fits
        // an int: Start is 1,750,000,000 and the limit 2,147,483,647.
        Halvern.SetInt(UpgradeManager.KEY_WHILE_AWAY_TIME_STAMP, (int)(EconomyRig.Start - secondsAway));
        // Only the initial value is set and the level is 0, so the rate is exactly perMinute.
        var data = new UpgradeData { m_value = new UpgradeValue { initialValue = perMinute } };
        m_rig.Upgrades.RegisterOfflineEarnings("Precinct", data, 0);
        m_rig.Upgrades.Configure();
    }

    [Theory]
    [InlineData(59, null)]
    [InlineData(60, null)]
    [InlineData(-3600, null)]       // the clock moved back: a stamp in the future
    [InlineData(61, 5)]
    [InlineData(3600, 300)]
    [InlineData(3 * 3600, 600)]     // counted as the maximum of 7200 s
    [InlineData(30L * 24 * 3600, 600)]
    public void Time_away_past_a_minute_is_paid_up_to_two_hours(long secondsAway, int? expectedAmount)
    {
        ReturnAfter(secondsAway);

        Assert.Equal(expectedAmount, m_rig.OfflinePopUp?.Amount);
    }

    [Fact]
    public void A_missing_or_unreadable_stamp_pays_nothing()
    {
        Halvern.SetString(UpgradeManager.KEY_WHILE_AWAY_TIME_STAMP, "yesterday");
        m_rig.Upgrades.RegisterOfflineEarnings("Precinct", new UpgradeData { m_value = new UpgradeValue { initialValue = 5f } }, 0);
        m_rig.Upgrades.Configure();

        Assert.Null(m_rig.OfflinePopUp);
    }

    [Theory]
    [InlineData(119, 10f, 10)]
    [InlineData(7200, 2.5f, 240)]  // 2.5 rounds to the even 2
    [InlineData(7200, 3.5f, 480)]
    [InlineData(600, 0.4f, 0)]
    [InlineData(600, -8f, 0)]
    [InlineData(7200, 1e12f, int.MaxValue)]
    public void The_amount_is_whole_minutes_times_the_rounded_rate(int seconds, float perMinute, int expected)
    {
        // Serves only to open a pop-up; the Configure call below replaces its time and rate.
        ReturnAfter(3600);
        var popUp = m_rig.OfflinePopUp!;

        popUp.Configure(seconds, perMinute);

        Assert.Equal(expected, popUp.Amount);
    }

    [Fact]
    public void Continue_pays_once_resets_the_stamp_and_reports_the_payment()
    {
        ReturnAfter(3600);
        var popUp = m_rig.OfflinePopUp!;
        var collected = new List<(int, int)>();
        Action<int, int> handler = (amount, seconds) => collected.Add((amount, seconds));
        OfflineEarningsPopUp.EarningsCollected += handler;
        try
        {
            popUp.OnContinueButtonPressed();
            // The second press comes before the pop-up has closed and must not pay again: the bank
            // holds 300, not 600.
            popUp.OnContinueButtonPressed();
        }
        finally
        {
            OfflineEarningsPopUp.EarningsCollected -= handler;
        }
        m_rig.Host.StepFrames(30);

        Assert.Equal(300, m_rig.Bank.Money());
        Assert.Equal([(300, 3600)], collected);
        Assert.Equal(EconomyRig.Start, Halvern.GetInt(UpgradeManager.KEY_WHILE_AWAY_TIME_STAMP, 0));
        Assert.False(OfflineEarningsPopUp.IsShowing());
        Assert.Null(m_rig.OfflinePopUp);
        Assert.Single(m_rig.Logged("player_interaction"));
    }

    [Fact]
    public void Closing_with_the_back_button_pays_nothing_and_offers_the_earnings_again()
    {
        ReturnAfter(3600);
        m_rig.Host.Step();

        m_rig.World.Input.PushBack();
        m_rig.Host.StepFrames(30);

        Assert.Null(m_rig.OfflinePopUp);
        Assert.False(OfflineEarningsPopUp.IsShowing());
        Assert.Equal(0, m_rig.Bank.Money());

        m_rig.World.SetPaused(true);
        m_rig.World.SetPaused(false);
        Assert.Null(m_rig.OfflinePopUp); // the pause stamped now: no time away since

        m_rig.World.SetPaused(true);
        // The clock moves between pause and resume, so ten minutes at 5 coins are offered.
        m_rig.Now += 600;
        m_rig.World.SetPaused(false);
        Assert.Equal(50, m_rig.OfflinePopUp?.Amount);
    }

    [Fact]
    public void Quitting_stamps_the_time_so_the_next_launch_counts_from_it()
    {
        ReturnAfter(0);
        m_rig.Now += 10;
        // Quit keeps the save folder, which Dispose would delete, so the next rig can load the
        // stamp.
        m_rig.Quit();

        using var again = new EconomyRig(m_rig.SaveDir, EconomyRig.Start + 10 + 900);
        again.Upgrades.RegisterOfflineEarnings("Precinct", new UpgradeData { m_value = new UpgradeValue { initialValue = 5f } }, 0);
        again.Upgrades.Configure();

        // The 900 seconds since quitting are 15 minutes at 5 coins.
        Assert.Equal(75, again.OfflinePopUp?.Amount);
    }
}
