using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// One participant of a live ranking (the local player or a computer opponent): a name and a points total.
/// Registers with the <see cref="RankingManager"/> when created and leaves it when destroyed; changes of points
/// ask for a re-sort, which happens at the end of the frame.
/// </summary>
public sealed class RankedPlayer : Component
{
    private int m_points;
    private string m_name = "";
    public bool m_isPlayer;

    public new string Name => m_name;
    public int Points => m_points;
    public bool IsPlayer => m_isPlayer;

    protected override void Awake() => RankingManager.Instance?.RegisterElement(this);

    protected override void OnDestroy()
    {
        if (RankingManager.Exist)
        {
            RankingManager.Instance!.DeregisterElement(this);
        }
    }

    /// <summary>Sets the name and the player flag and puts the points to 0, without asking for a re-sort.</summary>
    public void Init(string name, bool isPlayer = false)
    {
        m_name = name;
        m_isPlayer = isPlayer;
        m_points = 0;
    }

    public void ChangeName(string name) => m_name = name;

    public string GetName() => m_name;

    public void AddPoints(int points)
    {
        m_points += points;
        RankingManager.ScoreChanged();
    }

    public void SetPoints(int points)
    {
        m_points = points;
        RankingManager.ScoreChanged();
    }

    /// <summary>Points back to 0 without asking for a re-sort.</summary>
    public void Reset() => m_points = 0;

    /// <summary>Index in the ranking as of the last sort (0 = first); −1 when not registered.</summary>
    public int GetPosition() => RankingManager.Exist ? RankingManager.Instance!.IndexOf(this) : -1;
}
