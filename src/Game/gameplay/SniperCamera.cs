using System.Collections;
using System.Numerics;
using HVAudio;
using HVCore;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The sniper view, on the sniper's virtual camera: while its input is enabled, dragging turns the view and lifting
/// the finger fires. Each shot shakes the camera and casts a ray through the centre of the real camera's view; a
/// hit on the suspect's figure completes the stage.
/// <para>Reach: a drag of half the screen's width turns the view far enough, in either axis, to bring any point
/// of the view under the crosshair, whatever the window's size; <c>sniperDragSensitivity</c> is the least turn per
/// unit of drag. So the turn follows the finger on a phone and on a wide window alike.</para>
/// <para>Timing: input is read once per frame. Each frame of a drag turns the view by the pointer's movement since
/// the previous frame, at most one unit of turn per axis; the frame the drag begins does not turn. A release fires
/// in the frame it is seen, also after a tap without movement, but only for a touch that began while input was
/// enabled. A hit on the suspect switches input off, so later releases neither fire nor complete the stage again,
/// and begins a beat of <see cref="HIT_BEAT_SECONDS"/> of real time (the world slowed to
/// <see cref="HIT_TIME_SCALE"/>, the figure going down, a hit mark and a sound) before the stage completes. A miss
/// leaves its mark where the bullet struck.</para>
/// </summary>
public sealed class SniperCamera : Component
{
    /// <summary>Resource path of the shot's sound, used when the scene gives none.</summary>
    public const string SHOT_SOUND_PATH = "Audio/Pursuit/Shot";

    /// <summary>Resource paths of the hit's and the miss's sounds, used when the scene gives none.</summary>
    public const string HIT_SOUND_PATH = "Audio/Pursuit/Hit";
    public const string MISS_SOUND_PATH = "Audio/Pursuit/Ricochet";

    /// <summary>Real seconds between a hit and the stage's completion.</summary>
    public const float HIT_BEAT_SECONDS = 1.1f;

    /// <summary>The time scale while the hit sinks in.</summary>
    public const float HIT_TIME_SCALE = 0.25f;

    /// <summary>Real seconds the hit figure takes to go down.</summary>
    private const float FALL_SECONDS = 0.45f;

    // A full-width sweep counts as 2 and a fifth of the height as 1, before the turn per unit is applied.
    private const float HORIZONTAL_DRAG_SCALE = 2f;
    private const float VERTICAL_DRAG_SCALE = 5f;

    // Half the width of drag reaches a little past the view's edge, so its edge can be centred with room to spare.
    private const float REACH_MARGIN = 1.1f;

    private bool m_inputEnabled;
    private bool m_isMoving;
    private Vector3 m_sp;
    private Vector3 m_lp;
    private ImpulseSource? m_impulseSource;
    private VirtualCamera? m_vcam;

    /// <summary>Strength of the camera shake per shot.</summary>
    public float impulse = 1f;

    /// <summary>The shot's sound; when unset it is looked up under <see cref="SHOT_SOUND_PATH"/>.</summary>
    public AudioClipReference? m_shotSound;

    public AudioClipReference? m_hitSound;
    public AudioClipReference? m_missSound;

    /// <summary>Made where a hit struck the suspect, and where a miss struck anything else (scene data; optional).</summary>
    public ObjectTemplate? m_hitMark;
    public ObjectTemplate? m_missMark;

    private FrameTask? m_hitBeat;
    private float m_timeScaleBeforeHit = 1f;

    /// <summary>A hit's beat is running: the stage completes when it ends.</summary>
    public bool InHitBeat => m_hitBeat is { IsRunning: true };

    /// <summary>Aiming and firing take input.</summary>
    public bool InputEnabled => m_inputEnabled;

    /// <summary>A drag is in progress.</summary>
    public bool IsMoving => m_isMoving;

    /// <summary>Shots fired since creation.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Enables aiming and firing (called when the blend to the sniper view has finished).</summary>
    public void Activate() => m_inputEnabled = true;

    /// <summary>Disables aiming and firing; a drag in progress is dropped without firing.</summary>
    public void Deactivate()
    {
        m_inputEnabled = false;
        m_isMoving = false;
    }

    protected override void Awake()
    {
        m_vcam = GetComponent<VirtualCamera>();
        if (m_vcam != null)
        {
            m_vcam.FieldOfView = GenericConfig<ConfigParams>.Instance!.sniperFOV;
        }
        m_impulseSource = GetComponent<ImpulseSource>();
        m_shotSound ??= World.Resources.Load<AudioClipReference>(SHOT_SOUND_PATH);
        m_hitSound ??= World.Resources.Load<AudioClipReference>(HIT_SOUND_PATH);
        m_missSound ??= World.Resources.Load<AudioClipReference>(MISS_SOUND_PATH);
    }

    protected override void OnDestroy()
    {
        // A beat cut short must not leave the world slowed.
        if (InHitBeat)
        {
            World.Clock.TimeScale = m_timeScaleBeforeHit;
        }
    }

    /// <summary>
    /// Degrees of turn per unit of drag, about world up and about the view's right: enough that half the screen's
    /// width of drag reaches past the view's edge in that axis, and never less than <c>sniperDragSensitivity</c>.
    /// </summary>
    public (float Yaw, float Pitch) DegreesPerUnit
    {
        get
        {
            float sensitivity = GenericConfig<ConfigParams>.Instance!.sniperDragSensitivity;
            float width = Math.Max(1, Display.Width), height = Math.Max(1, Display.Height);
            float fov = m_vcam?.FieldOfView ?? GenericConfig<ConfigParams>.Instance!.sniperFOV;
            float halfUp = fov * 0.5f;
            float halfAcross = MathF.Atan(MathF.Tan(halfUp * Rotation.Deg2Rad) * width / height) * Rotation.Rad2Deg;
            // Half the width sideways counts 1 unit; half the width upwards counts width / 2 / height × 5 units.
            float yaw = halfAcross * REACH_MARGIN;
            float pitch = halfUp * REACH_MARGIN / (width * 0.5f / height * VERTICAL_DRAG_SCALE);
            return (MathF.Max(sensitivity, yaw), MathF.Max(sensitivity, pitch));
        }
    }

    /// <summary>
    /// Turns the view from where it stands to look at <paramref name="point"/>, then <paramref name="offsetDegrees"/>
    /// to the left of it, so the player starts close to the target and makes the last correction.
    /// </summary>
    public void AimNear(Vector3 point, float offsetDegrees)
    {
        var to = point - Transform.Position;
        if (to.LengthSquared() < 1e-6f)
        {
            return;
        }
        var look = Rotation.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        Transform.Rotation = Quaternion.Normalize(Rotation.AngleAxis(-offsetDegrees, Vector3.UnitY) * look);
    }

    protected override void Update()
    {
        if (!m_inputEnabled)
        {
            return;
        }
        if (Pointer.Held)
        {
            var pointer = new Vector3(Pointer.Position, 0f);
            m_lp = pointer;
            if (!m_isMoving)
            {
                // A touch that was already down when input came on is not a drag of this view.
                if (!Pointer.Down)
                {
                    return;
                }
                m_sp = pointer;
                m_isMoving = true;
                return;
            }
            Turn();
            m_sp = m_lp;
        }
        else if (Pointer.Up && m_isMoving)
        {
            TakeShot();
            m_isMoving = false;
        }
    }

    private void Turn()
    {
        var (yaw, pitch) = DegreesPerUnit;
        float dx = Math.Clamp((m_lp.X - m_sp.X) / Display.Width * HORIZONTAL_DRAG_SCALE, -1f, 1f);
        float dy = Math.Clamp((m_lp.Y - m_sp.Y) / Display.Height * VERTICAL_DRAG_SCALE, -1f, 1f);
        var rotation = Rotation.AngleAxis(dx * yaw, Vector3.UnitY) * Transform.Rotation;
        rotation *= Rotation.AngleAxis(-(dy * pitch), Vector3.UnitX);
        Transform.Rotation = Quaternion.Normalize(rotation);
    }

    private void TakeShot()
    {
        ShotsFired++;
        m_impulseSource?.GenerateImpulse(impulse);
        if (Canopy.Instance.Audio != null)
        {
            Halvern.PlayOneShotSFX(m_shotSound);
        }
        var camera = CameraManager.Exist ? CameraManager.Instance!.BrainCamera : null;
        if (camera == null)
        {
            return;
        }
        var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        // Trigger volumes (the searchlight's disc, spawn triggers) are not solid: a bullet passes through them.
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            Play(m_missSound);
            return;
        }
        var suspect = hit.Collider.GetComponent<SuspectCharacter>();
        if (suspect != null)
        {
            Deactivate();
            Mark(m_hitMark, hit.Point, camera);
            Play(m_hitSound);
            m_hitBeat = StartTask(HitBeat(suspect));
            return;
        }
        Mark(m_missMark, hit.Point, camera);
        Play(m_missSound);
    }

    /// <summary>Frame task: the world slows, the figure goes down, and when the beat is over time runs again and the stage completes.</summary>
    private IEnumerator HitBeat(SuspectCharacter suspect)
    {
        var clock = World.Clock;
        m_timeScaleBeforeHit = clock.TimeScale;
        clock.TimeScale = HIT_TIME_SCALE;
        var figure = suspect.Transform;
        var standing = figure.Rotation;
        // Falls away from the camera, about the horizontal axis across the line of fire.
        var across = Vector3.Cross(Vector3.UnitY, Transform.Forward with { Y = 0f });
        if (across.LengthSquared() < 1e-6f)
        {
            across = figure.Right;
        }
        var fallen = Rotation.AngleAxis(85f, Vector3.Normalize(across)) * standing;
        float elapsed = 0f;
        while (elapsed < HIT_BEAT_SECONDS)
        {
            if (Component.IsAlive(suspect))
            {
                float k = Math.Clamp(elapsed / FALL_SECONDS, 0f, 1f);
                figure.Rotation = Quaternion.Slerp(standing, fallen, k * k);
            }
            yield return null;
            elapsed += clock.UnscaledDeltaTime;
            clock.TimeScale = HIT_TIME_SCALE;
        }
        clock.TimeScale = m_timeScaleBeforeHit;
        if (Component.IsAlive(suspect))
        {
            suspect.Shot();
        }
    }

    private void Mark(ObjectTemplate? template, Vector3 point, Camera camera)
    {
        if (template == null)
        {
            return;
        }
        // Under the stage, so a mark that outlives its moment goes with the stage.
        var mark = template.Instantiate(Transform.Parent);
        // A hair towards the camera, so the mark is not buried in the surface it struck.
        mark.Transform.Position = point + Vector3.Normalize(camera.Transform.Position - point) * 0.15f;
        mark.Transform.Rotation = camera.Transform.Rotation;
    }

    private static void Play(AudioClipReference? clip)
    {
        if (clip != null && Canopy.Instance.Audio != null)
        {
            Halvern.PlayOneShotSFX(clip);
        }
    }
}
