using HVCore;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Economy;

/// <summary>
/// Pays every completed stage into the bank: a base that grows with the level, and a bonus when the takedown came
/// within <see cref="m_fastSeconds"/> of game time from the start. The coins are saved at once.
/// </summary>
public sealed class StagePay : Component
{
    public const string CONTEXT = "stage_complete";

    public long m_baseCoins = 30;
    public long m_coinsPerLevel = 10;
    public long m_fastBonus = 20;
    public float m_fastSeconds = 20f;

    private int m_level;
    private double m_startedAt;

    /// <summary>The last stage's pay: the whole amount and the fast-takedown part of it.</summary>
    public (long Total, long Bonus) LastPay { get; private set; }

    protected override void Awake()
    {
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.StageComplete += OnStageComplete;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.StageComplete -= OnStageComplete;
    }

    /// <summary>The pay for a stage of level <paramref name="level"/> (from 0) taken down after <paramref name="seconds"/>.</summary>
    public (long Total, long Bonus) PayFor(int level, double seconds)
    {
        long bonus = seconds <= m_fastSeconds ? m_fastBonus : 0;
        long basePay = SaturatingMath.Add(m_baseCoins, m_coinsPerLevel * Math.Clamp(level, 0, 10_000));
        return (SaturatingMath.Add(basePay, bonus), bonus);
    }

    private void OnGameStarted()
    {
        m_level = Canopy.Instance.GameCore?.ProgressManager.GetCurrentLevel() ?? 0;
        m_startedAt = World.Clock.SinceStart;
    }

    private void OnStageComplete()
    {
        if (BaseBank.Instance is not { } bank)
        {
            return;
        }
        LastPay = PayFor(m_level, World.Clock.SinceStart - m_startedAt);
        bank.AddMoney(LastPay.Total, CONTEXT, "collect");
        Halvern.Save();
    }
}
