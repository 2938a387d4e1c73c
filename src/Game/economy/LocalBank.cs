using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// The bank that keeps balances in the persistent store, under "simple_bank_money" with the currency id as
/// sub-key (64-bit, written as text). Every change is stored before its event is raised. Totals saturate
/// instead of wrapping; a negative cost is refused, since paying it would add coins.
/// </summary>
public sealed class LocalBank : BaseBank
{
    public const string KEY_MONEY = "simple_bank_money";

    protected override void Init()
    {
        SendMoneyValueChanged(Money(), null, 0);
        SetUpStageEarnings();
    }

    public override long Money(string? currencyID = null) => Halvern.GetLong(KEY_MONEY, 0, currencyID);

    public override void AddMoney(long money, string? context = null, string? rewardType = null, string? currencyID = null)
    {
        long total = SaturatingMath.Add(Money(currencyID), money);
        Halvern.SetLong(KEY_MONEY, total, currencyID);
        if (money > 0 && !string.IsNullOrEmpty(context))
        {
            SendBankAnalyticsEvent(EARNED_CONTEXT, SaturatingMath.ToInt(money), SaturatingMath.ToInt(total), context, rewardType);
        }
        SendMoneyValueChanged(total, currencyID, money);
    }

    public override void OverrideMoney(long money, string? currencyId = null)
    {
        long old = Money(currencyId);
        SendBankAnalyticsEvent(OVERRIDE_CONTEXT, SaturatingMath.ToInt(money), SaturatingMath.ToInt(money), OVERRIDE_CONTEXT, string.Empty);
        Halvern.SetLong(KEY_MONEY, money, currencyId);
        SendMoneyValueChanged(money, currencyId, SaturatingMath.Subtract(money, old));
    }

    public override bool Purchase(long cost, string? description = null, string? currencyID = null)
    {
        long balance = Money(currencyID);
        if (cost < 0)
        {
            World.Log.Warning($"A purchase of a negative cost ({cost}) was refused.");
            return false;
        }
        if (balance < cost)
        {
            return false;
        }
        long total = balance - cost;
        SendBankAnalyticsEvent(PURCHASE_CONTEXT, SaturatingMath.ToInt(-cost), SaturatingMath.ToInt(total), string.Empty, string.Empty);
        Halvern.SetLong(KEY_MONEY, total, currencyID);
        SendMoneyValueChanged(total, currencyID, -cost);
        return true;
    }
}
