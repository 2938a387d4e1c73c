/*
 * Ties one on-screen button to one entry in UpgradeManager: it reads level and cost there, pays
 * through BaseBank and keeps its hint counter in the store. The upgrade must be registered before
 * Start runs; after that, balance events and re-enabling lead to UpdateUI, which recomputes the
 * cost and picks the look. A press goes through CoinPurchase, which charges the bank before
 * raising the level, and then plays the press look, whose end refreshes again. PlayLook remembers
 * the current look, which tells the shake loop when to hold back.
 */
using System.Collections;
using System.Globalization;
using HVAudio;
using HVCore;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Shows one upgrade — name, level, value and cost — and buys its next level with coins. Its looks are worked out
/// afresh from the upgrade manager, the bank and the store on start, on re-enable, on every balance change, after
/// a purchase and after the press animation: grey when the player cannot pay, a "max" look at the level cap, a
/// hint arrow when buying is advisable, and now and then a shake while it is affordable.
/// </summary>
public sealed class UpgradeButton : Component
{
    public enum CostType
    {
        MONEY = 0,
    }

    public const string ANIM_UPGRADEBUTTON_DEFAULT = "UpgradeButton-Default";
    public const string ANIM_UPGRADEBUTTON_DISABLED = "UpgradeButton-Disabled";
    public const string ANIM_UPGRADEBUTTON_MAXED = "UpgradeButton-Maxed";
    public const string ANIM_UPGRADEBUTTON_SHAKE = "UpgradeButton-Shake";
    public const string ANIM_UPGRADEBUTTON_PRESSED = "UpgradeButton-Pressed";
    public const float VFX_PRESS_SPAWN_TIME = 1.0f;

    public const string KEY_AFFORD_COST = "upgrade_afford_cost";
    public const string KEY_UNAFFORD_COST = "upgrade_unafford_cost";
    public const string KEY_PURCHASED = "upgrade_purchased";

    /// <summary>
    /// Both the name looked up in UpgradeManager and the sub-key of this button's stored values; an
    /// unregistered name throws on the first lookup.
    /// </summary>
    public string m_upgradeType = string.Empty;
    public string m_levelFormat = "Level {0}";
    public Text? m_costText;
    public Text? m_nameText;
    public Text? m_levelText;
    public Text? m_valueText;
    public SceneObject? m_FTUEUpgradeArrow;
    public SceneObject? m_uiBlocker;
    public ObjectTemplate? m_onPressVFX;
    public string m_currencyDescription = string.Empty;
    public string m_currencyID = string.Empty;
    public CostType m_costType = CostType.MONEY;

    /// <summary>
    /// Rewritten by Start and UpdateUI; CoinPurchase charges this stored figure rather than asking
    /// for the cost again.
    /// </summary>
    private long m_upgradeCost;
    private AnimatorHelper? m_animator;
    private Button? m_button;
    /// <summary>
    /// Set at the end of Start; until then OnEnable and balance events skip the refresh.
    /// </summary>
    private bool m_started;
    private bool m_subscribed;
    private int m_index;
    private string m_look = string.Empty;

    /// <summary>The cost of the next level, as of the last refresh.</summary>
    public long UpgradeCost => m_upgradeCost;

    /// <summary>The look last played: one of the default, disabled, maxed, shake and pressed states.</summary>
    public string CurrentLook => m_look;

    public Button? Button => m_button;

    private static UpgradeManager Upgrades => UpgradeManager.Instance!;

    private static long DefaultBalance => BaseBank.Instance?.Money() ?? 0;

    protected override void Awake()
    {
        m_subscribed = true;
        BaseBank.MoneyValueChanged += Bank_MoneyValueChanged;
        m_animator = GetComponentInChildren<AnimatorHelper>(includeInactive: true);
        m_button = GetComponentInChildren<Button>(includeInactive: true);
    }

    protected override void OnDestroy()
    {
        // The event is static and would keep a destroyed button reachable, so the handler added in
        // Awake has to come off here.
        if (m_subscribed)
        {
            BaseBank.MoneyValueChanged -= Bank_MoneyValueChanged;
        }
    }

    protected override void Start()
    {
        if (m_nameText != null)
        {
            m_nameText.Value = Upgrades.GetName(m_upgradeType);
        }
        m_upgradeCost = Upgrades.GetCost(m_upgradeType, -1, 1f);
        // Counts a Start at which the next level was payable; UpdateUI compares this count with
        // the hint threshold.
        if (BaseBank.Instance?.CanAfford(m_upgradeCost) == true)
        {
            Halvern.IncrementAndSetInt(KEY_AFFORD_COST, 0, m_upgradeType, 1);
        }
        SetOrder();
        UpdateUI();
        m_started = true;
    }

    protected override void OnEnable()
    {
        if (m_started)
        {
            UpdateUI();
        }
    }

    public void Bank_MoneyValueChanged(long total, string currencyID, long diff)
    {
        if (m_started)
        {
            UpdateUI();
        }
    }

    public void OnPressed()
    {
        CoinPurchase();
        StartTask(PressAnimNextFrame());
    }

    public void SetWaveAnimParams(int index, float waveButtonDelay, float waveDelay)
    {
        // Each call starts another endless Shake loop, so call it once per button.
        m_index = index;
        StartTask(Shake(waveButtonDelay, waveDelay));
    }

    /// <summary>
    /// The roll starts at 0 and the comparison is strict, so a chance of 0 never wins.
    /// </summary>
    public bool RandomVideoRewardChance() =>
        ToolkitRandom.Current.Range(0, UpgradeManager.MAX_CHANCE_FREE_UPGRADE) < Upgrades.GetFreeUpgradeAfterUpgradingChance(m_upgradeType);

    public bool IsAtLevelCap() => Upgrades.IsAtLevelCap(m_upgradeType);

    public void UpdateUI()
    {
        var upgrades = Upgrades;
        int level = upgrades.GetLevel(m_upgradeType);
        // Level -1 makes the manager use the current level.
        m_upgradeCost = upgrades.GetCost(m_upgradeType, -1, 1f);
        if (m_costText != null)
        {
            m_costText.Value = upgrades.GetCostFormatted(m_upgradeType, -1, 1f);
        }
        if (m_valueText != null)
        {
            m_valueText.Value = upgrades.GetValueFormatted(m_upgradeType, -1);
        }
        if (m_levelText != null)
        {
            // Stored levels start at 0 but show from 1, so stored level 4 reads "Level 5"; the
            // largest int is shown as it is because adding 1 would wrap.
            m_levelText.Value = string.Format(CultureInfo.InvariantCulture, m_levelFormat, level == int.MaxValue ? level : level + 1);
        }
        bool atCap = upgrades.IsAtLevelCap(m_upgradeType);
        if (m_FTUEUpgradeArrow != null)
        {
            bool affordable = m_upgradeCost <= DefaultBalance;
            int threshold = upgrades.GetAttemptsWhilstAvailableBeforeUpgradeHint(m_upgradeType);
            // A never-bought upgrade is due at once. Later the count must reach the threshold:
            // with 3, a count of 2 gives no hint and 3 does, while -1 turns these repeat hints
            // off.
            bool due = !Halvern.GetBool(KEY_PURCHASED, false, m_upgradeType) ||
                (threshold != -1 && Halvern.GetInt(KEY_AFFORD_COST, 0, m_upgradeType) >= threshold);
            EnableUpgradeHint(!atCap && affordable && due);
        }
        // Returns before the affordability check, which could otherwise make a capped button
        // pressable again.
        if (atCap)
        {
            SetMaxLevelVisual();
            return;
        }
        // Without a bank the balance counts as 0, so only a cost of 0 is payable.
        bool canPay = (BaseBank.Instance?.Money(m_currencyID) ?? 0) >= m_upgradeCost;
        if (m_button != null)
        {
            m_button.Interactable = canPay;
        }
        PlayLook(canPay ? ANIM_UPGRADEBUTTON_DEFAULT : ANIM_UPGRADEBUTTON_DISABLED);
    }

    public void EnableUpgradeHint(bool enable)
    {
        // Recorded first, because AreAllHintsActive below reads this flag along with those of the
        // other upgrades.
        Upgrades.SetUpgradeHintActive(m_upgradeType, enable);
        m_FTUEUpgradeArrow?.SetActive(enable);
        if (m_uiBlocker != null && Upgrades.GetForceUpdateOnHint(m_upgradeType))
        {
            m_uiBlocker.SetActive(Upgrades.AreAllHintsActive());
        }
    }

    /// <summary>Buys the next level: nothing is charged at the cap or when the bank cannot pay.</summary>
    public void CoinPurchase()
    {
        // The cap is tested first, so a capped upgrade never reaches Purchase; a missing bank
        // gives null, which counts as a refusal.
        if (IsAtLevelCap() || BaseBank.Instance?.Purchase(m_upgradeCost, m_currencyDescription, m_currencyID) != true)
        {
            if (m_button != null)
            {
                m_button.Interactable = false;
            }
            return;
        }
        var audio = Canopy.Instance.Audio;
        if (audio?.AudioSoundList is { } sounds)
        {
            audio.PlayOneShotSFX(sounds.UpgradeButton, 1f, AudioManager.CHANNEL_SFX, 1f);
        }
        // Restarts the count towards the next hint.
        Halvern.SetInt(KEY_AFFORD_COST, 0, m_upgradeType);
        SpawnPressEffect();
        // Upgrade takes no payment itself, so it may run only after Purchase has succeeded.
        Upgrades.Upgrade(m_upgradeType, false, m_currencyID, 1f);
        Halvern.SetInt(KEY_UNAFFORD_COST, 0, m_upgradeType);
        if (!Halvern.GetBool(KEY_PURCHASED, false, m_upgradeType))
        {
            Halvern.SetBool(KEY_PURCHASED, true, m_upgradeType);
        }
        // A purchase is progress the player paid for: keep it even if the game is killed before the next save.
        Halvern.Save();
        // LocalBank announces the new balance inside Purchase, while the level is still the old
        // one; this refresh picks up the new level and its cost.
        UpdateUI();
        if (IsAtLevelCap())
        {
            SetMaxLevelVisual();
        }
        else
        {
            SetToDefaultState();
        }
    }

    /// <summary>
    /// UpdateUI is passed as the finish callback, so the pressed look gives way to whatever the
    /// balance and level then call for.
    /// </summary>
    public void PlayPressAnim() => PlayLook(ANIM_UPGRADEBUTTON_PRESSED, UpdateUI);

    public void SetToDefaultState() =>
        PlayLook(DefaultBalance < m_upgradeCost ? ANIM_UPGRADEBUTTON_DISABLED : ANIM_UPGRADEBUTTON_DEFAULT);

    public void SetMaxLevelVisual()
    {
        if (m_button != null)
        {
            m_button.Interactable = false;
        }
        PlayLook(ANIM_UPGRADEBUTTON_MAXED);
    }

    public void SetOrder()
    {
        int order = Upgrades.GetOrder(m_upgradeType);
        // A negative order, the default in UpgradeData, leaves the button where the scene put it.
        if (order >= 0)
        {
            Transform.SetSiblingIndex(order);
        }
    }

    private void PlayLook(string state, Action? onFinished = null)
    {
        // Recorded even when there is no animator, so Shake's check for the maxed look still
        // works.
        m_look = state;
        m_animator?.Play(state, onFinished);
    }

    private void SpawnPressEffect()
    {
        if (m_onPressVFX == null)
        {
            return;
        }
        var effect = m_onPressVFX.Instantiate(Transform);
        effect.SetActive(true);
        // Timed removal keeps repeated presses from piling up effects under the button.
        SceneObject.Destroy(effect, VFX_PRESS_SPAWN_TIME);
    }

    private IEnumerator PressAnimNextFrame()
    {
        yield return null;
        PlayPressAnim();
    }

    private IEnumerator Shake(float waveButtonDelay, float waveDelay)
    {
        // Staggers the wave: at 0.3 s per button, index 2 starts 0.6 s late, and with a wave delay
        // of 2.5 s it first shakes after about 3.1 s.
        yield return new WaitForSeconds(waveButtonDelay * m_index);
        var wait = new WaitForSeconds(waveDelay);
        while (true)
        {
            yield return wait;
            // Checked anew each round; a maxed button is skipped because the shake ends in the
            // default look and would wipe out the maxed one.
            if (DefaultBalance >= m_upgradeCost && m_look != ANIM_UPGRADEBUTTON_MAXED)
            {
                PlayLook(ANIM_UPGRADEBUTTON_SHAKE, () => PlayLook(ANIM_UPGRADEBUTTON_DEFAULT));
            }
        }
    }
}
