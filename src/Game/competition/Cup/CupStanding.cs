using HVGameplay;

/// <summary>One participant's place in a decided round: name, badge, points, and the competitor it stands for (none for the player).</summary>
public sealed record CupStanding(string Name, int BadgeId, int Points, bool IsPlayer, TournamentCompetitorBase? Competitor);

/// <summary>How a round ended for the player.</summary>
public enum CupOutcome
{
    /// <summary>Through to the next round.</summary>
    Through,

    /// <summary>Won the final round, and with it the cup.</summary>
    CupWon,

    /// <summary>Ranked among the eliminated: a new cup begins.</summary>
    Eliminated,

    /// <summary>The suspect escaped: the round is lost and a new cup begins.</summary>
    Escaped,
}

/// <summary>A decided round: which round of how many, the outcome, the standings in ranking order and who dropped out.</summary>
public sealed record CupRoundResult(int CupIndex, int Round, int FinalRound, CupOutcome Outcome, IReadOnlyList<CupStanding> Standings,
    IReadOnlyList<string> Eliminated, int PrizeCoins);
