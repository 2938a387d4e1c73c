using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A live leaderboard of a fixed number of rows, filled again after every sort; when the local player is not among
/// the rows, the extra row (if there is one) shows them at their own position.
/// </summary>
public sealed class RealTimeRankingWidget : Component
{
    public RankingCell[] m_elements = [];
    public RankingCell? m_extraElement;

    protected override void Awake()
    {
        RankingManager.RankingChanged += Fill;
        Fill();
    }

    protected override void OnDestroy() => RankingManager.RankingChanged -= Fill;

    public void Fill()
    {
        IReadOnlyList<RankedPlayer> players = RankingManager.Exist ? RankingManager.Instance!.SortedPlayers : [];
        bool playerShown = false;
        for (int i = 0; i < m_elements.Length; i++)
        {
            var row = m_elements[i];
            if (row == null)
            {
                continue;
            }
            bool show = i < players.Count;
            row.SceneObject.SetActive(show);
            if (show)
            {
                row.Init(players[i], i);
                playerShown |= players[i].IsPlayer;
            }
        }
        if (m_extraElement == null)
        {
            return;
        }
        if (playerShown)
        {
            m_extraElement.SceneObject.SetActive(false);
            return;
        }
        int found = -1;
        for (int i = m_elements.Length; i < players.Count; i++)
        {
            if (players[i].IsPlayer)
            {
                found = i;
            }
        }
        m_extraElement.SceneObject.SetActive(true);
        if (found >= 0)
        {
            m_extraElement.Init(players[found], found);
        }
    }
}
