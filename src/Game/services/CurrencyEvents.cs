namespace HVCore;

/// <summary>Notifications of the service layer's currency account: raised when its balances have been refreshed.</summary>
public static class CurrencyEvents
{
    public static event Action? CurrencyUpdated;

    public static void SendCurrencyUpdated() => CurrencyUpdated?.Invoke();
}
