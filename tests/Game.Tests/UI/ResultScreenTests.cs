/*
 * Drives the start, result and level screens on a booted UiRig, mostly by tapping real buttons.
 * Handlers on the static gameplay events count what the buttons cause, while the other tests read
 * the current screen, transforms and audio sources directly. Fades, pops and shakes need time, so
 * the tests step frames or run seconds before they assert.
 */
using HVUserInterface;
using Searchlight.Engine;
using ScreenID = GameScreenManager.ScreenID;

namespace Searchlight.Game.Tests.UI;

/// <summary>The menu and result screens' buttons, pressed through the pointer on the real templates.</summary>
public sealed class ResultScreenTests : IDisposable
{
    private readonly UiRig m_rig = new();
    private int m_restarts;
    private int m_starts;

    /// <summary>
    /// The rig is a field initializer, so it has booted before these handlers are attached and
    /// events raised during its boot are not counted.
    /// </summary>
    public ResultScreenTests()
    {
        GameplayEvents.RestartedGame += OnRestart;
        GameplayEvents.GameStarted += OnStart;
    }

    /// <summary>
    /// The events are static and outlive the test. Unhooking comes before the rig's disposal, so
    /// nothing raised while the world quits reaches the counters.
    /// </summary>
    public void Dispose()
    {
        GameplayEvents.RestartedGame -= OnRestart;
        GameplayEvents.GameStarted -= OnStart;
        m_rig.Dispose();
    }

    private void OnRestart()
    {
        m_restarts++;
    }

    private void OnStart()
    {
        m_starts++;
    }

    [Fact]
    public void Try_again_reloads_the_failed_stage_once_however_often_it_is_pressed()
    {
        m_rig.Manager.StartGame();
        m_rig.Manager.GameOver();
        m_rig.Host.Step();
        var button = m_rig.Button("Retry button");

        // Two taps land before the fade has covered the screen and a third comes after it, so both
        // a repeated press and a late one must be ignored.
        m_rig.Tap(button);
        m_rig.Tap(button);
        // The restart waits for the fade to cover the screen.
        m_rig.RunRealSeconds(1f);
        m_rig.Tap(button);
        m_rig.RunRealSeconds(1f);

        Assert.Equal(1, m_restarts);
        // Level and stage are zero-based, so (0, 0) shows that failing the first stage did not
        // advance the game.
        Assert.Equal((0, 0), (Halvern.CurrentLevel, Halvern.CurrentStage));
    }

    [Theory]
    [InlineData(ScreenID.STAGE_COMPLETE)]
    [InlineData(ScreenID.LEVEL_COMPLETE)]
    public void Continue_restarts_once_however_often_it_is_pressed(ScreenID result)
    {
        GameScreenManager.ReplaceScreen(result);
        m_rig.Host.Step();
        var button = m_rig.Button("Continue button");

        m_rig.Tap(button);
        m_rig.Tap(button);
        // The restart waits for the fade to cover the screen.
        m_rig.RunRealSeconds(1f);
        m_rig.Tap(button);
        m_rig.RunRealSeconds(1f);

        Assert.Equal(1, m_restarts);
    }

    [Fact]
    public void Result_headlines_pop_in_past_full_size_and_settle_at_it()
    {
        GameScreenManager.ReplaceScreen(ScreenID.STAGE_COMPLETE);
        // The headline is looked up before the first step, so the sampling below sees the
        // animation from its first frame.
        var headline = m_rig.World.FindObjectsOfType<Text>().Single(t => t.Value == "STAGE COMPLETE").Transform;
        float largest = 0f;
        for (int i = 0; i < 40; i++)
        {
            m_rig.Host.Step();
            largest = MathF.Max(largest, headline.LocalScale.X);
        }

        // The 1.02 threshold tells a real overshoot from rounding around 1. The last of the 40
        // frames must be back at 1 to four decimals.
        Assert.True(largest > 1.02f, $"largest scale {largest}");
        Assert.Equal(1f, headline.LocalScale.X, 4);
    }

    [Fact]
    public void Levels_opens_the_level_list_over_the_start_screen_and_back_returns_to_it()
    {
        var start = m_rig.CurrentScreen;
        m_rig.Tap(m_rig.Button("Levels button"));
        Assert.IsType<LevelSelectScreen>(m_rig.CurrentScreen);

        m_rig.Tap(m_rig.Button("Back button"));

        // The same instance has to come back, switched on again, rather than a fresh start screen.
        Assert.Same(start, m_rig.CurrentScreen);
        Assert.True(start!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_level_not_reached_shakes_its_tile_with_the_negative_click_and_changes_nothing()
    {
        var screen = GameScreenManager.PushScreen(ScreenID.LEVEL_SELECT);
        // The tile's rest position is read only after the screen has had half a second to settle,
        // since the offsets and the final equality are measured from it.
        m_rig.RunRealSeconds(0.5f);
        var locked = screen.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == "Level 3");
        var rest = locked.AnchoredPosition;
        var click = HVCore.Canopy.Instance.Audio!.AudioSoundList!.ButtonNegative!.audioClip;
        bool Clicking() => m_rig.World.FindObjectsOfType<AudioSource>().Any(s => s.IsPlaying && s.Clip == click);
        // Silence beforehand proves that the clip heard later was started by the tap.
        Assert.False(Clicking());

        // The host is tapped directly because the rig's Tap takes a Button and steps two frames.
        // One step here lets the sampling begin early in the shake.
        m_rig.Host.Tap(locked.ScreenRect.Center);
        m_rig.Host.Step();
        var offsets = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            offsets.Add(locked.AnchoredPosition.X - rest.X);
            m_rig.Host.Step();
        }

        Assert.True(Clicking());
        // Offsets beyond 5 on both sides show a swing to and fro, not a slide in one direction.
        Assert.Contains(offsets, x => x > 5f);
        Assert.Contains(offsets, x => x < -5f);
        m_rig.RunRealSeconds(0.5f);
        Assert.Equal(rest, locked.AnchoredPosition);
        Assert.Same(screen, m_rig.CurrentScreen);

        // The level being played is no locked tile.
        var current = screen.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == "Level 1");
        Assert.Null(current.GetComponent<ShakeWidget>());
    }

    [Fact]
    public void Every_button_on_every_screen_is_at_least_thumb_height()
    {
        foreach (var id in new[] { ScreenID.START_SCREEN, ScreenID.GAME_SCREEN, ScreenID.STAGE_COMPLETE, ScreenID.LEVEL_COMPLETE, ScreenID.GAME_OVER, ScreenID.LEVEL_SELECT })
        {
            var screen = GameScreenManager.ReplaceScreen(id);
            // Inactive buttons are included, so one that is hidden at first is still measured.
            // SizeDelta is in canvas units, not pixels, so the limit of 160 does not depend on the
            // window size.
            foreach (var button in screen.GetComponentsInChildren<Button>(includeInactive: true))
            {
                var size = button.GetComponent<RectTransform>()!.SizeDelta;
                Assert.True(size.Y >= 160f, $"{id}: '{button.SceneObject.Name}' is {size.Y} tall");
            }
        }
    }
}
