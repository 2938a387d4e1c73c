using HVGameplay;
using HVGameSettings.GameSettings;
using Searchlight.Engine;

namespace Searchlight.Content.Cup;

/// <summary>
/// Sizes the cups from the game's server when it sent tournament settings: pilots at the start (the player is one
/// of them), rounds and pilots knocked out per round. Settings that arrive late size the next cup dealt; the cup
/// under way plays on as it was dealt.
/// </summary>
public sealed class CupServerSizing : Component
{
    private CupManager? m_cup;

    protected override void Awake()
    {
        m_cup = GetComponent<CupManager>();
        ServerGameSettings.Current.Arrived += Apply;
        Apply();
    }

    protected override void OnDestroy() => ServerGameSettings.For(World).Arrived -= Apply;

    private void Apply()
    {
        var tournament = ServerGameSettings.For(World).ActiveTournament;
        if (m_cup == null || tournament == null)
        {
            return;
        }
        m_cup.m_rivalsAtStart = Math.Clamp(tournament.playerStartAmount - 1, 1, CupManager.MAX_COMPETITORS - 1);
        m_cup.m_rounds = Math.Clamp(tournament.numberOfRounds, 1, CupManager.MAX_ROUNDS);
        m_cup.m_eliminatedPerRound = Math.Max(1, tournament.playersEliminatedPerRound);
    }
}
