using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The player's helicopter: flies its route at a ramped speed (matched to the suspect's once the suspect is ahead),
/// draws the searchlight ray down to the disc, and carries out the reactions the game screen orders.
/// <para>Timing: speed ramps, speed matching and the reactions' delays all run on scaled game time; the ray and
/// the matching are refreshed once per frame.</para>
/// </summary>
public sealed class Helicopter : Component
{
    public const string ANIM_HELICOPTER_BANKRIGHT = "Helicopter_BankRight";

    /// <summary>Speed change of a ramp, in world units per second per second of scaled time.</summary>
    private const float RAMP_RATE = 3f;

    private const float SPEED_MATCH_SMOOTH_TIME = 1f;
    private const float FLIP_DELAY = 0.75f;
    private const float PATROL_STAGGER = 0.1f;

    /// <summary>Multiplies the cruising speed and quickens the catch-up with the suspect; 1 flies as tuned.</summary>
    public float m_speedFactor = 1f;

    /// <summary>Quickens the patrol cars this helicopter sends, trailing and ramming; 1 drives as tuned.</summary>
    public float m_patrolSpeedFactor = 1f;

    public HelicopterLight? m_helicopterLightDisc;
    public GameplayCamera? m_gameplayCamera;
    public SniperCamera? m_sniperCamera;
    public LineRenderer? m_spotlightRayLine;
    public SceneObject? m_spotlightStart;
    public SplineController? m_splineController;
    public AnimatorHelper? m_animator;

    private readonly List<PoliceCar> m_policeCars = new();
    private Material? m_spotlightMaterial;
    private Color m_spotlightStartColor;
    private ScannableCar? m_targetCar;
    private float m_speedMatchVel;

    public GameplayCamera? GameplayCamera => m_gameplayCamera;
    public SniperCamera? SniperCamera => m_sniperCamera;
    public HelicopterLight? HelicopterLight => m_helicopterLightDisc;
    public ScannableCar? TargetCar => m_targetCar;

    private float SpeedFactor => Math.Max(m_speedFactor, 0.1f);

    /// <summary>Patrol cars dispatched so far, in dispatch order.</summary>
    public IReadOnlyList<PoliceCar> PoliceCars => m_policeCars;

    protected override void Awake()
    {
        GameplayEvents.CarScannedEvent += OnCarScanned;
        if (m_spotlightRayLine != null)
        {
            m_spotlightRayLine.PositionCount = 2;
            m_spotlightMaterial = (m_spotlightRayLine.SharedMaterial ?? new Material("Spotlight ray", Color.White, Material.UnlitShader)).Clone();
            m_spotlightRayLine.SharedMaterial = m_spotlightMaterial;
            m_spotlightStartColor = m_spotlightMaterial.Color;
            m_spotlightMaterial.Color = m_spotlightStartColor;
        }
    }

    protected override void Start()
    {
        if (GameManager.Exist)
        {
            GameManager.Instance!.RegisterHelicopter(this);
        }
        m_helicopterLightDisc?.ToggleGroundSpotlight(false);
    }

    protected override void Update()
    {
        DrawRay();
        MatchTargetSpeed();
    }

    protected override void OnDestroy() => GameplayEvents.CarScannedEvent -= OnCarScanned;

    /// <summary>Starts ramping up to the cruising speed <c>helicopterMoveSpeed</c>.</summary>
    public void MoveHelicopter() => StartTask(LerpSpeedTo(GenericConfig<ConfigParams>.Instance!.helicopterMoveSpeed * SpeedFactor));

    /// <summary>
    /// Frame task: changes the route speed towards <paramref name="targetSpeed"/> by 3 units/s² of scaled time and
    /// snaps to it on the first step that finds it reached. Its first step runs when it is started. A second ramp
    /// does not stop a running one.
    /// </summary>
    public IEnumerator LerpSpeedTo(float targetSpeed)
    {
        var controller = m_splineController;
        if (controller == null)
        {
            yield break;
        }
        if (controller.Speed > targetSpeed)
        {
            while (controller.Speed > targetSpeed)
            {
                controller.Speed -= RAMP_RATE * Time.DeltaTime;
                yield return null;
            }
        }
        else
        {
            while (controller.Speed < targetSpeed)
            {
                controller.Speed += RAMP_RATE * Time.DeltaTime;
                yield return null;
            }
        }
        controller.Speed = targetSpeed;
    }

    /// <summary>Switches the stage helicopter's searchlight off and ramps this helicopter down to a stop.</summary>
    public void StopHelicopter()
    {
        var stageHelicopter = GameManager.Exist ? GameManager.Instance!.Helicopter : null;
        (stageHelicopter ?? this).HelicopterLight?.Deactivate();
        StartTask(LerpSpeedTo(0f));
    }

    /// <summary>Hands the light to the player: the ray goes, the ground spotlight shows, the camera looks at the disc.</summary>
    public void EnableHelicopterSpotlightControls()
    {
        if (m_spotlightRayLine != null)
        {
            m_spotlightRayLine.Enabled = false;
        }
        var light = m_helicopterLightDisc;
        if (light == null)
        {
            return;
        }
        light.ToggleGroundSpotlight(true);
        m_gameplayCamera?.SetLookAtTarget(light.Transform);
        light.Activate();
    }

    public void DisableHelicopterSpotlightControls() => m_helicopterLightDisc?.Deactivate();

    public void EnableSniperControls() => m_sniperCamera?.Activate();

    public void DisableSniperControls() => m_sniperCamera?.Deactivate();

    public void SetTargetCar(ScannableCar car) => m_targetCar = car;

    /// <summary>Dispatches one patrol car, 50 units behind the target. Without a target or a patrol-car template nothing is sent.</summary>
    public void SendPatrolCar()
    {
        m_gameplayCamera?.ResetCameraZoom();
        var template = GenericConfig<ConfigParams>.Instance!.policeCar;
        if (template == null || !Component.IsAlive(m_targetCar))
        {
            return;
        }
        var policeCar = template.Instantiate<PoliceCar>(Transform.Root);
        if (policeCar == null)
        {
            return;
        }
        policeCar.m_convoy = m_policeCars;
        float patrol = Math.Max(m_patrolSpeedFactor, 0.1f);
        policeCar.damp /= patrol;
        policeCar.ram_damp /= patrol;
        policeCar.Config(m_targetCar!);
        m_policeCars.Add(policeCar);
    }

    /// <summary>Stops, flips the target 0.75 s later and has patrol car i shoot the tyres after i × 0.1 s (scaled time).</summary>
    public void ShootTargetTires()
    {
        StopHelicopter();
        var car = m_targetCar;
        if (car != null)
        {
            Halvern.Invoke(() =>
            {
                if (Component.IsAlive(car))
                {
                    car.FlipCar();
                }
            }, FLIP_DELAY);
        }
        ForEachPatrolCarStaggered(p => p.ShootTires());
    }

    /// <summary>Stops and has patrol car i start its ram after i × 0.1 s (scaled time).</summary>
    public void SendPatrolCarRam()
    {
        StopHelicopter();
        ForEachPatrolCarStaggered(p => p.StartRam());
    }

    public void BankAroundCorner() => m_animator?.Play(ANIM_HELICOPTER_BANKRIGHT);

    private void ForEachPatrolCarStaggered(Action<PoliceCar> order)
    {
        for (int i = 0; i < m_policeCars.Count; i++)
        {
            var policeCar = m_policeCars[i];
            Halvern.Invoke(() =>
            {
                if (Component.IsAlive(policeCar))
                {
                    order(policeCar);
                }
            }, i * PATROL_STAGGER);
        }
    }

    private void OnCarScanned(ScannableCar car)
    {
        if (car.Root != null)
        {
            m_gameplayCamera?.SetLookAtTarget(car.Root);
        }
    }

    private void DrawRay()
    {
        if (m_spotlightStart == null || m_helicopterLightDisc == null)
        {
            return;
        }
        var start = m_spotlightStart.Transform.Position;
        var disc = m_helicopterLightDisc.Transform;
        if (m_spotlightRayLine != null)
        {
            m_spotlightRayLine.SetPosition(0, start);
            m_spotlightRayLine.SetPosition(1, disc.Position);
        }
        var away = new Vector3(disc.Position.X - start.X, 0f, disc.Position.Z - start.Z);
        if (away.LengthSquared() > 1e-10f)
        {
            disc.Forward = away;
        }
    }

    // While the target is ahead along the route, ease towards its speed; level with or behind it, leave the speed alone.
    private void MatchTargetSpeed()
    {
        if (m_splineController == null || !Component.IsAlive(m_targetCar))
        {
            return;
        }
        if (m_targetCar!.Transform.Position.Z > Transform.Position.Z)
        {
            m_splineController.Speed = Damping.SmoothDamp(m_splineController.Speed, m_targetCar.GetSpeed(), ref m_speedMatchVel, SPEED_MATCH_SMOOTH_TIME / SpeedFactor);
        }
    }
}

/// <summary>Spins its rotor by a fixed angle every frame about an axis in its own axes (frame-rate bound, not time-scaled).</summary>
public sealed class Rotors : Component
{
    /// <summary>Degrees per frame.</summary>
    public float m_spinSpeed;

    public Vector3 m_rotateAround = Vector3.UnitY;

    [MethodImpl(HotPath.Options)]
    protected override void Update()
    {
        if (m_rotateAround.LengthSquared() < 1e-12f)
        {
            return;
        }
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Rotation.AngleAxis(m_spinSpeed, Vector3.Normalize(m_rotateAround)));
    }
}
