using Searchlight.Engine;
namespace HVCore;

/// <summary>Notifications of the service layer's currency account: raised when its balances have been refreshed.</summary>
public static class CurrencyEvents
{
    /// <summary>The handler lists of one world.</summary>
    private sealed class Handlers
    {
        public Action? CurrencyUpdated;
    }

    private static Handlers Bus => World.Current.State<Handlers>();

    public static event Action? CurrencyUpdated
    {
        add => HandlerList.Add(ref Bus.CurrencyUpdated, value);
        remove => HandlerList.Remove(ref Bus.CurrencyUpdated, value);
    }

    public static void SendCurrencyUpdated() => Bus.CurrencyUpdated?.Invoke();
}
