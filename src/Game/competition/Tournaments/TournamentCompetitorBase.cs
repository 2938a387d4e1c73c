namespace HVGameplay;

/// <summary>A computer competitor of a tournament: a name and a badge id (an index into the manager's badges, or −1 for none).</summary>
[Serializable]
public class TournamentCompetitorBase
{
    public string m_competitorName = "";
    public int m_tournamentBadgeID = -1;

    public TournamentCompetitorBase() { }

    public TournamentCompetitorBase(string competitorName, int tournamentBadgeID)
    {
        m_competitorName = competitorName;
        m_tournamentBadgeID = tournamentBadgeID;
    }

    public string GetName() => m_competitorName;

    public int GetBadgeID() => m_tournamentBadgeID;
}
