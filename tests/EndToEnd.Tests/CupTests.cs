/*
 * Runs the cup inside the real game in two ways. The first test hands the world tournament
 * settings before the boot scene loads and checks that the cup has the size sent and that its
 * prize reaches the bank. The second lets the pilot fly a round against four rivals while a
 * handler on the static RankingChanged event records the order, then checks the decision, the
 * results panel and its removal in the next stage. Both step the host frame by frame, because cup,
 * rankings and screens come into being as the game runs.
 */
using HVCore;
using HVGameSettings.GameSettings;
using HVGameplay;
using HVUserInterface;
using Searchlight.Content;
using Searchlight.Content.Cup;
using Searchlight.Content.Scenes;
using Searchlight.Desktop.Autoplay;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The cup in the real game: rivals fly their recorded flights, the ranking moves, a round is decided and shown.</summary>
public class CupTests
{
    [Fact]
    public void A_cup_is_dealt_to_the_size_the_server_sent_and_a_won_cup_pays_its_prize_into_the_bank()
    {
        var host = new HeadlessHost(540, 960, new SettingsStore(new EngineLog()));
        GameContent.Register(host.World);
        var sent = new GameSettings
        {
            tournamentSettings = new GameSettings.TournamentSettings
            {
                tournamentIsActive = true,
                tournaments = [new GameSettings.Tournament { playerStartAmount = 7, numberOfRounds = 2, playersEliminatedPerRound = 2 }],
            },
        };
        // The settings have to be in place before the boot scene loads, so that the cup is dealt
        // from them and not from defaults.
        Assert.True(ServerGameSettings.For(host.World).Accept(sent));
        host.World.Scenes.LoadScene(BootScene.Name);
        // Gives the boot at most 600 frames and stops early once both the start screen and a cup
        // are there; the cup is read right after.
        for (int i = 0; i < 600 && !(ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is StartScreen && CupManager.Current != null); i++)
        {
            host.Step();
        }
        host.StepFrames(5);

        var cup = CupManager.Current!;
        // Seven starters are the player and six others, and RoundCompetitors counts only the
        // others. The two rounds and two eliminations come straight from the settings.
        Assert.Equal((6, 2, 2), (cup.RoundCompetitors().Count, cup.GetFinalRound(), cup.GetEliminationAmount()));
        var bank = BaseBank.Instance!;
        long before = bank.Money();
        // The prize is paid by a direct call, without flying the rounds, so the balance must rise
        // by exactly that amount.
        cup.PayCupPrize(cup.m_prizeCoins);
        Assert.Equal(before + cup.m_prizeCoins, bank.Money());
        Assert.Equal(0, host.World.Log.ErrorCount);
    }

    [Fact]
    public void The_pilot_flies_a_round_against_recorded_rivals_and_the_round_is_decided_and_shown()
    {
        var host = GameBoot.Host();
        var pilot = new AutoPilot(host.World);
        int sorts = 0;
        var orders = new HashSet<string>();
        bool subscribed = false;
        BasicDelegate onSort = () =>
        {
            sorts++;
            // Points are part of the text, so a sort that leaves the places alone but changes a
            // score still adds a new entry; an identical ranking adds none.
            orders.Add(string.Join(",", RankingManager.Instance!.SortedPlayers.Select(p => $"{p.Name} {p.Points}")));
        };

        bool Until(Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds * 60 && !done(); i++)
            {
                // RankingManager doesn't exist from the first frame, so this is tried before each
                // step until it works. The flag keeps the handler from being added twice, which
                // would double the count.
                if (!subscribed && RankingManager.Exist)
                {
                    RankingManager.RankingChanged += onSort;
                    subscribed = true;
                }
                pilot.BeforeFrame();
                host.Step();
            }
            return done();
        }

        Assert.True(Until(() => ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is GameScreen, 15f), pilot.LastAction);
        var squadron = host.World.FindObjectOfType<RivalSquadron>()!;
        Assert.Equal(4, squadron.Rivals.Count);
        Assert.All(squadron.Rivals, r => Assert.True(r.m_ghost!.IsPlaying));
        var tags = host.World.FindObjectOfType<RivalTags>()!;
        Assert.True(Until(() => tags.TagCount == 4, 1f));
        // Taken before the round is flown, to show later that the first rival really moved.
        var start = squadron.Rivals[0].Transform.LocalPosition;

        var cup = CupManager.Current!;
        Assert.True(Until(() => cup.LastResult != null, 90f), pilot.LastAction);
        Assert.NotEqual(start, squadron.Rivals[0].Transform.LocalPosition);
        Assert.True(sorts >= 5, $"{sorts} sorts");
        Assert.True(orders.Count >= 8, "the ranking hardly changed: " + string.Join(" | ", orders));

        var result = cup.LastResult!;
        // Five standings are the four rivals and the player. The player goes through, which moves
        // the cup to round 2, and one rival is out, leaving three.
        Assert.Equal(5, result.Standings.Count);
        Assert.All(result.Standings, s => Assert.True(s.Points > 500, $"{s.Name} {s.Points}"));
        Assert.Equal(CupOutcome.Through, result.Outcome);
        Assert.Equal(2, cup.GetCurrentRound());
        Assert.Equal(3, cup.RoundCompetitors().Count);
        Assert.True(Until(() => host.World.FindObjectOfType<CupResultsArea>()?.Panel != null, 2f));

        // The next stage: the results area has gone with the round it showed.
        Assert.True(Until(() => ScreenManager.Instance!.GetCurrentScreen() is GameScreen, 20f), pilot.LastAction);
        Assert.Null(host.World.FindObjectOfType<CupResultsArea>());
        Assert.Equal(0, host.World.Log.ErrorCount);
        // The event is static, so the handler would otherwise stay attached after this host is
        // gone.
        RankingManager.RankingChanged -= onSort;
        host.Dispose();
    }
}
