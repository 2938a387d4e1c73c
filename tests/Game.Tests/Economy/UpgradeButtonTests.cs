/*
 * Drives the start screen's upgrade cards through a UI rig and checks their cost, look, hint arrow
 * and order. Each test sets the bank balance, has the start screen built, and takes the card for
 * one upgrade from the scene. Presses, direct calls and stepped frames then change the card, and
 * the results are read from the card, the bank, the upgrade manager and the Halvern store. A card
 * belongs to the screen it was built with, so it must be fetched again after the screen is
 * replaced.
 */
using HVGameplay;
using Searchlight.Content.Economy;
using Searchlight.Engine;
using Searchlight.Game.Tests.UI;
using ScreenID = GameScreenManager.ScreenID;

namespace Searchlight.Game.Tests.Economy;

/// <summary>The start screen's upgrade cards over the game's upgrades, pressed through the pointer.</summary>
[Collection("Static events")]
public sealed class UpgradeButtonTests : IDisposable
{
    private readonly UiRig m_rig = new();
    private readonly LocalBank m_bank;
    private readonly UpgradeManager m_upgrades;

    public UpgradeButtonTests()
    {
        var managers = new SceneObject("Managers");
        m_bank = managers.AddComponent<LocalBank>();
        m_upgrades = managers.AddComponent<UpgradeManager>();
        GameUpgrades.Register(m_upgrades);
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Cards of a replaced screen can still be found while their destruction is pending, so those
    /// are skipped. Single then throws unless exactly one live card has the upgrade.
    /// </summary>
    private UpgradeButton Card(string upgrade) =>
        m_rig.World.FindObjectsOfType<UpgradeButton>().Single(b => b.m_upgradeType == upgrade && !b.SceneObject.IsDestroyRequested);

    /// <summary>
    /// The balance is set before the screen is replaced, so the new card is built from it. Three
    /// frames let the screen settle before the card is looked up.
    /// </summary>
    private UpgradeButton ShowStartWith(long coins, string upgrade = GameUpgrades.SEARCHLIGHT)
    {
        m_bank.OverrideMoney(coins);
        GameScreenManager.ReplaceScreen(ScreenID.START_SCREEN);
        m_rig.Host.StepFrames(3);
        return Card(upgrade);
    }

    private static readonly string[] Looks =
    [
        UpgradeButton.ANIM_UPGRADEBUTTON_DEFAULT, UpgradeButton.ANIM_UPGRADEBUTTON_DISABLED, UpgradeButton.ANIM_UPGRADEBUTTON_MAXED,
        UpgradeButton.ANIM_UPGRADEBUTTON_SHAKE, UpgradeButton.ANIM_UPGRADEBUTTON_PRESSED,
    ];

    /// <summary>The state the card's animator is in.</summary>
    private static string State(UpgradeButton card)
    {
        var info = card.GetComponent<Animator>()!.GetCurrentStateInfo(0);
        // Gives an empty string when the animator is in none of the listed states, and throws if
        // two names match at once.
        return Looks.SingleOrDefault(info.IsName) ?? "";
    }

    /// <summary>
    /// The first level costs 60, so the offsets give balances of 60 and 59, one on each side of the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0, true, UpgradeButton.ANIM_UPGRADEBUTTON_DEFAULT)]
    [InlineData(-1, false, UpgradeButton.ANIM_UPGRADEBUTTON_DISABLED)]
    public void Exactly_enough_coins_buy_and_one_short_greys_the_card(long offset, bool interactable, string look)
    {
        var card = ShowStartWith(60 + offset);

        Assert.Equal(60, card.UpgradeCost);
        Assert.Equal(interactable, card.Button!.Interactable);
        Assert.Equal(look, State(card));
        Assert.Equal("LEVEL 1", card.m_levelText!.Value);
        Assert.Equal("2.0s", card.m_valueText!.Value);
        Assert.Equal("60", card.m_costText!.Value);
    }

    [Fact]
    public void A_press_pays_raises_the_level_and_stores_the_purchase()
    {
        var card = ShowStartWith(100);

        m_rig.Tap(card.Button!);
        m_rig.Host.StepFrames(2);

        // 100 − 60 leaves 40, which is short of the next cost of 105, so the card ends up not
        // interactable.
        Assert.Equal(40, m_bank.Money());
        Assert.Equal(1, m_upgrades.GetLevel(GameUpgrades.SEARCHLIGHT));
        Assert.True(Halvern.GetBool(UpgradeButton.KEY_PURCHASED, false, GameUpgrades.SEARCHLIGHT));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Halvern.GetInt(UpgradeButton.KEY_AFFORD_COST, -1, GameUpgrades.SEARCHLIGHT));
        Assert.Equal("LEVEL 2", card.m_levelText!.Value);
        Assert.Equal("1.9s", card.m_valueText!.Value);
        Assert.Equal(105, card.UpgradeCost);
        Assert.False(card.Button!.Interactable);
        Assert.Equal(UpgradeButton.ANIM_UPGRADEBUTTON_PRESSED, State(card));

        // The pressed look plays out first. The disabled look follows within half a second,
        // although the button was already locked.
        m_rig.RunRealSeconds(0.5f);
        Assert.Equal(UpgradeButton.ANIM_UPGRADEBUTTON_DISABLED, State(card));
    }

    [Fact]
    public void At_the_cap_the_card_is_maxed_shows_no_hint_and_charges_nothing()
    {
        // The level must be in the store before the new manager registers the upgrades, because
        // registration is what loads it.
        Halvern.SetInt(UpgradeManager.KEY_UPGRADE_LEVEL, 10, GameUpgrades.SEARCHLIGHT);
        var managers = m_upgrades.SceneObject;
        SceneObject.DestroyImmediate(m_upgrades);
        var upgrades = managers.AddComponent<UpgradeManager>();
        GameUpgrades.Register(upgrades);
        var card = ShowStartWith(10_000);

        // Called directly because the button is not interactable at the cap. The purchase itself
        // has to refuse, whatever the balance.
        card.CoinPurchase();
        card.UpdateUI();

        Assert.Equal(10_000, m_bank.Money());
        Assert.Equal(UpgradeButton.ANIM_UPGRADEBUTTON_MAXED, State(card));
        Assert.False(card.Button!.Interactable);
        Assert.False(card.m_FTUEUpgradeArrow!.ActiveSelf);
        Assert.Equal(10, upgrades.GetLevel(GameUpgrades.SEARCHLIGHT));
    }

    [Fact]
    public void The_hint_arrow_bobs_down_onto_its_card_and_back_while_its_place_stays()
    {
        var card = ShowStartWith(1000);
        var holder = card.m_FTUEUpgradeArrow!.GetComponent<RectTransform>()!;
        // The bob moves the holder's first child. The holder itself must stay put, since it marks
        // the place on the card.
        var glyph = holder.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        var place = holder.ScreenRect.Center;
        // Starting from the opposite extremes makes the first sample replace both. The half-unit
        // tolerance below allows for frames that miss the exact turning point.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            m_rig.Host.Step();
            float y = glyph.AnchoredPosition.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        // The template bobs the glyph 12 units either side of its place.
        Assert.Equal(-12f, low, 0.5f);
        Assert.Equal(12f, high, 0.5f);
        Assert.Equal(place, holder.ScreenRect.Center);
    }

    [Fact]
    public void The_hint_shows_on_a_never_bought_affordable_upgrade_and_again_after_enough_affordable_starts()
    {
        var card = ShowStartWith(1000);
        Assert.True(card.m_FTUEUpgradeArrow!.ActiveSelf);

        card.CoinPurchase();
        Assert.False(card.m_FTUEUpgradeArrow.ActiveSelf);

        // The searchlight's threshold is 3 affordable starts since the purchase.
        for (int start = 1; start <= 3; start++)
        {
            // Each pass builds a new start screen and puts the balance back to 1000, so the
            // upgrade stays affordable and the start counts towards the threshold. Passes 1 and 2
            // show no arrow, pass 3 does.
            card = ShowStartWith(1000);
            Assert.Equal(start == 3, card.m_FTUEUpgradeArrow!.ActiveSelf);
        }
    }

    [Fact]
    public void A_change_of_another_currency_still_refreshes_the_card()
    {
        var card = ShowStartWith(0);
        Assert.False(card.Button!.Interactable);
        Halvern.SetLong(LocalBank.KEY_MONEY, 500); // behind the bank's back: no event

        // Paying in gems leaves the coins alone but still raises the bank's change event. The card
        // then reads the 500 coins written above and unlocks.
        m_bank.AddMoney(1, null, null, "gems");

        Assert.True(card.Button.Interactable);
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(59, false)]
    public void Affordable_cards_shake_in_a_wave_and_short_ones_do_not(long coins, bool shakes)
    {
        var card = ShowStartWith(coins);
        bool shook = false;
        // Stops at the first shake. The 59-coin case has to go through 200 frames without one.
        for (int frame = 0; frame < 200 && !shook; frame++)
        {
            m_rig.Host.Step();
            shook = State(card) == UpgradeButton.ANIM_UPGRADEBUTTON_SHAKE;
        }

        Assert.Equal(shakes, shook);
    }

    [Fact]
    public void Cards_follow_the_data_order()
    {
        ShowStartWith(0);

        // Sorting the upgrades by their card's sibling index must give back the data order. Card
        // also throws here if an upgrade has no card.
        Assert.Equal(GameUpgrades.All, GameUpgrades.All.OrderBy(u => Card(u).Transform.SiblingIndex).ToArray());
    }
}
