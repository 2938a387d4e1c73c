/*
 * Answers credits and purchases by resolving the currency, computing a new total from the fixed
 * balance, then reporting it through the inherited analytics and value-changed calls. Init
 * subscribes to the currency-update event, which re-announces the balance, and OnDestroy must undo
 * that subscription.
 */
using HVCore;

namespace HVGameplay;

/// <summary>
/// The bank that stands for a balance kept by the service layer's currency account. That account holds nothing
/// in this game, so every balance reads 0: positive purchases fail, and credits raise their event but store nothing.
/// </summary>
public sealed class VaultBank : BaseBank
{
    public const string OVERRIDE_MONEY_DESCRIPTION = "OverrideMoney";

    public string m_defaultCurrency = string.Empty;

    protected override void Init()
    {
        CurrencyEvents.CurrencyUpdated += OnCurrencyUpdated;
        SendMoneyValueChanged(Money(), null, 0);
        SetUpStageEarnings();
    }

    protected override void OnDestroy()
    {
        // Left subscribed, the event would keep calling this bank after its destruction.
        CurrencyEvents.CurrencyUpdated -= OnCurrencyUpdated;
        base.OnDestroy();
    }

    public override long Money(string? currencyID = null) => 0;

    public override void AddMoney(long money, string? context = null, string? rewardType = null, string? currencyID = null)
    {
        string currency = Currency(currencyID);
        // With nothing stored, the total is just this credit: adding 50 twice reports 50 both
        // times.
        long total = SaturatingMath.Add(Money(currency), money);
        // A zero or negative amount, or an empty context, skips only the analytics; the value
        // change still goes out.
        if (money > 0 && !string.IsNullOrEmpty(context))
        {
            SendBankAnalyticsEvent(EARNED_CONTEXT, SaturatingMath.ToInt(money), SaturatingMath.ToInt(total), context, rewardType);
        }
        SendMoneyValueChanged(total, currency, money);
    }

    /// <summary>
    /// Reports to analytics only; no value change is raised.
    /// </summary>
    public override void OverrideMoney(long money, string? currencyID = null) =>
        SendBankAnalyticsEvent(OVERRIDE_CONTEXT, SaturatingMath.ToInt(money), SaturatingMath.ToInt(money), string.Empty, string.Empty);

    public override bool Purchase(long cost, string? description = null, string? currencyID = null)
    {
        string currency = Currency(currencyID);
        long balance = Money(currency);
        // Cost 0 succeeds and cost 1 fails (0 < 1); without the sign test, -5 would pass as a
        // credit.
        if (cost < 0 || balance < cost)
        {
            return false;
        }
        SendBankAnalyticsEvent(PURCHASE_CONTEXT, SaturatingMath.ToInt(-cost), SaturatingMath.ToInt(balance - cost), string.Empty, string.Empty);
        SendMoneyValueChanged(balance - cost, currency, -cost);
        return true;
    }

    private string Currency(string? currencyID) => string.IsNullOrEmpty(currencyID) ? m_defaultCurrency : currencyID;

    private void OnCurrencyUpdated() => SendMoneyValueChanged(Money(), m_defaultCurrency, 0);
}
