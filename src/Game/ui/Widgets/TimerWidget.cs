using System.Globalization;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A count-up or count-down timer on scaled game time, with an optional read-out and actions at whole seconds.
/// Each action fires once, in the frame the timer first reaches its second (at most one per frame), and is
/// then removed; a finished count-down calls its callback.
/// </summary>
public sealed class TimerWidget : Component
{
    public enum Format
    {
        MINUTES_SECONDS = 0,
        SECONDS = 1,
        SECONDS_PLUS_1 = 2,
    }

    /// <summary>An action at a whole second of the timer.</summary>
    [Serializable]
    public sealed class TimeAction
    {
        public int time;
        public Action? action;
    }

    private static int s_actionTime;

    public Text? m_display;
    public Format m_displayFormat = Format.MINUTES_SECONDS;
    public List<TimeAction> m_timeActions = new();

    private float m_timer;
    private bool m_running;
    private bool m_countDown;
    private float m_time;
    private int m_lastSecond = -1;
    private int m_shownSecond = int.MinValue;
    private Action? m_countDownFinishedCallback;

    /// <summary>The whole second at which the last time action fired.</summary>
    public static int ActionTime => s_actionTime;

    protected override void Awake() => m_timeActions.Sort((a, b) => b.time.CompareTo(a.time));

    public void SetDisplay(Text? display) => m_display = display;
    public bool IsRunning() => m_running;
    public float GetTime() => m_timer;

    public void StartTimer()
    {
        m_timer = 0f;
        m_running = true;
        m_countDown = false;
    }

    public void StartCountDown(float seconds, Action? callback)
    {
        m_time = m_timer = seconds;
        m_running = true;
        m_countDown = true;
        m_countDownFinishedCallback = callback;
    }

    public void ResumeTimer() => m_running = true;
    public void PauseTimer() => m_running = false;
    public void Reset() => m_timer = m_countDown ? m_time : 0f;
    public void AddTime(float seconds) => m_timer += seconds;

    protected override void Update()
    {
        if (!m_running)
        {
            return;
        }
        if (m_countDown)
        {
            m_timer -= Time.DeltaTime;
            if (m_timer <= 0f)
            {
                m_timer = 0f;
                m_running = false;
                m_countDownFinishedCallback?.Invoke();
            }
        }
        else
        {
            m_timer += Time.DeltaTime;
        }
        int second = (int)MathF.Floor(m_timer);
        ShowTime(second);
        if (m_timeActions.Count > 0 && second != m_lastSecond)
        {
            var first = m_timeActions[0];
            if (first.time >= second)
            {
                s_actionTime = second;
                first.action?.Invoke();
                m_timeActions.Remove(first);
            }
            m_lastSecond = second;
        }
    }

    // The text changes once a second; redrawing it every frame would only make garbage.
    private void ShowTime(int second)
    {
        if (m_display == null || second == m_shownSecond)
        {
            return;
        }
        m_shownSecond = second;
        m_display.Value = m_displayFormat switch
        {
            Format.MINUTES_SECONDS => ((int)MathF.Floor(m_timer / 60f)).ToString("00", CultureInfo.InvariantCulture) + ":" +
                (second % 60).ToString("00", CultureInfo.InvariantCulture),
            Format.SECONDS => second.ToString(CultureInfo.InvariantCulture),
            _ => (second + 1).ToString(CultureInfo.InvariantCulture),
        };
    }
}
