using HVCore;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A knock-out tournament against computer competitors. All of its state lives in the store's "BUCKET_TOURNAMENT"
/// keys, so a tournament continues across restarts; the manager itself keeps only its editor references and the
/// registered results-area component. Beating the final round completes the tournament, raises the highest beaten
/// index and moves on to the next index.
/// <para>Main thread only. Nothing here saves unless a call says so.</para>
/// </summary>
public class TournamentManagerBase : Component
{
    public const string TOURNAMENT_AREA_KEY = "TOURNAMENT_AREA_KEY";

    public const string CURRENT_TOURNAMENT_INDEX = "CURRENT_TOURNAMENT_INDEX";
    public const string HIGHEST_BEATEN_TOURNAMENT_INDEX = "HIGHEST_BEATEN_TOURNAMENT_INDEX";
    public const string CURRENT_TOURNAMENT_TITLE = "CURRENT_TOURNAMENT_TITLE";
    public const string CURRENT_TOURNAMENT_ELIMINATION_AMOUNT = "CURRENT_TOURNAMENT_ELIMINATION_AMOUNT";
    public const string CURRENT_TOURNAMENT_CURRENT_ROUND = "CURRENT_TOURNAMENT_CURRENT_ROUND";
    public const string CURRENT_TOURNAMENT_FINAL_ROUND = "CURRENT_TOURNAMENT_FINAL_ROUND";
    public const string CURRENT_TOURNAMENT_COMPETITORS = "CURRENT_TOURNAMENT_COMPETITORS";

    /// <summary>Name of the results area scene.</summary>
    public string? m_resultsAreaScene;
    public float m_competitorBadgePercentage = 0.5f;
    public List<Texture2D?> m_tournamentBadges = new();
    public SceneObject? m_resultsArea;
    public int m_loopIndex;

    private object? m_resultsAreaComponent;
    protected bool m_isActive;

    /// <summary>The most recently created manager of the current world.</summary>
    public static TournamentManagerBase? Instance
    {
        get
        {
            var slot = World.CurrentOrNull?.State<Slot>();
            return slot != null && IsAlive(slot.Value) ? slot.Value : null;
        }
    }

    public bool IsActive => m_isActive;

    protected override void Awake()
    {
        World.State<Slot>().Value = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        var slot = World.State<Slot>();
        if (slot.Value == this)
        {
            slot.Value = null;
        }
    }

    protected virtual void CacheSettings() { }

    protected virtual void GameSettingsReceived() { }

    /// <summary>Replaces the stored competitors with <paramref name="competitorCount"/> new ones (a name, then a badge each); does not save.</summary>
    public virtual void SetupCompetitors(int competitorCount)
    {
        var competitors = new List<TournamentCompetitorBase>(Math.Max(0, competitorCount));
        for (int i = 0; i < competitorCount; i++)
        {
            string name = RandomAINameManager.GetRandomName();
            competitors.Add(new TournamentCompetitorBase(name, GetRandomTournamentBadgeID()));
        }
        Halvern.SetList(CURRENT_TOURNAMENT_COMPETITORS, competitors);
    }

    /// <summary>
    /// Advances the tournament after a round. A failed round gets a fresh competitor list of the same size and
    /// changes nothing else. Otherwise the final round completes the tournament (true) and any other round moves to
    /// the next one (false). The current round is not reset when a tournament completes.
    /// </summary>
    public virtual bool CheckTournamentComplete<T>(bool playerFailed, bool saveData = false, bool generateNewTournament = true)
        where T : TournamentCompetitorBase
    {
        if (playerFailed)
        {
            SetupCompetitors(GetCompetitorData<T>().Count);
            return false;
        }
        int current = Halvern.GetInt(CURRENT_TOURNAMENT_INDEX, 0);
        bool completed;
        if (IsFinalRound())
        {
            if (Halvern.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1) < current)
            {
                Halvern.SetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, current);
            }
            Halvern.SetInt(CURRENT_TOURNAMENT_INDEX, current + 1);
            if (generateNewTournament)
            {
                PopulateNewTournamentData(false);
            }
            completed = true;
        }
        else
        {
            Halvern.SetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, GetCurrentRound() + 1);
            completed = false;
        }
        if (saveData)
        {
            Halvern.Save();
        }
        return completed;
    }

    /// <summary>Saves when active and this is the final round (or <paramref name="forceOverwrite"/>); filling a new tournament is the game's.</summary>
    public void PopulateNewTournamentData(bool forceOverwrite = false)
    {
        if (IsActive && (IsFinalRound() || forceOverwrite))
        {
            Halvern.Save();
        }
    }

    public bool IsFinalRound() => GetCurrentRound() == GetFinalRound();

    public int GetCurrentRound() => Halvern.GetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, 1);

    public int GetFinalRound() => Halvern.GetInt(CURRENT_TOURNAMENT_FINAL_ROUND, 1);

    public int GetEliminationAmount() => Halvern.GetInt(CURRENT_TOURNAMENT_ELIMINATION_AMOUNT, 0);

    public bool HasActiveTournament() => GetCompetitorData<TournamentCompetitorBase>().Count > 1;

    public List<T> GetCompetitorData<T>() where T : TournamentCompetitorBase => Halvern.GetList<T>(CURRENT_TOURNAMENT_COMPETITORS);

    /// <summary>Removes the first stored competitor with the same name and badge id and writes the list back; does not save.</summary>
    public void RemoveCompetitor<T>(T competitorBase) where T : TournamentCompetitorBase
    {
        var competitors = GetCompetitorData<T>();
        int index = competitors.FindIndex(c =>
            c.GetName() == competitorBase.GetName() && c.GetBadgeID() == competitorBase.GetBadgeID());
        if (index >= 0)
        {
            competitors.RemoveAt(index);
        }
        Halvern.SetList(CURRENT_TOURNAMENT_COMPETITORS, competitors);
    }

    /// <summary>A badge id drawn so that about (1 − <see cref="m_competitorBadgePercentage"/>) of competitors get one; −1 for none.</summary>
    public int GetRandomTournamentBadgeID()
    {
        var random = CompetitionRandom.Current;
        float r = random.Value();
        return r >= m_competitorBadgePercentage && m_tournamentBadges.Count > 0 ? random.Range(0, m_tournamentBadges.Count) : -1;
    }

    public Texture2D? GetPlayersCurrentBadge() => GetTournamentBadgeSprite(Halvern.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1));

    /// <summary>
    /// The badge picture for <paramref name="index"/>: none for a negative index; past the end of the list the
    /// badges repeat, since every completed tournament moves the index on by one.
    /// </summary>
    public Texture2D? GetTournamentBadgeSprite(int index) =>
        index < 0 || m_tournamentBadges.Count == 0 ? null : m_tournamentBadges[index % m_tournamentBadges.Count];

    public Texture2D? GetCurrentTournamentSprite() => GetTournamentBadgeSprite(Halvern.GetInt(CURRENT_TOURNAMENT_INDEX, 0));

    public string? GetCurrentTournamentClientID() => null;

    public void SetResultsArea<T>(T? component) where T : class => m_resultsAreaComponent = component;

    /// <summary>The registered results-area component as a <typeparamref name="T"/>; asking for another type than the registered one fails.</summary>
    public T? GetResultsArea<T>() where T : class =>
        m_resultsAreaComponent == null ? null : (T)m_resultsAreaComponent;

    /// <summary>Loads the results area scene additively under <see cref="TOURNAMENT_AREA_KEY"/>; <paramref name="callback"/> runs once it is loaded.</summary>
    public void LoadTournamentArea(Action? callback)
    {
        var scene = Instance?.m_resultsAreaScene;
        if (string.IsNullOrEmpty(scene))
        {
            callback?.Invoke();
            return;
        }
        SceneHandler.Instance?.LoadScenario(TOURNAMENT_AREA_KEY, scene, callback, resetPosition: false, keepSamePos: false);
    }

    public void UnloadTournamentArea(Action? callback) => SceneHandler.Instance?.UnloadScenario(TOURNAMENT_AREA_KEY, callback);

    private sealed class Slot
    {
        public TournamentManagerBase? Value;
    }
}
