/*
 * Tests the cup from a fresh save through knock-outs, a win and a loss, and its recovery from
 * damaged saved values. Each test boots a world with CompetitionRig and adds a CupManager through
 * Cup, whose step lets both start. Standings then turns names and points into the ranking that
 * DecideRound judges. Cup state is kept in the save store, so tests reach a later round or spoil a
 * value by writing its key through Halvern.
 */
using HVCore;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Competition;

[Collection(AINamesCollection.Name)]
public class CupTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so names dealt by an earlier test are back in the
    /// pool before the next one starts.
    /// </summary>
    public CupTests() => RandomAINameManager.ResetToBuiltIn();

    private static CupManager Cup(HeadlessHost host)
    {
        // The badge list is filled in the callback, before the manager starts. CompetitionRig.Boot
        // does not step the host, so the step below is the first and also runs the boot.
        var cup = new SceneObject("Cup").AddComponent<CupManager>(c => c.m_tournamentBadges = [new Texture2D(2, 2)]);
        host.Step();
        return cup;
    }

    /// <summary>
    /// Builds the ranking in the order given, best first, without sorting by points. "YOU" becomes
    /// the player, with no competitor attached; any other name must belong to a rival still in the
    /// round, or First throws.
    /// </summary>
    private static List<CupStanding> Standings(CupManager cup, params (string Name, int Points)[] order)
    {
        var rivals = cup.RoundCompetitors();
        return order.Select(o => o.Name == "YOU"
            ? new CupStanding("YOU", -1, o.Points, true, null)
            : new CupStanding(o.Name, -1, o.Points, false, rivals.First(r => r.GetName() == o.Name))).ToList();
    }

    [Fact]
    public void A_fresh_save_starts_a_cup_of_three_rounds_with_four_rivals()
    {
        var host = CompetitionRig.Boot();
        var cup = Cup(host);
        Assert.Equal(4, cup.RoundCompetitors().Count);
        Assert.Equal(1, cup.GetCurrentRound());
        Assert.Equal(3, cup.GetFinalRound());
        Assert.Equal(1, cup.GetEliminationAmount());
    }

    [Fact]
    public void Rounds_knock_out_the_lowest_rival_and_winning_the_final_wins_the_cup_and_starts_the_next()
    {
        var host = CompetitionRig.Boot();
        var cup = Cup(host);
        int prize = 0;
        // Payments are summed, so a prize paid twice would not match m_prizeCoins below.
        cup.CupPrizeWon += coins => prize += coins;
        // Copied to an array up front, because the names of rivals knocked out later are still
        // needed for comparison.
        var names = cup.RoundCompetitors().Select(c => c.GetName()).ToArray();

        var first = cup.DecideRound(Standings(cup, ("YOU", 700), (names[0], 690), (names[1], 680), (names[2], 600), (names[3], 500)));
        Assert.Equal(CupOutcome.Through, first.Outcome);
        Assert.Equal([names[3]], first.Eliminated);
        Assert.Equal(names.Take(3), cup.RoundCompetitors().Select(c => c.GetName()));
        Assert.Equal(2, cup.GetCurrentRound());

        // Second place is enough here: only the lowest, names[2], drops out and the player goes on
        // to the final.
        cup.DecideRound(Standings(cup, (names[0], 800), ("YOU", 700), (names[1], 680), (names[2], 600)));
        Assert.Equal(3, cup.GetCurrentRound());
        var final = cup.DecideRound(Standings(cup, ("YOU", 700), (names[0], 690), (names[1], 680)));

        Assert.Equal(CupOutcome.CupWon, final.Outcome);
        // The highest beaten index moves from -1, none beaten, to 0, and the next cup has index 1
        // with its round and rivals set afresh.
        Assert.Equal(0, cup.HighestBeatenIndex);
        Assert.Equal(1, cup.CurrentCupIndex);
        Assert.Equal(cup.m_prizeCoins, prize);
        Assert.Equal(1, cup.GetCurrentRound());
        Assert.Equal(4, cup.RoundCompetitors().Count);
        Assert.NotNull(cup.GetPlayersCurrentBadge());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dropping_out_or_losing_the_final_starts_a_new_cup_with_new_rivals(bool inFinal)
    {
        var host = CompetitionRig.Boot();
        var cup = Cup(host);
        if (inFinal)
        {
            // Jumps to the final by writing the stored round. No rival has been knocked out on the
            // way, so the final standings below still list four rivals and the player.
            Halvern.SetInt(TournamentManagerBase.CURRENT_TOURNAMENT_CURRENT_ROUND, 3);
        }
        var names = cup.RoundCompetitors().Select(c => c.GetName()).ToArray();
        // In the final even second place loses, whereas in round one only the last place does; the
        // two rankings cover one case each.
        var standings = inFinal
            ? Standings(cup, (names[0], 900), ("YOU", 700), (names[1], 600), (names[2], 500), (names[3], 400))
            : Standings(cup, (names[0], 900), (names[1], 800), (names[2], 700), (names[3], 600), ("YOU", 100));

        Assert.Equal(CupOutcome.Eliminated, cup.DecideRound(standings).Outcome);

        Assert.Equal(1, cup.GetCurrentRound());
        Assert.Equal(-1, cup.HighestBeatenIndex);
        Assert.Equal(4, cup.RoundCompetitors().Count);
        // No name may carry over, so the new cup must deal rivals outside the previous four.
        Assert.Empty(cup.RoundCompetitors().Select(c => c.GetName()).Intersect(names));
    }

    /// <summary>
    /// Each action runs later, inside the test, because Halvern can only write once a world has
    /// been booted. The label becomes the failure message.
    /// </summary>
    public static TheoryData<string, Action> TamperedBuckets => new()
    {
        { "negative round", () => Halvern.SetInt(TournamentManagerBase.CURRENT_TOURNAMENT_CURRENT_ROUND, -4) },
        { "final below current", () => { Halvern.SetInt(TournamentManagerBase.CURRENT_TOURNAMENT_CURRENT_ROUND, 5); Halvern.SetInt(TournamentManagerBase.CURRENT_TOURNAMENT_FINAL_ROUND, 2); } },
        { "thousands of rivals", () => Halvern.SetList(TournamentManagerBase.CURRENT_TOURNAMENT_COMPETITORS,
            Enumerable.Range(0, 5000).Select(i => new TournamentCompetitorBase("R" + i, i)).ToList()) },
        { "list that does not parse", () => Halvern.SetString(TournamentManagerBase.CURRENT_TOURNAMENT_COMPETITORS, "{\"savedList\":[{\"m_compet") },
        { "negative cup index", () => Halvern.SetInt(TournamentManagerBase.CURRENT_TOURNAMENT_INDEX, -9) },
    };

    [Theory]
    [MemberData(nameof(TamperedBuckets))]
    public void A_tampered_bucket_loads_into_a_playable_cup(string what, Action tamper)
    {
        string dir = Path.Combine(Path.GetTempPath(), "cup-tamper-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = CompetitionRig.Boot(dir);
            var first = Cup(host);
            // The value is spoiled after the first cup has started, so it replaces what that cup
            // stored. Saving and disposing come next, so that the second boot reads it from the
            // folder.
            tamper();
            Halvern.Save();
            host.Dispose();

            var again = CompetitionRig.Boot(dir);
            var cup = Cup(again);
            // Only the limits are checked, not the repaired values. With round 5 stored over a
            // final of 2, for instance, any round from 1 up to the final is accepted.
            Assert.True(cup.GetCurrentRound() >= 1 && cup.GetCurrentRound() <= cup.GetFinalRound(), what);
            Assert.InRange(cup.RoundCompetitors().Count, 2, CupManager.MAX_COMPETITORS);
            Assert.True(cup.CurrentCupIndex >= 0);
            _ = first;
            again.Dispose();
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void Names_with_control_characters_are_cleaned_when_the_cup_loads()
    {
        var host = CompetitionRig.Boot();
        // The list is stored before the cup is created, so the cleaning has to happen on load.
        Halvern.SetList(TournamentManagerBase.CURRENT_TOURNAMENT_COMPETITORS, new List<TournamentCompetitorBase>
        {
            new("Evil\u0000\u001b[2J\nName", 0), new("\u202Eesrever", -1), new("\u0007", 2),
        });
        var cup = Cup(host);
        // The null, escape and newline characters go while the printable "[2J" stays; the
        // text-direction mark is dropped too. A name with nothing left becomes "?".
        Assert.Equal(["Evil[2JName", "esrever", "?"], cup.RoundCompetitors().Select(c => c.GetName()));
    }
}
