/*
 * Checks what a stage pays for its level and time, that completing stages fills the bank, and that
 * stored upgrade levels change the helicopter. The constructor puts bank, upgrade manager, pay and
 * effects on one scene object and registers the game's upgrades. The event tests then send the
 * static gameplay events in play order, started before complete, and read the result from the bank
 * or the helicopter.
 */
using HVGameplay;
using Searchlight.Content.Economy;
using Searchlight.Engine;
using Searchlight.Game.Tests.UI;

namespace Searchlight.Game.Tests.Economy;

/// <summary>What a stage pays, and how bought levels reach the next stage's helicopter.</summary>
[Collection("Static events")]
public sealed class StagePayTests : IDisposable
{
    private readonly UiRig m_rig = new();
    private readonly LocalBank m_bank;
    private readonly UpgradeManager m_upgrades;
    private readonly StagePay m_pay;

    public StagePayTests()
    {
        var managers = new SceneObject("Managers");
        m_bank = managers.AddComponent<LocalBank>();
        m_upgrades = managers.AddComponent<UpgradeManager>();
        GameUpgrades.Register(m_upgrades);
        m_pay = managers.AddComponent<StagePay>();
        managers.AddComponent<UpgradeEffects>();
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// The total includes the bonus. Level 4 gives 30 + 4 × 10 = 70, and a negative level pays like
    /// level 0. Exactly 20 seconds still earns the bonus of 20.
    /// </summary>
    [Theory]
    [InlineData(0, 10.0, 50, 20)]
    [InlineData(0, 20.0, 50, 20)]
    [InlineData(0, 20.5, 30, 0)]
    [InlineData(4, 60.0, 70, 0)]
    [InlineData(-3, 60.0, 30, 0)]
    public void The_pay_grows_with_the_level_with_a_bonus_for_a_fast_takedown(int level, double seconds, long total, long bonus)
    {
        Assert.Equal((total, bonus), m_pay.PayFor(level, seconds));
    }

    [Fact]
    public void A_completed_stage_pays_into_the_bank_and_the_first_upgrade_is_affordable_after_two()
    {
        for (int stage = 0; stage < 2; stage++)
        {
            GameplayEvents.SendGameStartedEvent();
            m_rig.RunRealSeconds(40f); // a slow takedown: no bonus
            GameplayEvents.SendStageCompleteEvent();
        }

        // Two pays of 30 make the balance 60, while the earned figure holds one stage's 30. 60 is
        // just enough for the first searchlight level.
        Assert.Equal(60, m_bank.Money());
        Assert.Equal(30, m_bank.GetMoneyEarned());
        Assert.True(m_bank.CanAfford(m_upgrades.GetCost(GameUpgrades.SEARCHLIGHT, -1, 1f)));
    }

    [Fact]
    public void Bought_levels_reach_the_helicopter_when_play_starts_and_damaged_ones_are_held_to_what_play_takes()
    {
        var helicopter = m_rig.Helicopter();
        var light = new SceneObject("Light").AddComponent<HelicopterLight>();
        helicopter.m_helicopterLightDisc = light;
        for (int i = 0; i < 3; i++)
        {
            m_upgrades.Upgrade(GameUpgrades.SEARCHLIGHT, false, null, 1f);
        }
        m_upgrades.Upgrade(GameUpgrades.ROTOR, false, null, 1f);
        // Levels are read from the store at registration, so this 500 needs a fresh manager on the
        // same object before play starts.
        Halvern.SetInt(UpgradeManager.KEY_UPGRADE_LEVEL, 500, GameUpgrades.PATROL);
        var managers = m_upgrades.SceneObject;
        SceneObject.DestroyImmediate(m_upgrades);
        GameUpgrades.Register(managers.AddComponent<UpgradeManager>());

        GameplayEvents.SendGameStartedEvent();

        // Three searchlight levels take 0.1 s each off 2.0 s. The patrol level of 500 ends at a
        // factor of 2.
        Assert.Equal(1.7f, light.ScanDuration, 4);
        Assert.Equal(1.06f, helicopter.m_speedFactor, 4);
        Assert.Equal(2f, helicopter.m_patrolSpeedFactor, 4);
    }
}
