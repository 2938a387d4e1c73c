/*
 * Checks the ranking from points to screen: how RankingManager orders players, how
 * RealTimeRankingWidget fills its rows from that order, and how RankingCell cleans a name. Tests
 * that need a scene create a HeadlessHost first, then players and rows, and call Step. A change of
 * points reaches the order and the rows only through such a step, so assertions on either come
 * after one.
 */
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Competition;

public class RankingTests
{
    private static RankedPlayer Player(string name, int points, bool isPlayer = false)
    {
        var p = new SceneObject(name).AddComponent<RankedPlayer>();
        p.Init(name, isPlayer);
        p.SetPoints(points);
        return p;
    }

    private static RankingCell Cell()
    {
        var obj = new SceneObject("Row");
        Text Label(string n) => new SceneObject(n, obj.Transform).AddComponent<Text>();
        return obj.AddComponent<RankingCell>(c =>
        {
            c.m_nameText = Label("Name");
            c.m_pointsText = Label("Points");
            c.m_positionText = Label("Position");
        });
    }

    [Fact]
    public void The_order_is_points_then_the_player_then_the_later_name_and_sorts_once_per_frame()
    {
        var host = new HeadlessHost();
        int events = 0;
        RankingManager.RankingChanged += () => events++;
        var anna = Player("Anna", 10);
        var zoe = Player("Zoe", 10);
        var you = Player("You", 5, isPlayer: true);
        var max = Player("Max", 30);
        host.Step();

        // Anna and Zoe tie at 10 points, and the later name, Zoe, goes first.
        Assert.Equal(["Max", "Zoe", "Anna", "You"], RankingManager.Instance!.SortedPlayers.Select(p => p.Name));
        // Four players joined and got points, yet the frame raised a single event.
        Assert.Equal(1, events);

        // You rises to 10 and ties with Zoe. The later name alone would favour Zoe, so You ending
        // up ahead shows that the player flag is compared before the name.
        you.AddPoints(5);
        anna.AddPoints(100);
        // Until the frame ends the list keeps its old order.
        Assert.Equal(3, you.GetPosition());
        host.Step();
        Assert.Equal(["Anna", "Max", "You", "Zoe"], RankingManager.Instance.SortedPlayers.Select(p => p.Name));
        Assert.Equal(2, events);

        // Reset causes neither an event nor a new sort: after another frame Max still has position
        // 1, counted from 0.
        max.Reset();
        host.Step();
        Assert.Equal(1, max.GetPosition());
        Assert.Equal(2, events);
        _ = zoe;
    }

    [Fact]
    public void The_live_widget_shows_the_top_rows_and_the_player_below_them_in_the_extra_row()
    {
        var host = new HeadlessHost();
        Player("A", 50);
        Player("B", 40);
        Player("C", 30);
        Player("D", 20);
        var you = Player("You", 10, isPlayer: true);
        var rows = new[] { Cell(), Cell(), Cell() };
        var extra = Cell();
        new SceneObject("Widget").AddComponent<RealTimeRankingWidget>(w =>
        {
            w.m_elements = rows;
            w.m_extraElement = extra;
        });
        host.Step();

        Assert.Equal(["1", "2", "3"], rows.Select(r => r.m_positionText!.Value));
        Assert.Equal(["A", "B", "C"], rows.Select(r => r.m_nameText!.Value));
        Assert.True(extra.SceneObject.ActiveSelf);
        // Positions count from 0 but rows show them from 1, so the fifth player, at position 4,
        // reads "5".
        Assert.Equal("5", extra.m_positionText!.Value);
        Assert.Equal("10pts", extra.m_pointsText!.Value);

        // 45 points fall between A with 50 and B with 40, which brings the player into the three
        // rows and makes the extra row needless.
        you.SetPoints(45);
        host.Step();
        Assert.Equal(["A", "You", "B"], rows.Select(r => r.m_nameText!.Value));
        Assert.False(extra.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Rows_beyond_the_participants_are_hidden()
    {
        var host = new HeadlessHost();
        Player("Only", 1);
        var rows = new[] { Cell(), Cell() };
        // The extra row is left unset and no participant is marked as the player, so the widget
        // has to work without both.
        new SceneObject("Widget").AddComponent<RealTimeRankingWidget>(w => w.m_elements = rows);
        host.Step();
        Assert.True(rows[0].SceneObject.ActiveSelf);
        Assert.False(rows[1].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Outer spaces, control characters and the direction override U+202E are removed, while
    /// punctuation and other scripts stay. A name with nothing left becomes "?". The limit is 16
    /// whole characters, not UTF-16 units: sixteen emoji remain although they take 32 units, and no
    /// surrogate pair is split.
    /// </summary>
    [Theory]
    [InlineData("Jordan", "Jordan")]
    [InlineData("  Strawb3rry, ", "Strawb3rry,")]
    [InlineData("Ba\u0000d\u001b\nName\u202E", "BadName")]
    [InlineData("\u0007\u0008", "?")]
    [InlineData("", "?")]
    [InlineData("王伟", "王伟")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    public void Names_are_cleaned_and_cut_to_whole_characters_for_a_row(string name, string shown) =>
        Assert.Equal(shown, RankingCell.DisplayName(name));
}
