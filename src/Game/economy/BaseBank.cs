using HVCore;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>A balance change: the new total, the currency (empty for the default one) and the signed change.</summary>
public delegate void BankTransactionDelegate(long totalAmount, string currencyID, long diffAmount);

/// <summary>
/// The bank every other part talks to (<see cref="Singleton{T}.Instance"/>); the scene holds exactly one concrete
/// bank. It answers whether a cost can be paid, pays costs, credits rewards and tells every listener about each
/// change through <see cref="MoneyValueChanged"/>. It also keeps what was earned since the stage started: the
/// balance at the game-started event and the latest balance seen since.
/// </summary>
public abstract class BaseBank : Singleton<BaseBank>
{
    public const string EVENT_NAME = "bank_transaction";
    public const string EARNED_CONTEXT = "currency_earned";
    public const string PURCHASE_CONTEXT = "purchase";
    public const string OVERRIDE_CONTEXT = "override";

    /// <summary>The handler lists of one world.</summary>
    private sealed class Handlers
    {
        public BankTransactionDelegate? MoneyValueChanged;
    }

    private static Handlers Bus => World.Current.State<Handlers>();

    /// <summary>Raised after every balance change, once the new balance can be read through <see cref="Money"/>.</summary>
    public static event BankTransactionDelegate? MoneyValueChanged
    {
        add => HandlerList.Add(ref Bus.MoneyValueChanged, value);
        remove => HandlerList.Remove(ref Bus.MoneyValueChanged, value);
    }

    protected readonly Dictionary<string, long> m_moneyAtStartOfStage = new();
    protected readonly Dictionary<string, long> m_newBankValue = new();
    private bool m_stageEarningsSetUp;

    public abstract void AddMoney(long money, string? context = null, string? rewardType = null, string? currencyID = null);

    public abstract void OverrideMoney(long money, string? currencyId = null);

    public abstract bool Purchase(long cost, string? description = null, string? currencyID = null);

    public abstract long Money(string? currencyID = null);

    public virtual bool CanAfford(long cost, string? currencyID = null) => Money(currencyID) >= cost;

    public static void SendMoneyValueChanged(long totalAmount, string? currencyID, long diffAmount) =>
        Bus.MoneyValueChanged?.Invoke(totalAmount, currencyID ?? string.Empty, diffAmount);

    /// <summary>The bank's analytics hook, called on every transaction; it sends nothing.</summary>
    public void SendBankAnalyticsEvent(string eventType, int money, int total, string? context, string? rewardType) { }

    /// <summary>Money earned in the current stage; the currency must have been recorded when the stage started.</summary>
    public long GetMoneyEarned(string? currencyID = null)
    {
        string id = currencyID ?? string.Empty;
        if (!m_moneyAtStartOfStage.TryGetValue(id, out long start))
        {
            throw new KeyNotFoundException($"No starting balance was recorded for the currency '{id}'.");
        }
        return m_newBankValue[id] - start;
    }

    public void SetStageStartingMoney() => SetStageStartingMoney(string.Empty);

    public void SetStageStartingMoney(string currencyID)
    {
        m_moneyAtStartOfStage[currencyID] = Money(currencyID);
        m_newBankValue.Clear();
        foreach (var (id, value) in m_moneyAtStartOfStage)
        {
            m_newBankValue[id] = value;
        }
    }

    /// <summary>Starts following the stage's earnings; the concrete banks call this from their set-up.</summary>
    protected void SetUpStageEarnings()
    {
        if (m_stageEarningsSetUp)
        {
            return;
        }
        m_stageEarningsSetUp = true;
        GameplayEvents.GameStarted += OnGameStarted;
        MoneyValueChanged += OnMoneyValueChanged;
    }

    protected void RemoveStageEarnings()
    {
        if (!m_stageEarningsSetUp)
        {
            return;
        }
        m_stageEarningsSetUp = false;
        GameplayEvents.GameStarted -= OnGameStarted;
        MoneyValueChanged -= OnMoneyValueChanged;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoveStageEarnings();
    }

    /// <summary>Empty and null ids both mean the default currency.</summary>
    protected static string Id(string? currencyID) => currencyID ?? string.Empty;

    private void OnGameStarted() => SetStageStartingMoney();

    private void OnMoneyValueChanged(long total, string currencyID, long diff) => m_newBankValue[currencyID] = Money(currencyID);
}
