using System.Globalization;
using HVAnalytics.Analytics;
using HVCore;
using HVCore.UI;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Tells the player how many coins were earned while the game was away and pays them on continue. The upgrade
/// manager opens and configures it, and opens no second one while <see cref="IsShowing"/> holds. The flag drops
/// when the pop-up goes, however it goes: closed by the back button it pays nothing, and the time away then
/// stays counted, so the earnings are offered again on the next return.
/// </summary>
public sealed class OfflineEarningsPopUp : PopUpBase
{
    public const string OFFLINE_EARNINGS_DESCRIPTION = "offline_earnings";
    public const string PLAYER_INTERACTION_SCHEMA = "reward_offline_earnings";
    public const string PREFAB_NAME = "Prefabs/Popups/OfflineEarningsPopUp";

    public Text? m_amountUI;
    public string m_earnedAmountFormat = "#,##0";
    public string m_symbol = "$";

    private int m_amount;
    private int m_secondsAway;
    private bool m_paid;

    /// <summary>The handler lists of one world.</summary>
    private sealed class Handlers
    {
        public Action<int, int>? EarningsCollected;
    }

    private static Handlers Bus => World.Current.State<Handlers>();

    /// <summary>Raised when the earnings have been paid, with the coins and the seconds away they were paid for.</summary>
    public static event Action<int, int>? EarningsCollected
    {
        add => HandlerList.Add(ref Bus.EarningsCollected, value);
        remove => HandlerList.Remove(ref Bus.EarningsCollected, value);
    }

    public static void SendEarningsCollected(int amount, int secondsAway) => Bus.EarningsCollected?.Invoke(amount, secondsAway);

    public OfflineEarningsPopUp()
    {
        m_analyticSchemaKey = -1;
    }

    public int Amount => m_amount;

    public static bool IsShowing() => World.CurrentOrNull?.State<ShowingFlag>().Value ?? false;

    protected override void Awake() => World.State<ShowingFlag>().Value = true;

    /// <summary>Sets the coins for <paramref name="time"/> seconds away: whole minutes times the per-minute rate rounded half to even.</summary>
    public void Configure(int time, float earningsPerMinute)
    {
        m_secondsAway = Math.Max(time, 0);
        double perMinute = Math.Round((double)earningsPerMinute, MidpointRounding.ToEven);
        // Nothing pays a negative amount, and a huge rate stops at the largest 32-bit amount.
        double amount = (double)(m_secondsAway / 60) * Math.Max(perMinute, 0);
        m_amount = double.IsNaN(amount) ? 0 : (int)Math.Min(amount, int.MaxValue);
        if (m_amountUI != null)
        {
            m_amountUI.Value = m_symbol + m_amount.ToString(m_earnedAmountFormat, CultureInfo.InvariantCulture);
        }
        World.State<ShowingFlag>().Value = true;
    }

    public void OnContinueButtonPressed()
    {
        if (m_paid || IsClosing)
        {
            return;
        }
        m_paid = true;
        UpgradeManager.Instance?.ResetOfflineTime();
        BaseBank.Instance?.AddMoney(m_amount, OFFLINE_EARNINGS_DESCRIPTION, "collect", null);
        // Paid coins and the new stamp are kept at once, so a crash cannot pay the same time away twice.
        Halvern.Save();
        Close();
        World.State<ShowingFlag>().Value = false;
        Canopy.Instance.Analytics?.AddEvent(new PlayerInteractionSchema(PLAYER_INTERACTION_SCHEMA, InteractionAction.COLLECT, m_amount));
        SendEarningsCollected(m_amount, m_secondsAway);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        World.State<ShowingFlag>().Value = false;
    }

    /// <summary>Whether an offline-earnings pop-up is open in a world.</summary>
    public sealed class ShowingFlag
    {
        public bool Value { get; set; }
    }
}
