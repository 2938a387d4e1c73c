using Searchlight.Engine;

namespace HVGameplay;

/// <summary>A snapshot leaderboard: when it starts, one row per participant in the manager's order; later changes are not followed.</summary>
public sealed class RankingWidget : Component
{
    public ObjectTemplate? m_cellModel;
    public Transform? m_layout;

    protected override void Start()
    {
        if (m_cellModel == null || m_layout == null || !RankingManager.Exist)
        {
            return;
        }
        var players = RankingManager.Instance!.SortedPlayers;
        for (int i = 0; i < players.Count; i++)
        {
            m_cellModel.Instantiate<RankingCell>(m_layout)?.Init(players[i], i);
        }
    }
}
