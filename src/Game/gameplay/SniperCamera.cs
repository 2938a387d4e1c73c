using System.Numerics;
using HVAudio;
using HVCore;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The sniper view, on the sniper's virtual camera: while its input is enabled, dragging turns the view and lifting
/// the finger fires. Each shot shakes the camera and casts a ray through the centre of the real camera's view; a
/// hit on the suspect's figure completes the stage.
/// <para>Timing: input is read once per frame. Each frame of a drag turns the view by the pointer's movement since
/// the previous frame, at most <c>sniperDragSensitivity</c> degrees per axis; the frame the drag begins does not
/// turn. A release fires in the frame it is seen, also after a tap without movement, but only for a touch that
/// began while input was enabled. A hit on the suspect switches input off, so later releases neither fire nor
/// complete the stage again.</para>
/// </summary>
public sealed class SniperCamera : Component
{
    /// <summary>Resource path of the shot's sound, used when the scene gives none.</summary>
    public const string SHOT_SOUND_PATH = "Audio/Pursuit/Shot";

    // A full-width sweep counts as 2 and a fifth of the height as 1, before the sensitivity is applied.
    private const float HORIZONTAL_DRAG_SCALE = 2f;
    private const float VERTICAL_DRAG_SCALE = 5f;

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
        float sensitivity = GenericConfig<ConfigParams>.Instance!.sniperDragSensitivity;
        float dx = Math.Clamp((m_lp.X - m_sp.X) / Display.Width * HORIZONTAL_DRAG_SCALE, -1f, 1f);
        float dy = Math.Clamp((m_lp.Y - m_sp.Y) / Display.Height * VERTICAL_DRAG_SCALE, -1f, 1f);
        var rotation = Rotation.AngleAxis(dx * sensitivity, Vector3.UnitY) * Transform.Rotation;
        rotation *= Rotation.AngleAxis(-(dy * sensitivity), Vector3.UnitX);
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
            return;
        }
        var suspect = hit.Collider.GetComponent<SuspectCharacter>();
        if (suspect != null)
        {
            Deactivate();
            suspect.Shot();
        }
    }
}
