namespace HVGameplay;

/// <summary>What the hangar pays with: a balance, and a payment that either takes the whole price or nothing.</summary>
public interface IHangarPurse
{
    long Coins { get; }

    bool TryPay(int price);
}

/// <summary>
/// Pays from the game's bank in its default currency, the coins every stage pays into; without a bank there is
/// nothing to pay with. A purchase goes through the bank, so its change event and save follow as for any other.
/// </summary>
public sealed class BankPurse : IHangarPurse
{
    private static BaseBank? Bank => BaseBank.Exist ? BaseBank.Instance : null;

    public long Coins => Math.Max(0L, Bank?.Money() ?? 0L);

    public bool TryPay(int price) => price >= 0 && Bank is { } bank && bank.CanAfford(price) && bank.Purchase(price, "hangar");
}
