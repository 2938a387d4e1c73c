namespace HVGameplay;

/// <summary>What the hangar pays with: a balance, and a payment that either takes the whole price or nothing.</summary>
public interface IHangarPurse
{
    long Coins { get; }

    bool TryPay(int price);
}

/// <summary>
/// Pays from the coin balance kept in the store under the bank's key for the currency "coins"; it stands in until
/// the hangar is handed the game's bank. Saved by the inventory's save that follows every purchase.
/// </summary>
public sealed class StoredCoinsPurse : IHangarPurse
{
    public const string MONEY_KEY = "simple_bank_money";
    public const string CURRENCY_ID = "coins";

    public long Coins => Math.Max(0L, Halvern.GetLong(MONEY_KEY, 0L, CURRENCY_ID));

    public bool TryPay(int price)
    {
        long coins = Coins;
        if (price < 0 || coins < price)
        {
            return false;
        }
        Halvern.SetLong(MONEY_KEY, coins - price, CURRENCY_ID);
        return true;
    }
}
