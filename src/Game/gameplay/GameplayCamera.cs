using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The follow camera of play: zooms in with the scan (field of view from <c>spotlightFOV</c> towards
/// <c>scannedFOV</c> by the scan fraction) and looks at whatever the helicopter points it at.
/// <para>Timing: the lens eases towards its target field of view every frame with a 0.1 s smooth time on scaled time.</para>
/// </summary>
public sealed class GameplayCamera : Component
{
    private const float FOV_SMOOTH_TIME = 0.1f;

    private VirtualCamera? m_vcam;
    private float m_followFov;
    private float m_vel;

    /// <summary>The field of view the lens is easing towards.</summary>
    public float TargetFieldOfView => m_followFov;

    protected override void Awake()
    {
        GameplayEvents.ScanningCarEvent += OnScanningCar;
        m_vcam = GetComponent<VirtualCamera>();
        m_followFov = GenericConfig<ConfigParams>.Instance!.spotlightFOV;
    }

    protected override void Update()
    {
        if (m_vcam != null)
        {
            m_vcam.FieldOfView = Damping.SmoothDamp(m_vcam.FieldOfView, m_followFov, ref m_vel, FOV_SMOOTH_TIME);
        }
    }

    protected override void OnDestroy() => GameplayEvents.ScanningCarEvent -= OnScanningCar;

    /// <summary>Eases the lens towards <paramref name="fieldOfView"/> degrees, until the next scan or reset.</summary>
    public void ZoomTo(float fieldOfView) => m_followFov = fieldOfView;

    /// <summary>Zooms back out to the idle field of view.</summary>
    public void ResetCameraZoom() => m_followFov = GenericConfig<ConfigParams>.Instance!.spotlightFOV;

    public void SetLookAtTarget(Transform? lookAtTransform)
    {
        if (m_vcam != null)
        {
            m_vcam.LookAt = lookAtTransform;
        }
    }

    private void OnScanningCar(float t)
    {
        var config = GenericConfig<ConfigParams>.Instance!;
        float k = Math.Clamp(t, 0f, 1f);
        m_followFov = config.spotlightFOV + (config.scannedFOV - config.spotlightFOV) * k;
    }
}
