/*
 * Swipes and taps the level list through simulated input and checks which page, tiles and dots
 * result. Each test opens the list with OpenLevels and moves it with Stroke, whose leftward drags
 * go to the next page and rightward ones to the previous. The same touches must also serve the
 * tiles, the backdrop and the BACK button, so several tests check that a swipe does not count as a
 * tap and that taps still work after one.
 */
using System.Numerics;
using HVCore;
using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.UI;

/// <summary>The level list's pages on the real template: swipes turn them, taps still reach the tiles, the backdrop and BACK.</summary>
public sealed class LevelPagingTests : IDisposable
{
    private readonly UiRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    private PagedList OpenLevels()
    {
        m_rig.Tap(m_rig.Button("Levels button"));
        Assert.IsType<LevelSelectScreen>(m_rig.CurrentScreen);
        return m_rig.World.FindObjectOfType<PagedList>()!;
    }

    private Vector2 Middle => new(m_rig.World.Input.ScreenWidth * 0.5f, m_rig.World.Input.ScreenHeight * 0.5f);

    /// <summary>A stroke of <paramref name="dx"/> pixels across the screen's middle over <paramref name="seconds"/>, then time to settle.</summary>
    private void Stroke(float dx, float seconds = 0.1f, Vector2? from = null, float settle = 0.6f)
    {
        var start = from ?? Middle;
        m_rig.Host.Press(start);
        m_rig.Host.Step();
        m_rig.Host.DragTo(start + new Vector2(dx, 0f), seconds);
        m_rig.Host.Release();
        m_rig.Host.Step();
        m_rig.RunRealSeconds(settle);
    }

    /// <summary>
    /// Single throws unless exactly one tile has the name, so a missing or doubled tile fails the
    /// test.
    /// </summary>
    private RectTransform Tile(int level) =>
        m_rig.World.FindObjectsOfType<RectTransform>().Single(r => r.SceneObject.Name == $"Level {level}");

    /// <summary>
    /// Only the centre's horizontal position counts, so a tile partly cut off is on screen while
    /// its centre is.
    /// </summary>
    private bool OnScreen(RectTransform rect)
    {
        var centre = rect.ScreenRect.Center;
        return centre.X > 0f && centre.X < m_rig.World.Input.ScreenWidth;
    }

    /// <summary>
    /// Sorted by name because the order of the search is not relied on; the arrays can then be
    /// compared position by position.
    /// </summary>
    private Color[] DotColours() =>
        m_rig.World.FindObjectsOfType<Image>().Where(i => i.SceneObject.Name.StartsWith("Page dot", StringComparison.Ordinal))
            .OrderBy(i => i.SceneObject.Name, StringComparer.Ordinal).Select(i => i.Color).ToArray();

    [Fact]
    public void Swipes_turn_the_pages_within_their_ends_and_the_dots_follow_while_the_screen_stays()
    {
        var pager = OpenLevels();
        Assert.Equal(2, pager.m_pageCount);
        Assert.True(OnScreen(Tile(1)));
        Assert.False(OnScreen(Tile(7)));
        var dots = DotColours();
        Assert.Equal(2, dots.Length);
        Assert.NotEqual(dots[0], dots[1]);

        Stroke(-200f);
        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal(1f, pager.Position);
        Assert.True(OnScreen(Tile(7)));
        Assert.True(OnScreen(Tile(10)));
        Assert.False(OnScreen(Tile(1)));
        // With two dots, moving the highlight from the first to the second mirrors the colours.
        Assert.Equal(dots.Reverse(), DotColours());
        Assert.IsType<LevelSelectScreen>(m_rig.CurrentScreen);

        // Already on the last page, so the same swipe must leave the list where it is.
        Stroke(-200f);
        Assert.Equal(1, pager.CurrentPage);

        Stroke(200f);
        Assert.Equal(0, pager.CurrentPage);
        Assert.True(OnScreen(Tile(1)));
        Assert.IsType<LevelSelectScreen>(m_rig.CurrentScreen);
    }

    /// <summary>
    /// Each of the first two rows misses one condition. The first is quick, 40 pixels in 0.05 s or
    /// 800 a second, but too short. The second covers the 200 pixels that turn a page elsewhere,
    /// but takes 0.6 s, about 333 a second.
    /// </summary>
    [Theory]
    [InlineData(-40f, 0.05f)] // shorter than a tenth of the screen width
    [InlineData(-200f, 0.6f)] // slower than a screen width per second
    [InlineData(0f, 0.05f)]
    public void A_short_or_slow_stroke_turns_no_page(float dx, float seconds)
    {
        var pager = OpenLevels();
        Stroke(dx, seconds);
        Assert.Equal(0, pager.CurrentPage);
        Assert.Equal(0f, pager.Position);
    }

    [Fact]
    public void On_a_turned_page_a_locked_tile_shakes_on_a_tap_but_not_on_a_swipe_across_it_and_the_backdrop_still_goes_back()
    {
        var pager = OpenLevels();
        Stroke(-200f);
        var tile = Tile(8);
        var shake = tile.SceneObject.GetComponent<ShakeWidget>()!;

        // From near the tile's left edge to near its right, released on the tile: the page turns back, the tile
        // does not answer.
        var rect = tile.ScreenRect;
        // Starting 5 pixels inside the left edge and covering 0.8 of the width keeps the release
        // on the tile, the case most easily taken for a tap. No settling, so a shake would be seen
        // at once.
        Stroke(rect.Size.X * 0.8f, 0.05f, new Vector2(rect.Min.X + 5f, rect.Center.Y), settle: 0f);
        Assert.False(shake.Shaking);
        m_rig.RunRealSeconds(0.6f);
        Assert.Equal(0, pager.CurrentPage);

        // The swipe across the tile went back to page 0, so the page is turned again and the
        // tile's place read afresh before tapping.
        Stroke(-200f);
        m_rig.Host.Tap(Tile(8).ScreenRect.Center);
        m_rig.Host.Step();
        m_rig.Host.Step();
        Assert.True(shake.Shaking);
        Assert.IsType<LevelSelectScreen>(m_rig.CurrentScreen);

        m_rig.Host.Tap(new Vector2(20, 20));
        m_rig.Host.Step();
        m_rig.Host.Step();
        Assert.IsType<StartScreen>(m_rig.CurrentScreen);
    }

    [Fact]
    public void A_swipe_over_the_backdrop_turns_the_page_and_the_back_button_still_leaves()
    {
        var pager = OpenLevels();
        // Low on the screen, below the tiles and beside the BACK button: only the backdrop lies there.
        Stroke(-200f, from: new Vector2(m_rig.World.Input.ScreenWidth * 0.75f, 200f));
        Assert.Equal(1, pager.CurrentPage);
        Assert.IsType<LevelSelectScreen>(m_rig.CurrentScreen);

        m_rig.Tap(m_rig.Button("Back button"));
        Assert.IsType<StartScreen>(m_rig.CurrentScreen);
    }

    [Fact]
    public void The_list_opens_on_the_page_of_the_level_being_played()
    {
        // Set before the list opens, since the page is chosen on opening. Levels count from 0 here
        // and tiles from 1, so level 7 is tile 8, on the second page.
        Canopy.Instance.GameCore!.ProgressManager.OverrideLevel(7);
        var pager = OpenLevels();
        Assert.Equal(1, pager.CurrentPage);
        Assert.True(OnScreen(Tile(8)));
    }
}
