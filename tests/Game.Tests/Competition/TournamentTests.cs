/*
 * Checks how TournamentManagerBase advances rounds, deals competitors and picks badges. Its
 * progress lives in the Halvern store under the manager's key constants, so tests set up a
 * situation by writing keys and verify it by reading them back. Each test boots through
 * CompetitionRig before it creates a manager. Competitor names come from the static
 * RandomAINameManager, hence the reset in the constructor and the collection shared with the name
 * tests.
 */
using HVCore;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Competition;

[Collection(AINamesCollection.Name)]
public class TournamentTests
{
    /// <summary>
    /// Three separate instances, so that Assert.Same can tell which badge was returned.
    /// </summary>
    private static readonly Texture2D[] s_badges = [new(2, 2), new(2, 2), new(2, 2)];

    public TournamentTests() => RandomAINameManager.ResetToBuiltIn();

    private static TournamentManagerBase Manager(HeadlessHost host)
    {
        // The spread gives the manager an array of its own, but with the same texture objects,
        // which the identity checks depend on.
        var manager = new SceneObject("Tournament").AddComponent<TournamentManagerBase>(m => m.m_tournamentBadges = [.. s_badges]);
        host.Step();
        return manager;
    }

    [Fact]
    public void With_nothing_stored_the_first_round_is_final_and_completing_it_beats_tournament_zero()
    {
        var host = CompetitionRig.Boot();
        var manager = Manager(host);

        Assert.True(manager.IsFinalRound());
        Assert.Null(manager.GetPlayersCurrentBadge());
        Assert.True(manager.CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: false, saveData: true));

        // The fallbacks, -1 here and 0 below, differ from the expected values, so a key that was
        // never written fails the test.
        Assert.Equal(0, Halvern.GetInt(TournamentManagerBase.HIGHEST_BEATEN_TOURNAMENT_INDEX, -1));
        Assert.Equal(1, Halvern.GetInt(TournamentManagerBase.CURRENT_TOURNAMENT_INDEX, 0));
        Assert.Equal(1, manager.GetCurrentRound());
        Assert.Same(s_badges[0], manager.GetPlayersCurrentBadge());
    }

    [Fact]
    public void A_failed_round_deals_as_many_new_competitors_and_changes_nothing_else()
    {
        var host = CompetitionRig.Boot();
        var manager = Manager(host);
        manager.SetupCompetitors(5);
        // Round 2 of 3 makes an unwanted change visible: neither an advance to 3 nor a return to 1
        // would pass the check below.
        Halvern.SetInt(TournamentManagerBase.CURRENT_TOURNAMENT_CURRENT_ROUND, 2);
        Halvern.SetInt(TournamentManagerBase.CURRENT_TOURNAMENT_FINAL_ROUND, 3);
        var before = manager.GetCompetitorData<TournamentCompetitorBase>().Select(c => c.GetName()).ToList();

        Assert.False(manager.CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: true));

        var after = manager.GetCompetitorData<TournamentCompetitorBase>();
        Assert.Equal(5, after.Count);
        // The replacements take further names from the dealing order, so none of the first five
        // comes back.
        Assert.Empty(after.Select(c => c.GetName()).Intersect(before));
        Assert.Equal(2, manager.GetCurrentRound());
        // The fallback of -1 shows that still no tournament counts as beaten.
        Assert.Equal(-1, Halvern.GetInt(TournamentManagerBase.HIGHEST_BEATEN_TOURNAMENT_INDEX, -1));
        // -1 is a valid badge ID and means no badge; other IDs must be indices into the badge
        // array.
        Assert.All(after, c => Assert.InRange(c.GetBadgeID(), -1, s_badges.Length - 1));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_tournament_is_active_with_two_competitors_or_more(int count, bool active)
    {
        var host = CompetitionRig.Boot();
        var manager = Manager(host);
        manager.SetupCompetitors(count);
        Assert.Equal(active, manager.HasActiveTournament());
    }

    [Fact]
    public void Removing_a_competitor_that_is_not_stored_writes_the_list_back_unchanged()
    {
        var host = CompetitionRig.Boot();
        var manager = Manager(host);
        manager.SetupCompetitors(3);
        var stored = manager.GetCompetitorData<TournamentCompetitorBase>();

        // The name matches no stored competitor, so all three must survive in their order.
        manager.RemoveCompetitor(new TournamentCompetitorBase("Nobody", 7));
        Assert.Equal(stored.Select(c => c.GetName()), manager.GetCompetitorData<TournamentCompetitorBase>().Select(c => c.GetName()));

        manager.RemoveCompetitor(stored[1]);
        Assert.Equal([stored[0].GetName(), stored[2].GetName()], manager.GetCompetitorData<TournamentCompetitorBase>().Select(c => c.GetName()));
    }

    /// <summary>
    /// With three badges the index wraps by remainder: 3 gives 0, and 1000 gives 1 because 999 is a
    /// multiple of 3. The index -1 gives no badge at all.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(1000, 1)]
    public void Badge_queries_past_the_badge_list_repeat_the_badges_and_never_fail(int index, int expected)
    {
        var host = CompetitionRig.Boot();
        var manager = Manager(host);
        // Both stored indices get the same value, so the two queries without an argument must
        // agree with the one that is passed the index.
        Halvern.SetInt(TournamentManagerBase.CURRENT_TOURNAMENT_INDEX, index);
        Halvern.SetInt(TournamentManagerBase.HIGHEST_BEATEN_TOURNAMENT_INDEX, index);
        var badge = expected < 0 ? null : s_badges[expected];
        Assert.Same(badge, manager.GetTournamentBadgeSprite(index));
        Assert.Same(badge, manager.GetPlayersCurrentBadge());
        Assert.Same(badge, manager.GetCurrentTournamentSprite());
    }

    [Fact]
    public void Competitors_are_stored_in_the_list_encoding_with_both_members()
    {
        var host = CompetitionRig.Boot();
        var manager = Manager(host);
        manager.SetupCompetitors(1);
        string text = Halvern.GetString(TournamentManagerBase.CURRENT_TOURNAMENT_COMPETITORS, "");
        // The member names are part of the saved format, so renaming either field changes what is
        // stored. The prefix stops before the badge number, which this test leaves open.
        Assert.StartsWith("{\"savedList\":[{\"m_competitorName\":\"Aiden\",\"m_tournamentBadgeID\":", text);
    }
}
