using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The suspect's car: eases its road speed towards a follow speed, shows an outline once scanned, can be boosted to
/// flee for a second and crashes (flips) once. Traffic it touches is knocked off the road.
/// <para>Timing: the speed eases every frame with a 1 s smooth time on scaled time; the boost lasts 1 s of scaled
/// time. A crashed car no longer eases: it stays at speed 0.</para>
/// </summary>
public sealed class ScannableCar : Component
{
    public const string ANIM_SUSPECTCAR_RAMMED = "SuspectCar-Rammed";
    public const string ANIM_SUSPECTCAR_FLIPPED = "SuspectCar-Flipped";

    private const float SPEED_SMOOTH_TIME = 1f;
    private const float BOOST_FACTOR = 2f;
    private const float BOOST_DURATION = 1f;

    public Transform? m_root;
    public SuspectData? m_suspectData;
    public SplineController? m_splineController;
    public AnimatorHelper? m_animator;

    private MeshOutline? m_meshOutline;
    private float m_startSpeed;
    private float m_followSpeed;
    private float m_vel;
    private bool m_crashed;

    /// <summary>The point cameras look at.</summary>
    public Transform? Root => m_root;

    public bool IsCrashed => m_crashed;

    /// <summary>The speed the car eases towards now.</summary>
    public float FollowSpeed => m_followSpeed;

    protected override void Awake()
    {
        m_startSpeed = m_followSpeed = m_splineController?.Speed ?? 0f;
        m_meshOutline = GetComponent<MeshOutline>();
        if (m_meshOutline != null)
        {
            m_meshOutline.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (m_crashed || m_splineController == null)
        {
            return;
        }
        m_splineController.Speed = Damping.SmoothDamp(m_splineController.Speed, m_followSpeed, ref m_vel, SPEED_SMOOTH_TIME);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var traffic = collision.SceneObject.GetComponent<PedestrianCar>() ?? collision.Rigidbody?.GetComponent<PedestrianCar>();
        if (traffic != null)
        {
            traffic.PhysicsOffRoad(collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position);
        }
    }

    public SuspectData? GetSuspectData() => m_suspectData;

    /// <summary>Shows the outline in the tunables' scanned-car colour.</summary>
    public void CarScanned()
    {
        if (m_meshOutline != null)
        {
            m_meshOutline.Enabled = true;
            m_meshOutline.OutlineColor = GenericConfig<ConfigParams>.Instance!.scannedCarOutline;
        }
    }

    public void ClearCarOutline()
    {
        if (m_meshOutline != null)
        {
            m_meshOutline.Enabled = false;
        }
    }

    public void SetSpline(SplinePath spline)
    {
        if (m_splineController != null)
        {
            m_splineController.Spline = spline;
        }
    }

    public float GetSpeed() => m_splineController?.Speed ?? 0f;

    public void Rammed() => FlipCar();

    /// <summary>Crashes the car: speed 0, the flip animation, outline off and the traffic told to slow. Only the first call counts.</summary>
    public void FlipCar()
    {
        if (m_crashed)
        {
            return;
        }
        m_crashed = true;
        if (m_splineController != null)
        {
            m_splineController.Speed = 0f;
        }
        m_animator?.Play(ANIM_SUSPECTCAR_FLIPPED);
        ClearCarOutline();
        GameplayEvents.SendSlowdownPedestrians();
    }

    /// <summary>Doubles the follow speed; 1 s of scaled time later it returns to the start speed.</summary>
    public void GiveSpeedBoost()
    {
        m_followSpeed = BOOST_FACTOR * m_startSpeed;
        Halvern.Invoke(() => m_followSpeed = m_startSpeed, BOOST_DURATION);
    }
}
