/*
 * Tests the small economy widgets on an economy rig: a rolling coin counter, a countdown timer, a
 * canvas fade and a frame rate label. The counter is stepped by hand for exact control, while the
 * timer, fade and frame counter advance with the rig's host frames. Expected numbers follow from
 * the step rule, the time left or a clock the test supplies.
 */
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Economy;

/// <summary>The coin counter, the timer, the fades and the frame counter.</summary>
[Collection("Static events")]
public sealed class WidgetTests : IDisposable
{
    private readonly EconomyRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    private CoinWidget Counter(int speed = 4)
    {
        var obj = new SceneObject("Counter");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Text>();
        // A long delay keeps the roll task waiting, so each step is taken by the test.
        return obj.AddComponent<CoinWidget>(w =>
        {
            w.m_currentMoney = obj;
            w.m_valueDelay = 1000f;
            w.m_valueInterpSpeed = speed;
        });
    }

    /// <summary>
    /// Reads the label the widget writes to, which sits on the counter's own object.
    /// </summary>
    private static string Shown(CoinWidget counter) => counter.GetComponent<Text>()!.Value;

    [Fact]
    public void A_roll_closes_a_quarter_of_the_gap_each_step_and_lands_exactly()
    {
        var counter = Counter();
        counter.SetValue(1000, animate: true);
        var shown = new List<long>();
        // The bound of 40 ends the loop if the roll never arrives, so the test fails instead of
        // hanging.
        for (int i = 0; i < 40 && counter.FollowValue != 1000; i++)
        {
            counter.Step();
            shown.Add(counter.FollowValue);
        }

        // Each step adds a quarter of the gap with the fraction dropped: 1000 / 4 = 250, then 750
        // / 4 = 187, then 563 / 4 = 140. Once the gap is below 4 the quarter is 0, so the counter
        // moves by 1 to reach 1000, at step 25.
        Assert.Equal([250L, 437, 577, 682], shown.Take(4));
        Assert.Equal(25, shown.Count);
        Assert.Equal("1000", Shown(counter));
    }

    [Fact]
    public void The_counter_follows_its_own_currency_only_and_rolls_down_too()
    {
        var counter = Counter();
        // The counter gets a frame to start before the bank changes. The gems that follow must not
        // add to the 100 coins.
        m_rig.Host.Step();
        m_rig.Bank.AddMoney(100);
        m_rig.Bank.AddMoney(5, null, null, "gems");
        Assert.Equal(100, counter.Value);

        while (counter.FollowValue != 100)
        {
            counter.Step();
        }
        m_rig.Bank.Purchase(60);
        counter.Step();

        Assert.Equal(40, counter.Value);
        Assert.Equal(85, counter.FollowValue); // 100 − 60 / 4
    }

    [Fact]
    public void A_speed_of_zero_moves_the_whole_gap_in_one_step()
    {
        // Speed is the divisor of the gap, so zero needs a case of its own and must not divide.
        var counter = Counter(speed: 0);
        counter.SetValue(777, animate: true);

        counter.Step();

        Assert.Equal(777, counter.FollowValue);
    }

    [Fact]
    public void A_settled_counter_makes_no_garbage()
    {
        var counter = Counter();
        counter.SetValue(5000, animate: true);
        while (counter.FollowValue != 5000)
        {
            counter.Step();
        }
        // One more step after settling gets any last text update out of the way before allocations
        // are measured. A single string per step would show up in the count below.
        counter.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            counter.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_count_down_fires_its_actions_at_their_seconds_and_its_callback_at_zero()
    {
        var label = new SceneObject("Time").AddComponent<Text>();
        var fired = new List<(int Second, string Shown)>();
        var timer = new SceneObject("Timer").AddComponent<TimerWidget>(t =>
        {
            t.m_display = label;
            t.m_displayFormat = TimerWidget.Format.SECONDS_PLUS_1;
            // The actions are listed in the order 5, 8 but must fire as the clock passes them, 8
            // first. Each notes the action time and the label at that moment, which is one above
            // the second because of the format.
            t.m_timeActions =
            [
                new TimerWidget.TimeAction { time = 5, action = () => fired.Add((TimerWidget.ActionTime, label.Value)) },
                new TimerWidget.TimeAction { time = 8, action = () => fired.Add((TimerWidget.ActionTime, label.Value)) },
            ];
        });
        bool done = false;
        timer.StartCountDown(10f, () => done = true);

        m_rig.Host.Step(0.5f);
        Assert.Equal("10", label.Value); // 9.5 s left
        // Enough frames to run out the remaining 9.5 s, so the end callback has fired and the time
        // rests at exactly 0.
        m_rig.Host.StepFrames(700);

        Assert.Equal([(8, "9"), (5, "6")], fired);
        Assert.True(done);
        Assert.False(timer.IsRunning());
        Assert.Equal(0f, timer.GetTime());
    }

    [Fact]
    public void A_fade_widget_starts_hidden_and_a_fade_out_switches_it_off()
    {
        var obj = new SceneObject("Fade");
        var group = obj.AddComponent<CanvasGroup>();
        var fade = obj.AddComponent<FadeWidget>(f => f.m_fadeTimeMs = 200);
        m_rig.Host.Step();
        Assert.False(obj.ActiveSelf);
        Assert.Equal(0f, group.Alpha);

        bool inDone = false;
        // The object is inactive by now, so the fade-in has to switch it on again as well as raise
        // the alpha.
        fade.Fade(FadeWidget.FadeAction.FADE_IN, () => inDone = true, HVEase.Type.NONE, -1, true);
        m_rig.Host.StepFrames(20);
        Assert.True(inDone);
        Assert.Equal(1f, group.Alpha);

        bool outDone = false;
        // The callback stores the object's active state at the time it runs, which is how the
        // order of hiding and calling back is observed.
        fade.Fade(FadeWidget.FadeAction.FADE_OUT, () => outDone = obj.ActiveSelf, HVEase.Type.NONE, 100, true);
        m_rig.Host.StepFrames(20);
        Assert.False(obj.ActiveSelf);
        Assert.False(outDone); // hidden before the callback ran
    }

    [Fact]
    public void The_frame_counter_averages_the_thirty_newest_frames()
    {
        long now = 0;
        var label = new SceneObject("Fps").AddComponent<Text>();
        var counter = label.SceneObject.AddComponent<FrameCounterWidget>(f =>
        {
            f.m_text = label;
            // The clock reads a local variable, so the test sets the length of each frame in
            // milliseconds, whatever the real speed.
            f.m_clock = () => now;
        });
        for (int i = 0; i < 40; i++)
        {
            now += 100; // 10 frames a second
            m_rig.Host.Step();
        }
        // Thirty fast frames push the slow ones out of the window, leaving 1000 / 20 = 50. One
        // remaining slow frame would pull the mean below that.
        for (int i = 0; i < 30; i++)
        {
            now += 20; // 50 frames a second
            m_rig.Host.Step();
        }

        Assert.Equal(50f, counter.MeanFps, 3);
        Assert.Equal("FPS: 50", label.Value);
    }
}
