using HVCore;
using System.Collections;
using System.Globalization;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Keeps the ranked participants in ranking order: any change asks for a re-sort, which runs at most once per frame,
/// at the end of the frame after every component has run, and is followed by <see cref="RankingChanged"/>. Until
/// then the list keeps its old order.
/// </summary>
public sealed class RankingManager : Singleton<RankingManager>
{
    private readonly List<RankedPlayer> m_ranking = new();
    private bool m_scoreChanged;

    /// <summary>Raised after each sort.</summary>
    public static event BasicDelegate? RankingChanged
    {
        add => HandlerList.Add(ref World.Current.State<Handlers>().RankingChanged, value);
        remove
        {
            var handlers = World.CurrentOrNull?.State<Handlers>();
            if (handlers != null)
            {
                HandlerList.Remove(ref handlers.RankingChanged, value);
            }
        }
    }

    /// <summary>The participants in their current order.</summary>
    public IReadOnlyList<RankedPlayer> SortedPlayers => m_ranking;

    protected override void Init() { }

    protected override void OnEnable() => StartTask(SortAtEndOfFrames());

    /// <summary>Asks the manager for a re-sort at the end of this frame.</summary>
    public static void ScoreChanged()
    {
        if (Exist)
        {
            Instance!.m_scoreChanged = true;
        }
    }

    public void RegisterElement(RankedPlayer rankedElement)
    {
        if (m_ranking.Contains(rankedElement))
        {
            return;
        }
        m_ranking.Add(rankedElement);
        m_scoreChanged = true;
    }

    /// <summary>Removes the participant; no re-sort and no event.</summary>
    public void DeregisterElement(RankedPlayer rankedElement) => m_ranking.Remove(rankedElement);

    public void Clear() => m_ranking.Clear();

    public int IndexOf(RankedPlayer player) => m_ranking.IndexOf(player);

    /// <summary>
    /// The ranking order: more points first; then the local player before a computer participant; then, between
    /// computer participants, the name that sorts later comes first.
    /// </summary>
    public static int Compare(RankedPlayer x, RankedPlayer y)
    {
        if (x.Points != y.Points)
        {
            return y.Points.CompareTo(x.Points);
        }
        if (ReferenceEquals(x, y))
        {
            return 0;
        }
        if (x.IsPlayer != y.IsPlayer)
        {
            return x.IsPlayer ? -1 : 1;
        }
        return -string.Compare(x.Name, y.Name, CultureInfo.CurrentCulture, CompareOptions.None);
    }

    /// <summary>Sorts now when a change is pending, then raises the event; what the end of each frame does.</summary>
    public void SortIfChanged()
    {
        if (!m_scoreChanged)
        {
            return;
        }
        // A stable sort, so that participants the order cannot tell apart keep their places.
        var sorted = m_ranking.OrderBy(p => p, Comparer<RankedPlayer>.Create(Compare)).ToList();
        m_ranking.Clear();
        m_ranking.AddRange(sorted);
        m_scoreChanged = false;
        World.State<Handlers>().RankingChanged?.Invoke();
    }

    private IEnumerator SortAtEndOfFrames()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            SortIfChanged();
        }
    }

    private sealed class Handlers
    {
        public BasicDelegate? RankingChanged;
    }
}
