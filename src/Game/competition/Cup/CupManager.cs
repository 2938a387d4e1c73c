using HVCore;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The game's knock-out cup on the toolkit's tournament: one round per stage against rival pilots; after each round
/// the lowest <see cref="m_eliminatedPerRound"/> participants drop out. Winning the final round wins the cup (its
/// badge, a coin prize) and the next cup begins; dropping out or losing the stage begins a new cup with new rivals.
/// The stage itself counts for progress either way.
/// <para>
/// The cup lives in the store, so it continues across restarts. A stored cup that no play could have made (rounds
/// out of order, a competitor list out of bounds) is logged and replaced by a new cup; names are cleaned for showing.
/// </para>
/// <para>Timing: a round is decided as the stage completes, after the stage's own listeners have scored the takedown.</para>
/// </summary>
public sealed class CupManager : TournamentManagerBase
{
    /// <summary>Largest number of rivals a stored cup may list; more means the store was tampered with.</summary>
    public const int MAX_COMPETITORS = 16;

    /// <summary>Most rounds a stored cup may have.</summary>
    public const int MAX_ROUNDS = 20;

    public const int NAME_SEED = 7919;

    public int m_rounds = 3;
    public int m_rivalsAtStart = 4;
    public int m_eliminatedPerRound = 1;
    public int m_prizeCoins = 250;

    private readonly List<RivalPilot> m_rivals = new();
    private RankedPlayer? m_player;
    private bool m_roundOpen;
    private bool m_areaLoading;
    private bool m_areaLoaded;
    private bool m_areaCancelled;

    /// <summary>The cup manager of the current world, when there is one.</summary>
    public static CupManager? Current => Instance as CupManager;

    /// <summary>The last decided round, shown by the results area.</summary>
    public CupRoundResult? LastResult { get; private set; }

    /// <summary>Raised when a cup is won, with the prize in coins; the bank pays it.</summary>
    public event Action<int>? CupPrizeWon;

    public int CurrentCupIndex => Math.Max(0, Halvern.GetInt(CURRENT_TOURNAMENT_INDEX, 0));

    public int HighestBeatenIndex => Halvern.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1);

    protected override void Awake()
    {
        base.Awake();
        m_isActive = true;
        // Each cup index deals the names from its own order, so cups after a restart do not repeat the first rivals.
        RandomAINameManager.ShuffleList(NAME_SEED + 31 * Math.Max(0, Halvern.GetInt(CURRENT_TOURNAMENT_INDEX, 0)));
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.StageComplete += OnStageComplete;
        GameplayEvents.GameOver += OnGameOver;
        GameplayEvents.RestartedGame += OnRestarted;
    }

    protected override void Start() => EnsurePlayableCup();

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.StageComplete -= OnStageComplete;
        GameplayEvents.GameOver -= OnGameOver;
        GameplayEvents.RestartedGame -= OnRestarted;
        base.OnDestroy();
    }

    /// <summary>The rivals of this round (the stored competitors, cleaned), in stored order.</summary>
    public List<TournamentCompetitorBase> RoundCompetitors() => GetCompetitorData<TournamentCompetitorBase>();

    /// <summary>The stage's participants register here when the stage is built.</summary>
    public void RegisterRound(RankedPlayer player, IEnumerable<RivalPilot> rivals)
    {
        m_player = player;
        m_rivals.Clear();
        m_rivals.AddRange(rivals);
        // Hear the stage's end after the stage's own listeners, so the takedown has scored when the round is read.
        GameplayEvents.StageComplete -= OnStageComplete;
        GameplayEvents.StageComplete += OnStageComplete;
    }

    /// <summary>
    /// Checks the stored cup and makes it playable: a missing cup, rounds out of order, an elimination count or a
    /// competitor list out of bounds start a new cup; names are cleaned; the cup indices are kept at 0 / −1 or above.
    /// </summary>
    public void EnsurePlayableCup()
    {
        bool changed = false;
        if (Halvern.GetInt(CURRENT_TOURNAMENT_INDEX, 0) < 0)
        {
            Halvern.SetInt(CURRENT_TOURNAMENT_INDEX, 0);
            changed = true;
        }
        if (Halvern.GetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1) < -1)
        {
            Halvern.SetInt(HIGHEST_BEATEN_TOURNAMENT_INDEX, -1);
            changed = true;
        }
        var competitors = GetCompetitorData<TournamentCompetitorBase>();
        int round = GetCurrentRound();
        int final = GetFinalRound();
        int eliminated = GetEliminationAmount();
        string? problem =
            competitors.Count == 0 ? "there is no cup yet" :
            competitors.Count > MAX_COMPETITORS ? $"it lists {competitors.Count} rivals" :
            round < 1 || final < 1 || final > MAX_ROUNDS || round > final ? $"its rounds are {round} of {final}" :
            eliminated < 0 || eliminated > MAX_COMPETITORS ? $"it eliminates {eliminated} a round" :
            competitors.Exists(c => c == null) ? "a rival is missing" :
            null;
        if (problem != null)
        {
            if (competitors.Count > 0)
            {
                World.Log.Warning($"The stored cup cannot be played ({problem}); a new cup begins.");
            }
            StartNewCup();
            return;
        }
        foreach (var c in competitors)
        {
            string clean = RankingCell.DisplayName(c.m_competitorName);
            if (clean != c.m_competitorName)
            {
                c.m_competitorName = clean;
                changed = true;
            }
        }
        if (changed)
        {
            Halvern.SetList(CURRENT_TOURNAMENT_COMPETITORS, competitors);
            Halvern.Save();
        }
    }

    /// <summary>A new cup at round 1 with fresh rivals; saves.</summary>
    public void StartNewCup()
    {
        Halvern.SetInt(CURRENT_TOURNAMENT_CURRENT_ROUND, 1);
        Halvern.SetInt(CURRENT_TOURNAMENT_FINAL_ROUND, Math.Clamp(m_rounds, 1, MAX_ROUNDS));
        Halvern.SetInt(CURRENT_TOURNAMENT_ELIMINATION_AMOUNT, Math.Max(0, m_eliminatedPerRound));
        SetupCompetitors(Math.Clamp(m_rivalsAtStart, 1, MAX_COMPETITORS));
        var competitors = GetCompetitorData<TournamentCompetitorBase>();
        foreach (var c in competitors)
        {
            c.m_competitorName = RankingCell.DisplayName(c.m_competitorName);
        }
        Halvern.SetList(CURRENT_TOURNAMENT_COMPETITORS, competitors);
        Halvern.Save();
    }

    /// <summary>
    /// The standings of the round as it will end: each rival's points so far plus the points of the moments its
    /// recording still holds (a rival still in the air finishes its flight on paper), in ranking order.
    /// </summary>
    public List<CupStanding> ProjectedStandings()
    {
        var standings = new List<CupStanding>();
        if (IsAlive(m_player))
        {
            standings.Add(new CupStanding(m_player!.Name, -1, m_player.Points, true, null));
        }
        foreach (var rival in m_rivals)
        {
            if (!IsAlive(rival))
            {
                continue;
            }
            var competitor = rival.Competitor;
            int points = (rival.m_rank?.Points ?? 0) + rival.RemainingPoints();
            standings.Add(new CupStanding(rival.m_rank?.Name ?? competitor?.GetName() ?? "?", competitor?.GetBadgeID() ?? -1, points, false, competitor));
        }
        standings.Sort(CompareStandings);
        return standings;
    }

    /// <summary>The ranking's order on standings: more points, then the player, then the later name first.</summary>
    public static int CompareStandings(CupStanding x, CupStanding y)
    {
        if (x.Points != y.Points)
        {
            return y.Points.CompareTo(x.Points);
        }
        if (x.IsPlayer != y.IsPlayer)
        {
            return x.IsPlayer ? -1 : 1;
        }
        return -string.Compare(x.Name, y.Name, StringComparison.CurrentCulture);
    }

    /// <summary>Decides the round from <paramref name="standings"/> (in ranking order) and moves the cup on; saves.</summary>
    public CupRoundResult DecideRound(IReadOnlyList<CupStanding> standings)
    {
        int cup = CurrentCupIndex;
        int round = GetCurrentRound();
        int final = GetFinalRound();
        int drop = Math.Clamp(GetEliminationAmount(), 0, Math.Max(0, standings.Count - 1));
        var eliminated = standings.Skip(standings.Count - drop).ToList();
        int playerPlace = standings.ToList().FindIndex(s => s.IsPlayer);
        CupOutcome outcome;
        int prize = 0;
        if (IsFinalRound())
        {
            outcome = playerPlace == 0 ? CupOutcome.CupWon : CupOutcome.Eliminated;
        }
        else
        {
            outcome = eliminated.Exists(s => s.IsPlayer) ? CupOutcome.Eliminated : CupOutcome.Through;
        }
        switch (outcome)
        {
            case CupOutcome.Through:
                foreach (var s in eliminated)
                {
                    if (s.Competitor != null)
                    {
                        RemoveCompetitor(s.Competitor);
                    }
                }
                CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: false);
                Halvern.Save();
                break;
            case CupOutcome.CupWon:
                CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: false, generateNewTournament: false);
                prize = m_prizeCoins;
                PayCupPrize(prize);
                StartNewCup();
                break;
            default:
                CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: true);
                StartNewCup();
                break;
        }
        LastResult = new CupRoundResult(cup, round, final, outcome, standings,
            outcome == CupOutcome.Through ? eliminated.Select(s => s.Name).ToList() : [], prize);
        World.Log.Info($"Cup {cup + 1}, round {round} of {final}: {outcome}; " + string.Join(", ", standings.Select(s => $"{s.Name} {s.Points}")));
        return LastResult;
    }

    /// <summary>Pays a won cup's prize: raises <see cref="CupPrizeWon"/> for the bank.</summary>
    public void PayCupPrize(int coins)
    {
        if (coins > 0)
        {
            CupPrizeWon?.Invoke(coins);
        }
    }

    private void OnGameStarted() => m_roundOpen = true;

    private void OnStageComplete()
    {
        if (!m_roundOpen)
        {
            return;
        }
        m_roundOpen = false;
        foreach (var rival in m_rivals)
        {
            if (IsAlive(rival))
            {
                rival.EndRound();
            }
        }
        DecideRound(ProjectedStandings());
        ShowResults();
    }

    private void OnGameOver()
    {
        if (!m_roundOpen)
        {
            return;
        }
        m_roundOpen = false;
        int cup = CurrentCupIndex;
        int round = GetCurrentRound();
        int final = GetFinalRound();
        var standings = ProjectedStandings();
        CheckTournamentComplete<TournamentCompetitorBase>(playerFailed: true);
        StartNewCup();
        LastResult = new CupRoundResult(cup, round, final, CupOutcome.Escaped, standings, [], 0);
        ShowResults();
    }

    private void ShowResults()
    {
        if (m_areaLoading || m_areaLoaded)
        {
            return;
        }
        m_areaLoading = true;
        LoadTournamentArea(() =>
        {
            m_areaLoading = false;
            m_areaLoaded = true;
            if (m_areaCancelled)
            {
                // The player moved on before the area had loaded: it goes at once.
                m_areaCancelled = false;
                UnloadArea();
                return;
            }
            var area = GetResultsArea<ITournamentResultsArea<CupStanding>>();
            var result = LastResult;
            if (area == null || (area is Component c && !IsAlive(c)) || result == null)
            {
                return;
            }
            area.HandleNonPlayerObjects(result.Standings.Where(s => !s.IsPlayer).ToList());
            var player = result.Standings.FirstOrDefault(s => s.IsPlayer);
            if (player != null)
            {
                area.HandlePlayerObject(player);
            }
        });
    }

    private void UnloadArea()
    {
        m_areaLoaded = false;
        SetResultsArea<object>(null);
        UnloadTournamentArea(null);
    }

    private void OnRestarted()
    {
        m_rivals.Clear();
        m_player = null;
        if (m_areaLoading)
        {
            m_areaCancelled = true;
        }
        else if (m_areaLoaded)
        {
            UnloadArea();
        }
    }
}
