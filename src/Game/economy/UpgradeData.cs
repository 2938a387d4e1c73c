using System.Globalization;

namespace HVGameplay;

/// <summary>How an upgrade's cost grows: a manual table by level, or an exponential, quadratic or linear formula.</summary>
[Serializable]
public sealed class UpgradeCost
{
    public bool exponential;
    public bool quadratic;
    public long initialValue;
    public float increaseValue;
    public int gamesPlayedThisBootBeforeAdsOffered;
    public int attemptsWhilstAvailableBeforeUpgradeHint;
    public int freeUpgradeAfterUpgradingChance;
    public bool forceUpgradeOnHint;
    public float[] manualEntry = [];
}

/// <summary>How an upgrade's value grows; a value above <see cref="maxValue"/> is cut to it when it is above 0.</summary>
[Serializable]
public sealed class UpgradeValue
{
    public bool exponential;
    public bool quadratic;
    public float initialValue;
    public float increaseValue;
    public float maxValue;
    public float decay;
    public float[]? manualEntry;
}

/// <summary>
/// A level cap: with <see cref="isCapped"/> alone the upgrade cannot go past <see cref="maxLevel"/>; with
/// <see cref="cappedInternal"/> as well it can be bought further but its value stops growing there.
/// </summary>
[Serializable]
public sealed class UpgradeLevelCap
{
    public bool isCapped;
    public bool cappedInternal;
    public int maxLevel;
}

/// <summary>A decay of the upgrade's value over time, accumulated in the store.</summary>
[Serializable]
public sealed class UpgradeDecayData
{
    public float minValue;
    public float maxValue;
    public bool enabled;
    public float decay;
}

/// <summary>
/// One upgrade's description: turns a level into a cost and a value, with formats for both. Costs are worked out
/// in single precision and never wrap: a result beyond 64 bits (or not a number) is the largest cost, and a
/// negative one is 0.
/// </summary>
public sealed class UpgradeData
{
    public string m_costFormat = "${0}";
    public string m_costNumberFormat = "#,##0";
    public string m_valueFormat = "{0}s";
    public string m_valueNumberFormat = "#,##0";
    public string m_name = "override me";
    public UpgradeCost m_cost = new();
    public UpgradeValue m_value = new();
    public UpgradeLevelCap m_levelCap = new();
    public UpgradeDecayData? m_decayData;
    public bool m_freeUpgradeAfterUpgrading;
    public int m_order = -1;

    public long GetCost(int level, float multiplier)
    {
        var cost = m_cost;
        float c;
        if (cost.manualEntry.Length > 0)
        {
            c = cost.manualEntry[Math.Min(level, cost.manualEntry.Length - 1)];
        }
        else if (cost.exponential)
        {
            c = cost.initialValue * MathF.Pow(cost.increaseValue, level);
        }
        else if (cost.quadratic)
        {
            c = (float)level * level * cost.increaseValue + cost.initialValue;
        }
        else
        {
            c = level * MathF.Round(cost.increaseValue, MidpointRounding.ToEven) + cost.initialValue;
        }
        return SaturatingMath.ToCost(c * multiplier);
    }

    public string GetFormattedCost(int level, float multiplier) =>
        string.Format(CultureInfo.InvariantCulture, m_costFormat, GetCost(level, multiplier).ToString(m_costNumberFormat, CultureInfo.InvariantCulture));

    public float GetValue(int level, bool capped)
    {
        var cap = m_levelCap;
        if (capped && cap.isCapped && cap.cappedInternal)
        {
            level = Math.Min(level, cap.maxLevel);
        }
        var value = m_value;
        float v;
        int l;
        if (value.manualEntry is { Length: > 0 } table)
        {
            l = Math.Min(level, table.Length - 1);
            v = table[l];
        }
        else
        {
            l = level;
            if (value.exponential)
            {
                v = value.initialValue * MathF.Pow(value.increaseValue, l);
            }
            else if (value.quadratic)
            {
                v = value.initialValue + value.increaseValue * ((long)l * l);
            }
            else
            {
                v = value.initialValue + value.increaseValue * l;
            }
        }
        v -= value.decay * l;
        if (v > value.maxValue && value.maxValue > 0)
        {
            v = value.maxValue;
        }
        return v;
    }

    public string GetFormattedValue(int level) =>
        string.Format(CultureInfo.InvariantCulture, m_valueFormat, GetValue(level, capped: false).ToString(m_valueNumberFormat, CultureInfo.InvariantCulture));

    public bool IsAtLevelCap(int level) => m_levelCap.isCapped && level >= m_levelCap.maxLevel && !m_levelCap.cappedInternal;

    public string GetName() => m_name;
    public UpgradeLevelCap GetLevelCap() => m_levelCap;
    public int GetMaxLevel() => m_levelCap.maxLevel;
    public int GetGamesPlayedThisBootForVideoReward() => m_cost.gamesPlayedThisBootBeforeAdsOffered;
    public int GetAttemptsWhilstAvailableBeforeUpgradeHint() => m_cost.attemptsWhilstAvailableBeforeUpgradeHint;
    public int GetFreeUpgradeAfterUpgradingChance() => m_cost.freeUpgradeAfterUpgradingChance;
    public bool GetForceUpgradeOnHint() => m_cost.forceUpgradeOnHint;
    public bool GetFreeUpgradeAfterUpgrading() => m_freeUpgradeAfterUpgrading;
    public int GetOrder() => m_order;
    public float GetDecayMin() => m_decayData?.minValue ?? 0f;
    public float GetDecayMax() => m_decayData?.maxValue ?? 0f;
    public float GetDecayValue() => m_decayData?.decay ?? 0f;
    public bool CanDecay() => m_decayData is { enabled: true };

    public void SetUpgradeCostObject(UpgradeCost cost) => m_cost = cost;
    public void SetUpgradeLevelCapObject(UpgradeLevelCap cap) => m_levelCap = cap;
    public void SetDecaySettings(UpgradeDecayData? decay) => m_decayData = decay;
    public void SetUpgradeValueObject(UpgradeValue value) => m_value = value;
    public void SetFreeUpgradeAfterUpgrading(bool free) => m_freeUpgradeAfterUpgrading = free;
    public void SetOrder(int order) => m_order = order;
}
