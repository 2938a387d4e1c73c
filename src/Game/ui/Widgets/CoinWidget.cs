using System.Collections;
using System.Globalization;
using System.Reflection;
using HVCore;
using HVHaptics.Haptics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A coin counter that rolls towards each new balance of its currency: every step (on real time) closes
/// 1 / <see cref="m_valueInterpSpeed"/> of the gap, ending with single coins, with a tally sound for the roll
/// and light taps on the way. Once the display has reached the balance it does no work and makes no garbage.
/// </summary>
public sealed class CoinWidget : Component
{
    public const string TEXT_PROPERTY = "text";
    public static readonly string[] SUPPORTED_TEXT_COMPONENTS = ["Text"];

    public string m_currencyID = string.Empty;
    public SceneObject? m_currentMoney;
    public string m_currencySuffix = string.Empty;
    public string m_currencyPrefix = string.Empty;
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    public bool m_hapticsEnabled;
    public float m_timeBetweenHaptics = 0.2f;
    public HapticsManager.HapticType m_hapticType = HapticsManager.HapticType.LIGHT;

    private long m_value;
    private long m_followValue;
    private bool m_audioPlayed;
    private float m_hapticTimer;
    private Action<string>? m_setText;
    private WaitForRealSeconds? m_wait;
    private bool m_subscribed;

    /// <summary>The balance the counter rolls towards.</summary>
    public long Value => m_value;

    /// <summary>The amount on display now.</summary>
    public long FollowValue => m_followValue;

    protected override void Awake() => m_setText = FindLabel(m_currentMoney);

    protected override void OnEnable()
    {
        SetMoneyText();
        m_valueInterpSpeed = Math.Clamp(m_valueInterpSpeed, 1, int.MaxValue);
        m_wait = new WaitForRealSeconds(m_valueDelay);
        StartTask(Roll());
    }

    protected override void OnDisable() => StopAllTasks();

    protected override void Start()
    {
        m_subscribed = true;
        BaseBank.MoneyValueChanged += HandleMoneyEarned;
    }

    protected override void OnDestroy()
    {
        if (m_subscribed)
        {
            BaseBank.MoneyValueChanged -= HandleMoneyEarned;
        }
    }

    public void SetMoneyText()
    {
        m_value = m_followValue = BaseBank.Instance?.Money(m_currencyID) ?? 0;
        SetMoney();
    }

    public void SetValue(long newValue, bool animate)
    {
        if (animate)
        {
            if (newValue != m_value)
            {
                m_followValue = m_value;
            }
        }
        else
        {
            m_followValue = newValue;
        }
        m_value = newValue;
        SetMoney();
    }

    public void HandleMoneyEarned(long newAmount, string currencyID, long diffAmount)
    {
        if (currencyID != (m_currencyID ?? string.Empty))
        {
            return;
        }
        if (newAmount != m_value)
        {
            m_followValue = m_value;
        }
        m_value = newAmount;
        SetMoney();
    }

    public void SetMoney() =>
        m_setText?.Invoke(m_currencyPrefix + m_followValue.ToString(CultureInfo.InvariantCulture) + m_currencySuffix);

    /// <summary>One step of the roll; the task runs it every <see cref="m_valueDelay"/> real seconds.</summary>
    public void Step()
    {
        if (m_value == m_followValue)
        {
            if (m_audioPlayed)
            {
                m_audioPlayed = false;
                if (Canopy.Instance.Audio != null)
                {
                    Halvern.StopSFX(HVAudio.AudioManager.CHANNEL_SFX);
                }
            }
            return;
        }
        if (!m_audioPlayed)
        {
            m_audioPlayed = true;
            var list = Canopy.Instance.Audio?.AudioSoundList;
            var clip = m_followValue < m_value ? list?.CoinWidgetTallyUp : list?.CoinWidgetTallyDown;
            if (clip?.audioClip != null)
            {
                Halvern.PlaySFX(clip, 0, true, false, null, HVAudio.AudioManager.CHANNEL_SFX, 1f);
            }
        }
        // The gap can exceed 64 bits only on a damaged balance; stepping from either end then still converges.
        long gap = SaturatingMath.Subtract(m_value, m_followValue);
        long step = gap / m_valueInterpSpeed;
        if (step == 0)
        {
            step = Math.Sign(gap);
        }
        m_followValue = SaturatingMath.Add(m_followValue, step);
        if (m_hapticsEnabled)
        {
            m_hapticTimer += Time.DeltaTime;
            if (m_hapticTimer >= m_timeBetweenHaptics)
            {
                if (Canopy.Instance.Haptics != null)
                {
                    Halvern.TriggerHaptics(m_hapticType);
                }
                m_hapticTimer -= m_timeBetweenHaptics;
            }
        }
        SetMoney();
    }

    private IEnumerator Roll()
    {
        while (true)
        {
            Step();
            yield return m_wait;
        }
    }

    /// <summary>The first supported label kind on <paramref name="target"/>, as a writer of its text; none shows nothing.</summary>
    private static Action<string>? FindLabel(SceneObject? target)
    {
        if (target == null)
        {
            return null;
        }
        foreach (var kind in SUPPORTED_TEXT_COMPONENTS)
        {
            foreach (var component in target.GetComponents<Component>())
            {
                if (component.GetType().Name != kind)
                {
                    continue;
                }
                if (component is Text text)
                {
                    return value => text.Value = value;
                }
                var property = component.GetType().GetProperty(TEXT_PROPERTY,
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase);
                if (property?.CanWrite == true)
                {
                    return value => property.SetValue(component, value);
                }
            }
        }
        return null;
    }
}
