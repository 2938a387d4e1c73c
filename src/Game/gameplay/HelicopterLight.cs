using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The searchlight disc on the ground. While input is enabled a drag steers it like a joystick (the finger's
/// offset from where it touched down sets the direction and pace). A <see cref="ScannableCar"/> held inside its
/// trigger fills the meter; when full the car is scanned and the disc follows it from then on.
/// <para>Timing: the disc moves once per frame on scaled time; the meter advances once per physics step by the
/// step's length of game time, so it runs slower in real time when the game's time scale is lowered.</para>
/// </summary>
public sealed class HelicopterLight : Component
{
    public const float MOVE_DAMP = 0.1f;

    public const string FILL_AMOUNT = "_fillAmount";
    public const string MAIN_COLOR = "_mainColor";
    public const string RIM_COLOR = "_rimColor";
    public const string BASE_COLOR = "_BaseColor";

    /// <summary>Horizontal offset, as a fraction of the screen width, that gives full deflection is 1 / this.</summary>
    private const float HORIZONTAL_GAIN = 2f;

    /// <summary>Vertical offset, as a fraction of the screen height, that gives full deflection is 1 / this.</summary>
    private const float VERTICAL_GAIN = 5f;

    /// <summary>Seconds of game time the meter takes to fill; 0 or less means the tunables' <c>reticuleFillDuration</c>.</summary>
    public float m_scanDuration;

    /// <summary>How far the steered disc may go from its resting place under the helicopter; 0 or less: no limit.</summary>
    public float m_maxReach;

    public MeshRenderer? m_fillSprite;
    public MeshRenderer? m_spotlightBeamMesh;

    private Vector3 m_restLocal;
    private Material? m_fillMaterial;
    private Material? m_spotlightBeam;
    private Color m_startLightColor;
    private Color m_startRayColor;
    private ScannableCar? m_scannedCar;
    private float m_reticuleFillTime;
    private bool m_scanned;
    private bool m_inputEnabled;
    private bool m_isMoving;
    private Vector3 m_sp;
    private Vector3 m_lp;
    private Vector3 m_vel;

    /// <summary>The car being scanned or, after a scan, the scanned car; null when none.</summary>
    public ScannableCar? ScannedCar => m_scannedCar;

    /// <summary>Seconds of game time the current car has been held in the light.</summary>
    public float ReticuleFillTime => m_reticuleFillTime;

    public float ScanDuration => m_scanDuration > 0f ? m_scanDuration : Config.reticuleFillDuration;

    public bool IsScanned => m_scanned;
    public bool InputEnabled => m_inputEnabled;

    private static ConfigParams Config => GenericConfig<ConfigParams>.Instance!;

    protected override void Awake()
    {
        m_restLocal = Transform.LocalPosition;
        m_fillMaterial = m_fillSprite?.SharedMaterial;
        m_spotlightBeam = m_spotlightBeamMesh?.SharedMaterial;
        m_startLightColor = Config.spotlightIdleColour;
        m_startRayColor = Config.spotlightIdleColour;
    }

    protected override void Start()
    {
        ClearRadialFill();
        m_fillMaterial?.SetColor(MAIN_COLOR, m_startLightColor);
        m_spotlightBeam?.SetColor(BASE_COLOR, m_startRayColor);
        m_fillMaterial?.SetColor(RIM_COLOR, Config.spotlightRimIdleColour);
    }

    public void Activate() => m_inputEnabled = true;

    /// <summary>Stops input, hides the meter and the ground spotlight. Following a scanned car goes on.</summary>
    public void Deactivate()
    {
        m_inputEnabled = false;
        if (m_fillSprite != null)
        {
            m_fillSprite.Enabled = false;
        }
        ToggleGroundSpotlight(false);
    }

    public void ToggleGroundSpotlight(bool isEnabled) => m_spotlightBeamMesh?.SceneObject.SetActive(isEnabled);

    protected override void Update()
    {
        Vector3? goal = null;
        if (m_inputEnabled)
        {
            goal = SteeringGoal();
            if (goal is { } steered)
            {
                goal = WithinReach(steered);
            }
        }
        else if (m_scanned && Component.IsAlive(m_scannedCar))
        {
            var car = m_scannedCar!.Transform.Position;
            goal = new Vector3(car.X, Transform.Position.Y, car.Z);
        }
        if (goal is { } g)
        {
            Transform.Position = Damping.SmoothDamp(Transform.Position, g, ref m_vel, MOVE_DAMP);
        }
    }

    /// <summary>
    /// Keeps a steered goal within <see cref="m_maxReach"/> of the disc's resting place under the helicopter, on the
    /// ground plane: a finger held on one side would otherwise run the light away until the car is lost behind the
    /// view. A reach of 0 or less, or a disc without a parent, steers without a limit.
    /// </summary>
    private Vector3 WithinReach(Vector3 goal)
    {
        if (m_maxReach <= 0f || Transform.Parent == null)
        {
            return goal;
        }
        var rest = Transform.Parent.TransformPoint(m_restLocal);
        var offset = new Vector3(goal.X - rest.X, 0f, goal.Z - rest.Z);
        float length = offset.Length();
        if (length <= m_maxReach)
        {
            return goal;
        }
        var within = rest + offset * (m_maxReach / length);
        return new Vector3(within.X, goal.Y, within.Z);
    }

    private Vector3? SteeringGoal()
    {
        if (!Pointer.Held)
        {
            // Ends the drag on release; also when the release happened while input was off, so a later touch starts afresh.
            m_isMoving = false;
            return null;
        }
        var pointer = new Vector3(Pointer.Position, 0f);
        m_lp = pointer;
        if (!m_isMoving)
        {
            m_sp = pointer;
            m_isMoving = true;
            return null;
        }
        return DragGoal(Transform.Position, m_sp, m_lp, Display.Width, Display.Height, CameraAxes(), Config.reticuleDragSensitivity);
    }

    /// <summary>
    /// The steering goal for a finger at <paramref name="current"/> that touched down at <paramref name="start"/>:
    /// the offset, normalised and clamped to −1..1 (full at half the screen width sideways, a fifth of its height
    /// up or down), moves the disc along the camera's right and up directions in the ground plane, scaled by
    /// <paramref name="sensitivity"/>. The height stays.
    /// </summary>
    public static Vector3 DragGoal(Vector3 position, Vector3 start, Vector3 current, float screenWidth, float screenHeight,
        (Vector3 Right, Vector3 Up) camera, float sensitivity)
    {
        float dx = Math.Clamp((current.X - start.X) / screenWidth * HORIZONTAL_GAIN, -1f, 1f);
        float dy = Math.Clamp((current.Y - start.Y) / screenHeight * VERTICAL_GAIN, -1f, 1f);
        var (r, u) = camera;
        return new Vector3(
            position.X + dy * u.X * sensitivity + dx * r.X * sensitivity,
            position.Y,
            position.Z + dy * u.Z * sensitivity + dx * r.Z * sensitivity);
    }

    // The main camera's right and up; a scene without one steers as if seen from straight above.
    private static (Vector3 Right, Vector3 Up) CameraAxes()
    {
        var main = Camera.Main;
        return main != null ? (main.Transform.Right, main.Transform.Up) : (Vector3.UnitX, Vector3.UnitZ);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (m_scanned)
        {
            return;
        }
        if (m_scannedCar != null && !Component.IsAlive(m_scannedCar))
        {
            // A car destroyed mid-scan can no longer report its exit; let the next car be picked up.
            m_scannedCar = null;
            ClearRadialFill();
            GameplayEvents.SendCarScanningEvent(0f);
        }
        var car = other.SceneObject.GetComponent<ScannableCar>();
        if (car == null)
        {
            return;
        }
        if (m_scannedCar == null)
        {
            m_scannedCar = car;
            return;
        }
        if (car != m_scannedCar)
        {
            return;
        }
        m_reticuleFillTime += World.Clock.PhysicsStep;
        float t = Math.Clamp(m_reticuleFillTime / ScanDuration, 0f, 1f);
        UpdateRadialFill(t);
        GameplayEvents.SendCarScanningEvent(t);
        if (t >= 1f)
        {
            m_scanned = true;
            m_inputEnabled = false;
            car.CarScanned();
            GameplayEvents.SendCarScannedEvent(car);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = other.SceneObject.GetComponent<ScannableCar>();
        if (car == null || m_scanned || car != m_scannedCar)
        {
            return;
        }
        m_scannedCar = null;
        ClearRadialFill();
        GameplayEvents.SendCarScanningEvent(0f);
    }

    /// <summary>
    /// Gives the idle light (fill and beam) the colour <paramref name="tint"/> at its idle alpha; the meter still
    /// blends to the selected colour while it fills. Applied at once unless a car is in the light.
    /// </summary>
    public void SetIdleTint(Color tint)
    {
        m_startLightColor = tint with { A = Config.spotlightIdleColour.A };
        m_startRayColor = m_startLightColor;
        if (m_reticuleFillTime <= 0f && !m_scanned)
        {
            m_fillMaterial?.SetColor(MAIN_COLOR, m_startLightColor);
            m_spotlightBeam?.SetColor(BASE_COLOR, m_startRayColor);
        }
    }

    /// <summary>Resets the meter to empty and every colour to idle.</summary>
    public void ClearRadialFill()
    {
        m_reticuleFillTime = 0f;
        m_fillMaterial?.SetFloat(FILL_AMOUNT, 0f);
        m_fillMaterial?.SetColor(MAIN_COLOR, m_startLightColor);
        m_spotlightBeam?.SetColor(BASE_COLOR, m_startLightColor);
        m_fillMaterial?.SetColor(RIM_COLOR, Config.spotlightRimIdleColour);
    }

    /// <summary>
    /// Draws the meter at fraction <paramref name="t"/>: the fill's alpha rises to the selected alpha over the first
    /// half, and fill, rim and beam colours blend towards the selected colour (rim and beam keep their idle alpha).
    /// </summary>
    public void UpdateRadialFill(float t)
    {
        var selected = Config.targetSelectedColor;
        var light = m_startLightColor;
        var rimIdle = Config.spotlightRimIdleColour;
        if (m_fillMaterial != null)
        {
            m_fillMaterial.SetFloat(FILL_AMOUNT, t);
            if (t <= 0.5f)
            {
                m_fillMaterial.SetColor(MAIN_COLOR, light with { A = Lerp(light.A, selected.A, 2f * t) });
            }
            float alpha = m_fillMaterial.GetColor(MAIN_COLOR).A;
            m_fillMaterial.SetColor(MAIN_COLOR, Color.Lerp(light with { A = alpha }, selected, t));
            m_fillMaterial.SetColor(RIM_COLOR, Color.Lerp(rimIdle, selected, t) with { A = rimIdle.A });
        }
        m_spotlightBeam?.SetColor(BASE_COLOR, Color.Lerp(m_startRayColor, selected, t) with { A = m_startRayColor.A });
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
