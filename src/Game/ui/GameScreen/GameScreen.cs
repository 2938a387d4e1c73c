using System.Collections;
using System.Numerics;
using HVCore.UI;
using HVGameplay;
using HVUserInterface;
using Searchlight.Engine;

/// <summary>
/// The screen during play, where the player decides. A completed scan opens the suspect panel, shows the first
/// reaction group and slows time; the first choice after the scan brings time back; each choice drives the
/// helicopter and reveals the next group after a delay; the sniper button blends to the sniper view.
/// <para>
/// Timing: time-scale changes run on real time over <c>slowdodwnSpeed</c> seconds, one frame task each; a new
/// one does not stop one that runs. Group reveals are delayed calls on scaled time. The sniper view starts from the
/// gameplay camera's place, turned to a little beside the suspect's figure. When the screen goes, a
/// slow-down it started is undone (time scale 1, physics step 0.02 s) so that the next play does not run slowed.
/// </para>
/// </summary>
public class GameScreen : Screen
{
    public const float SLOWED_PHYSICS_STEP = 0.01f;

    /// <summary>How far beside the suspect's figure the sniper view starts, in degrees: the player makes the last correction.</summary>
    public const float SNIPER_START_OFFSET = 4f;
    public const float NORMAL_PHYSICS_STEP = 0.02f;

    public SuspectInfoPanel? m_infoPanel;
    public SceneObject? m_scannedReactions;
    public SceneObject? m_patrolCarReactions;
    public SceneObject? m_shootoutReactions;
    private bool m_firstChoiceSelected;
    private SniperPopup? m_sniperPopup;
    private bool m_changedTime;

    /// <summary>The sniper overlay while it is open.</summary>
    public SniperPopup? SniperPopup => Component.IsAlive(m_sniperPopup) ? m_sniperPopup : null;

    public bool FirstChoiceSelected => m_firstChoiceSelected;

    private static ConfigParams Config => GenericConfig<ConfigParams>.Instance!;

    private static Helicopter? Heli => GameManager.Exist ? GameManager.Instance!.Helicopter : null;

    protected override void Awake()
    {
        GameplayEvents.CarScannedEvent += OnCarScanned;
        m_infoPanel?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (SniperPopup is { } sniper)
        {
            sniper.ExitSniper();
        }
        m_sniperPopup = null;
        GameplayEvents.CarScannedEvent -= OnCarScanned;
        if (m_changedTime)
        {
            World.Clock.TimeScale = 1f;
            World.Clock.PhysicsStep = NORMAL_PHYSICS_STEP;
        }
    }

    public void Button_LetGo() => FirstChoiceCheck();

    public void Button_Retreat() => FirstChoiceCheck();

    /// <summary>As the first choice the panel closes and the suspect flees (a speed boost 1.25 s later); then the patrol-car group follows.</summary>
    public void Button_SendPatrolCar()
    {
        var heli = Heli;
        if (FirstChoiceCheck())
        {
            m_infoPanel?.Close();
            var target = heli?.TargetCar;
            Halvern.Invoke(() =>
            {
                if (Component.IsAlive(target))
                {
                    target!.GiveSpeedBoost();
                }
            }, 1.25f);
        }
        Show(m_scannedReactions, false);
        Show(m_shootoutReactions, false);
        ShowLater(m_patrolCarReactions, Config.scannedReactionsDelay);
        heli?.SendPatrolCar();
    }

    /// <summary>One more patrol car, in any state; nothing else changes.</summary>
    public void Button_SendPatrolCarShootout() => Heli?.SendPatrolCar();

    public void Button_ShootTires()
    {
        FirstChoiceCheck();
        Show(m_scannedReactions, false);
        Show(m_patrolCarReactions, false);
        ShowLater(m_shootoutReactions, Config.shootoutReactionsDelay);
        Heli?.ShootTargetTires();
    }

    public void Button_Ram()
    {
        FirstChoiceCheck();
        Show(m_scannedReactions, false);
        Show(m_patrolCarReactions, false);
        ShowLater(m_shootoutReactions, Config.shootoutReactionsDelay);
        Heli?.SendPatrolCarRam();
    }

    /// <summary>Blends to the sniper camera from the gameplay camera's pose; at the end of the blend the sniper takes input and its overlay opens.</summary>
    public void Button_Sniper()
    {
        FirstChoiceCheck();
        Show(m_scannedReactions, false);
        Show(m_patrolCarReactions, false);
        Show(m_shootoutReactions, false);
        var heli = Heli;
        if (heli?.SniperCamera is { } sniper && heli.GameplayCamera is { } gameplay)
        {
            sniper.Transform.SetPositionAndRotation(gameplay.Transform.Position, gameplay.Transform.Rotation);
            // From the gameplay camera's height the figure is a speck somewhere in a wide view; start beside it.
            if (heli.TargetCar?.GetComponentInChildren<SuspectCharacter>(includeInactive: true) is { } figure)
            {
                sniper.AimNear(figure.Transform.Position + Vector3.UnitY, SNIPER_START_OFFSET);
            }
        }
        CameraManager.Instance!.ActivateCamera(GameCamera.SNIPER, OnSniperBlendFinished);
    }

    /// <summary>
    /// Frame task: moves the time scale and the physics step from their values now towards the targets over
    /// <c>slowdodwnSpeed</c> seconds of real time. It ends without writing the targets: the last values written
    /// fall short by the last frame's share.
    /// </summary>
    public IEnumerator LerpTimescaleTo(float newTimescale, float fixedTimeStep)
    {
        var clock = World.Clock;
        float startScale = clock.TimeScale;
        float startStep = clock.PhysicsStep;
        float duration = Config.slowdodwnSpeed;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float k = elapsed / duration;
            clock.TimeScale = startScale + (newTimescale - startScale) * k;
            clock.PhysicsStep = startStep + (fixedTimeStep - startStep) * k;
            yield return null;
            elapsed += clock.UnscaledDeltaTime;
        }
    }

    private void OnCarScanned(ScannableCar car)
    {
        m_firstChoiceSelected = false;
        m_infoPanel?.Config(car.GetSuspectData());
        m_infoPanel?.Open();
        Show(m_scannedReactions, true);
        StartTimeChange(Config.onSelectedSlowdownTime, SLOWED_PHYSICS_STEP);
    }

    /// <summary>True for the first choice after a scan, which also starts bringing time back to normal.</summary>
    private bool FirstChoiceCheck()
    {
        if (m_firstChoiceSelected)
        {
            return false;
        }
        m_firstChoiceSelected = true;
        StartTimeChange(1f, NORMAL_PHYSICS_STEP);
        return true;
    }

    private void StartTimeChange(float timeScale, float physicsStep)
    {
        m_changedTime = true;
        StartTask(LerpTimescaleTo(timeScale, physicsStep));
    }

    private void OnSniperBlendFinished()
    {
        if (IsDestroyed)
        {
            return;
        }
        GameManager.Instance!.EnableHelicopterSniper();
        m_sniperPopup = PopUpBase.ShowPopup<SniperPopup>(global::SniperPopup.PREFAB_NAME, null);
    }

    private static void Show(SceneObject? group, bool visible) => group?.SetActive(visible);

    private static void ShowLater(SceneObject? group, float delay)
    {
        if (group == null)
        {
            return;
        }
        Halvern.Invoke(() =>
        {
            if (SceneObject.IsAlive(group))
            {
                group.SetActive(true);
            }
        }, delay);
    }
}
