using Searchlight.Engine;

/// <summary>
/// The moments of a pursuit that the cup scores and the ghost recorder records as events: the scan, each patrol car
/// sent, the suspect's car stopped (rammed or its tyres shot), the sniper view, and the takedown. Watches the stage's
/// helicopter once per frame and raises <see cref="MomentReached"/> with the moment's number and the seconds since
/// the stage started.
/// </summary>
public sealed class PursuitMoments : Component
{
    public const int SCAN = 0;
    public const int PATROL_CAR = 1;
    public const int SUSPECT_STOPPED = 2;
    public const int SNIPER_VIEW = 3;
    public const int TAKEDOWN = 4;

    private bool m_running;
    private bool m_started;
    private double m_startedAt;
    private int m_patrolCars;
    private bool m_stopped;
    private bool m_sniper;

    /// <summary>Raised with the moment's number and the game seconds since the stage started.</summary>
    public event Action<int, float>? MomentReached;

    public bool Running => m_running;

    /// <summary>Game seconds since the stage started (0 before it has); the clock runs on after the stage has ended.</summary>
    public float Elapsed => m_started ? (float)(World.Clock.SinceStart - m_startedAt) : 0f;

    protected override void Awake()
    {
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.CarScannedEvent += OnCarScanned;
        GameplayEvents.StageComplete += OnStageComplete;
        GameplayEvents.GameOver += OnGameOver;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.CarScannedEvent -= OnCarScanned;
        GameplayEvents.StageComplete -= OnStageComplete;
        GameplayEvents.GameOver -= OnGameOver;
    }

    protected override void Update()
    {
        if (!m_running || !GameManager.Exist)
        {
            return;
        }
        var helicopter = GameManager.Instance!.Helicopter;
        if (helicopter == null)
        {
            return;
        }
        while (m_patrolCars < helicopter.PoliceCars.Count)
        {
            m_patrolCars++;
            Raise(PATROL_CAR);
        }
        if (!m_stopped && helicopter.TargetCar is { IsCrashed: true })
        {
            m_stopped = true;
            Raise(SUSPECT_STOPPED);
        }
        if (!m_sniper && helicopter.SniperCamera is { InputEnabled: true })
        {
            m_sniper = true;
            Raise(SNIPER_VIEW);
        }
    }

    private void OnGameStarted()
    {
        m_running = true;
        m_started = true;
        m_startedAt = World.Clock.SinceStart;
        m_patrolCars = 0;
        m_stopped = false;
        m_sniper = false;
    }

    private void OnCarScanned(ScannableCar car)
    {
        if (m_running)
        {
            Raise(SCAN);
        }
    }

    private void OnStageComplete()
    {
        if (m_running)
        {
            Raise(TAKEDOWN);
            m_running = false;
        }
    }

    private void OnGameOver() => m_running = false;

    private void Raise(int moment) => MomentReached?.Invoke(moment, Elapsed);
}
