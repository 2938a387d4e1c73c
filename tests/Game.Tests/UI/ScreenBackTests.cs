/*
 * Checks which screen is left after the back button or a tap outside the content. Each test acts
 * through the host's input, lets two frames pass so that press and release are handled, and then
 * looks at the top of the screen stack. Back goes to an open pop-up first, then to a screen that
 * lies over another, and does nothing on the last one.
 */
using System.Numerics;
using HVCore.UI;
using HVUserInterface;
using Searchlight.Engine;
using ScreenID = GameScreenManager.ScreenID;

namespace Searchlight.Game.Tests.UI;

/// <summary>The back button (Escape on the desktop) and the dark backdrop on the real screen templates.</summary>
public sealed class ScreenBackTests : IDisposable
{
    private readonly UiRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    private void OpenLevels()
    {
        m_rig.Tap(m_rig.Button("Levels button"));
        Assert.IsType<LevelSelectScreen>(m_rig.CurrentScreen);
    }

    /// <summary>A tap on a corner of the screen, where only the backdrop lies.</summary>
    private void TapCorner()
    {
        m_rig.Host.Tap(new Vector2(20, 20));
        m_rig.Host.Step();
        m_rig.Host.Step();
    }

    private void PressBack()
    {
        m_rig.Host.PressBack();
        m_rig.Host.Step();
        m_rig.Host.Step();
    }

    [Fact]
    public void Back_or_a_tap_on_the_backdrop_returns_from_the_level_list_but_a_tap_on_a_level_does_not()
    {
        OpenLevels();
        PressBack();
        Assert.IsType<StartScreen>(m_rig.CurrentScreen);

        OpenLevels();
        // The tile is a tap target inside the level list, so hitting it must not count as hitting
        // the backdrop around it.
        var tile = m_rig.World.FindObjectsOfType<RectTransform>().First(r => r.SceneObject.Name == "Level 1");
        m_rig.Host.Tap(tile.ScreenRect.Center);
        m_rig.Host.Step();
        m_rig.Host.Step();
        Assert.IsType<LevelSelectScreen>(m_rig.CurrentScreen);

        TapCorner();
        Assert.IsType<StartScreen>(m_rig.CurrentScreen);
        // Opening the list made the stack two deep. A count of one shows that the list was popped,
        // not covered by a second start screen.
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
    }

    [Fact]
    public void Back_closes_an_open_pop_up_and_leaves_the_screen_under_it()
    {
        OpenLevels();
        var settings = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null)!;
        m_rig.RunRealSeconds(0.5f);

        PressBack();

        // One press reaches one layer: the pop-up starts closing while the level list stays. Only
        // once the pop-up is destroyed, within two seconds, does the next press pop the list.
        Assert.True(settings.IsClosing);
        Assert.IsType<LevelSelectScreen>(m_rig.CurrentScreen);
        Assert.True(m_rig.Host.RunUntil(() => settings.IsDestroyed, 2f));
        PressBack();
        Assert.IsType<StartScreen>(m_rig.CurrentScreen);
    }

    [Theory]
    [InlineData(ScreenID.START_SCREEN)]
    [InlineData(ScreenID.GAME_OVER)]
    [InlineData(ScreenID.STAGE_COMPLETE)]
    [InlineData(ScreenID.LEVEL_COMPLETE)]
    public void A_screen_with_nothing_beneath_it_stays_on_back_and_on_a_backdrop_tap(ScreenID id)
    {
        // ReplaceScreen leaves this screen alone on the stack, so popping it would leave nothing
        // to show.
        var screen = GameScreenManager.ReplaceScreen(id);
        m_rig.Host.Step();

        PressBack();
        TapCorner();

        Assert.Same(screen, m_rig.CurrentScreen);
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
    }
}
