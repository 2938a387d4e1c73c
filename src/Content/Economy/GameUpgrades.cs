using HVGameplay;

namespace Searchlight.Content.Economy;

/// <summary>
/// The upgrades sold on the start screen, each felt in the next stage: a shorter scan, a helicopter that keeps up
/// better, faster patrol cars, and the precinct's coins per minute while the game is away (which earns from its
/// first level, so a returning player always meets the offline pop-up).
/// </summary>
public static class GameUpgrades
{
    public const string SEARCHLIGHT = "SEARCHLIGHT";
    public const string ROTOR = "ROTOR";
    public const string PATROL = "PATROL";
    public const string PRECINCT = "PRECINCT";

    /// <summary>In the order the start screen lists them.</summary>
    public static readonly string[] All = [SEARCHLIGHT, ROTOR, PATROL, PRECINCT];

    public static void Register(UpgradeManager upgrades)
    {
        upgrades.Register(SEARCHLIGHT, Searchlight(), 0);
        upgrades.Register(ROTOR, Rotor(), 0);
        upgrades.Register(PATROL, Patrol(), 0);
        upgrades.RegisterOfflineEarnings(PRECINCT, Precinct(), 0);
    }

    /// <summary>Scan time in seconds: 2.0 less 0.1 a level, down to 1.0 at the cap.</summary>
    public static UpgradeData Searchlight() => new()
    {
        m_name = SEARCHLIGHT,
        m_order = 0,
        m_costFormat = "{0}",
        m_valueFormat = "{0}s",
        m_valueNumberFormat = "0.0",
        m_cost = new UpgradeCost { initialValue = 60, increaseValue = 45f, attemptsWhilstAvailableBeforeUpgradeHint = 3 },
        m_value = new UpgradeValue { initialValue = 2f, increaseValue = -0.1f },
        m_levelCap = new UpgradeLevelCap { isCapped = true, maxLevel = 10 },
    };

    /// <summary>Helicopter speed and catch-up, in percent over the tuned speed.</summary>
    public static UpgradeData Rotor() => new()
    {
        m_name = ROTOR,
        m_order = 1,
        m_costFormat = "{0}",
        m_valueFormat = "+{0}%",
        m_valueNumberFormat = "0",
        m_cost = new UpgradeCost { quadratic = true, initialValue = 80, increaseValue = 20f, attemptsWhilstAvailableBeforeUpgradeHint = 3 },
        m_value = new UpgradeValue { initialValue = 0f, increaseValue = 6f },
        m_levelCap = new UpgradeLevelCap { isCapped = true, maxLevel = 10 },
    };

    /// <summary>Patrol-car pace while trailing and ramming, in percent over the tuned pace.</summary>
    public static UpgradeData Patrol() => new()
    {
        m_name = PATROL,
        m_order = 2,
        m_costFormat = "{0}",
        m_valueFormat = "+{0}%",
        m_valueNumberFormat = "0",
        m_cost = new UpgradeCost { exponential = true, initialValue = 90, increaseValue = 1.35f, attemptsWhilstAvailableBeforeUpgradeHint = 3 },
        m_value = new UpgradeValue { initialValue = 0f, increaseValue = 10f },
        m_levelCap = new UpgradeLevelCap { isCapped = true, maxLevel = 10 },
    };

    /// <summary>Coins a minute while the game is away: 5, then 3 more a level.</summary>
    public static UpgradeData Precinct() => new()
    {
        m_name = PRECINCT,
        m_order = 3,
        m_costFormat = "{0}",
        m_valueFormat = "{0}/min",
        m_valueNumberFormat = "0",
        m_cost = new UpgradeCost { initialValue = 100, increaseValue = 80f, attemptsWhilstAvailableBeforeUpgradeHint = 5 },
        m_value = new UpgradeValue { initialValue = 5f, increaseValue = 3f },
    };
}
