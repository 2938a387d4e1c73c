/*
 * Checks the life of a pop-up from opening to destruction: the count of open ones, the shown and
 * closed events, the outro, the callback, and when the back button applies. The constructor
 * subscribes Record's two wrappers to the static core events, and Dispose removes them. Close only
 * starts the outro, so tests step the host until the pop-up is destroyed before they look at the
 * final count.
 */
using HVCore;
using HVCore.UI;
using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.UI;

/// <summary>The pop-up base: count, shown and closed events, outro before destruction, and the back-button rule.</summary>
public sealed class PopUpTests : IDisposable
{
    private readonly UiRig m_rig = new();
    private readonly List<string> m_events = new();

    public PopUpTests()
    {
        CoreEvents.OnPopUpShown += OnShown;
        CoreEvents.OnPopUpClosed += OnClosed;
    }

    /// <summary>
    /// The events are static and would hold on to this instance and its rig after the test, so both
    /// handlers have to come off.
    /// </summary>
    public void Dispose()
    {
        CoreEvents.OnPopUpShown -= OnShown;
        CoreEvents.OnPopUpClosed -= OnClosed;
        m_rig.Dispose();
    }

    private void OnShown(object popUp) => Record("shown", popUp);

    private void OnClosed(object popUp) => Record("closed", popUp);

    private void Record(string what, object popUp)
    {
        // Static events also carry pop-ups from other worlds; only those of this rig are written
        // down.
        if (popUp is Component c && c.World == m_rig.World)
        {
            m_events.Add($"{what} {popUp.GetType().Name}");
        }
    }

    private void RunUntilGone(Component popUp) => Assert.True(m_rig.Host.RunUntil(() => popUp.IsDestroyed, 2f));

    [Fact]
    public void Two_open_pop_ups_are_counted_and_announced_and_each_destruction_counts_down()
    {
        var counts = new List<int>();
        // A named function, so that the finally block removes the same handler even when an
        // assertion fails.
        void OnCount(int n)
        {
            counts.Add(n);
        }
        PopUpBase.PopUpCountChanged += OnCount;
        try
        {
            var settings = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null)!;
            var info = CoreUI.ShowPopUpInfo(null, "Custom")!;
            Assert.Equal(2, PopUpBase.PopupsActive);
            Assert.Same(PopUpLayer.Canvas.Transform, settings.Transform.Parent);
            Assert.Equal("Custom", info.m_bodyText!.Value);

            info.Close();
            RunUntilGone(info);
            settings.Close();
            RunUntilGone(settings);

            Assert.Equal(0, PopUpBase.PopupsActive);
            // Opening counts 1, 2 and destruction 1, 0, with one notice for each change.
            Assert.Equal(new[] { 1, 2, 1, 0 }, counts);
            Assert.Equal(new[] { "shown PopUpSettings", "shown PopUpInfo", "closed PopUpInfo", "closed PopUpSettings" }, m_events);
        }
        finally
        {
            PopUpBase.PopUpCountChanged -= OnCount;
        }
    }

    [Fact]
    public void Close_plays_the_outro_first_and_then_calls_back_once_and_destroys_the_pop_up()
    {
        int called = 0;
        var info = CoreUI.ShowPopUpInfo(() => called++, null)!;
        Assert.Equal(PopUpInfo.DEFAULT_BODY_TEXT, info.m_bodyText!.Value);
        // Lets the intro play before the first Close, so the state checked below is the outro.
        m_rig.RunRealSeconds(0.5f);

        info.Close();
        // The repeated call must not bring a second callback; the count is checked again half a
        // second after destruction.
        info.Close();
        m_rig.Host.Step();

        Assert.Equal(0, called);
        Assert.False(info.IsDestroyed);
        Assert.Equal(PopUpBase.ANIM_OUTRO, info.UIAnimator!.m_animatorHelper!.GetCurrentStateName(0));
        RunUntilGone(info);
        m_rig.RunRealSeconds(0.5f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void The_back_button_closes_a_pop_up_only_while_it_is_the_only_one_open()
    {
        var settings = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null)!;
        var info = CoreUI.ShowPopUpInfo(null, null)!;
        m_rig.Host.Step();

        // With two pop-ups open the press must close neither of them.
        m_rig.Host.PressBack();
        m_rig.RunRealSeconds(0.5f);
        Assert.False(settings.IsClosing || info.IsClosing);

        info.Dismiss();
        RunUntilGone(info);
        m_rig.Host.PressBack();
        m_rig.Host.Step();

        Assert.True(settings.IsClosing);
        RunUntilGone(settings);
        Assert.Equal(0, PopUpBase.PopupsActive);
    }

    [Fact]
    public void A_path_without_a_template_opens_nothing_and_counts_nothing()
    {
        Assert.Null(PopUpBase.ShowPopup<PopUpBase>("Prefabs/Popups/Nowhere", null));
        // A template exists at this path, but it holds PopUpSettings and not the PopUpInfo asked
        // for. That too has to return null and leave the count at 0.
        Assert.Null(PopUpBase.ShowPopup<PopUpInfo>(PopUpSettings.PREFAB_NAME, null));

        Assert.Equal(0, PopUpBase.PopupsActive);
        Assert.Empty(m_events);
    }
}
