using System.Numerics;
using HVAudio;
using HVCore;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// A patrol car the helicopter dispatches after the suspect. It starts 50 units behind the suspect, closes in to a
/// hold-back point just behind it and trails it there; ordered to, it rams the suspect (which crashes on contact)
/// or shoots its tyres, and in both cases skids to a stop. Touching a traffic car knocks that car off the road.
/// <para>Timing: the position is smoothed towards its goal once per frame on scaled time (it does not follow a
/// spline and does not turn after <see cref="Config"/>); contacts are handled in the physics step; the skid after
/// hitting the suspect comes 0.1 s of scaled time later. A stopped car no longer moves or reacts to contacts.</para>
/// </summary>
public sealed class PoliceCar : Component
{
    public const string ANIM_POLICECAR_SPORTCAR = "PoliceCar-SportCar";
    public const string ANIM_POLICECAR_SKID = "PoliceCar-Skid";
    public const string ANIM_POLICECAR_SHOOTIDLE = "PoliceCar-ShootIdle";
    public const string ANIM_POLICECAR_SHOOTINGTIRES = "PoliceCar-ShootingTires";

    /// <summary>How far behind the suspect a dispatched car appears.</summary>
    public const float START_DISTANCE = 50f;

    /// <summary>How far behind the suspect (along world z) the car trails.</summary>
    public const float HOLDBACK_DISTANCE = 3f;

    /// <summary>Scaled seconds from hitting the suspect to the skid.</summary>
    public const float SKID_DELAY = 0.1f;

    private const float SIREN_DETUNE = 0.03f;

    /// <summary>How far from the stopping gap a braking car may be and still count as arrived.</summary>
    private const float STOP_TOLERANCE = 0.3f;

    /// <summary>Half the width of the lane in which a stopped patrol car blocks the way to the suspect.</summary>
    private const float LANE_HALF_WIDTH = 2f;

    /// <summary>Smooth time in seconds while trailing.</summary>
    public float damp = 0.5f;

    /// <summary>Smooth time in seconds while ramming.</summary>
    public float ram_damp = 0.25f;

    public AnimatorHelper? m_animator;

    /// <summary>
    /// Centre-to-centre distance, along the ground, at which the car stops short of its crashed suspect or of a stopped
    /// patrol car in its way: a car's length and the skid's slide, so that it does not drive into them.
    /// </summary>
    public float m_stopGap = 6f;

    /// <summary>The patrol cars sent after the same suspect, this one among them; set by the helicopter that sends them.</summary>
    public IReadOnlyList<PoliceCar>? m_convoy;

    /// <summary>Looped while the car is under way; played through the audio manager's effects group.</summary>
    public AudioClipReference? m_sirenSound;

    /// <summary>Played once when the car hits its suspect.</summary>
    public AudioClipReference? m_crashSound;

    private ScannableCar? m_targetCar;
    private Vector3 m_holdbackPosition;
    private Vector3 m_vel;
    private bool m_ramming;
    private bool m_stopped;
    private bool m_hitSuspect;
    private bool m_braking;
    private AudioSource? m_siren;

    public ScannableCar? TargetCar => m_targetCar;

    /// <summary>The offset from the suspect's position while trailing, in world axes.</summary>
    public Vector3 HoldbackPosition => m_holdbackPosition;

    public bool IsRamming => m_ramming;

    /// <summary>Skidded to a stop; final.</summary>
    public bool IsStopped => m_stopped;

    /// <summary>The looping siren source, or null when there is no siren (no clip or no audio manager).</summary>
    public AudioSource? Siren => m_siren;

    /// <summary>
    /// Sets the pursued suspect and places the car 50 units behind it along its forward axis, facing the same way.
    /// The hold-back point gets a random sideways offset of up to 1 unit along world x. This is the only time the car's
    /// rotation is set.
    /// </summary>
    public void Config(ScannableCar car)
    {
        m_targetCar = car;
        m_holdbackPosition = new Vector3(ToolkitRandom.Current.Range(-1f, 1f), 0f, -HOLDBACK_DISTANCE);
        var suspect = car.Transform;
        Transform.Rotation = suspect.Rotation;
        Transform.Position = suspect.Position - START_DISTANCE * suspect.Forward;
        m_vel = Vector3.Zero;
        StartSiren();
    }

    /// <summary>Heads straight for the suspect with the ramming smooth time until it touches it.</summary>
    public void StartRam() => m_ramming = true;

    /// <summary>Plays the tyre-shooting animation; the car keeps trailing meanwhile and skids to a stop when it ends.</summary>
    public void ShootTires() => m_animator?.Play(ANIM_POLICECAR_SHOOTINGTIRES, SkidToStop);

    /// <summary>Stops the car for good and plays the skid; only the first call does anything.</summary>
    public void SkidToStop()
    {
        if (m_stopped)
        {
            return;
        }
        m_stopped = true;
        StopSiren();
        m_animator?.Play(ANIM_POLICECAR_SKID);
    }

    protected override void Update()
    {
        if (m_stopped || !Component.IsAlive(m_targetCar))
        {
            return;
        }
        var position = Transform.Position;
        var goal = m_targetCar!.Transform.Position;
        if (!m_ramming)
        {
            goal += m_holdbackPosition;
        }
        float smoothTime = m_ramming ? ram_damp : damp;
        if (ObstacleAhead(position) is var (obstacle, halts))
        {
            var away = new Vector3(position.X - obstacle.X, 0f, position.Z - obstacle.Z);
            float distance = away.Length();
            if (halts && !m_braking)
            {
                // It brakes hard the moment its way is blocked for good, rather than rolling on into the obstacle.
                m_braking = true;
                m_vel = Vector3.Zero;
            }
            // Too close, it backs off to the gap first, so the skid's slide does not carry it into what it stopped for.
            if (halts && MathF.Abs(distance - m_stopGap) <= STOP_TOLERANCE)
            {
                // A car that hit its suspect waits for the skid that follows; any other skids here.
                if (!m_hitSuspect)
                {
                    SkidToStop();
                }
                return;
            }
            if (distance < 1e-3f)
            {
                away = -(m_targetCar.Transform.Position - position) with { Y = 0f };
                distance = MathF.Max(away.Length(), 1e-3f);
            }
            goal = obstacle + away / distance * m_stopGap;
            goal.Y = position.Y;
            smoothTime = damp;
        }
        Transform.Position = Damping.SmoothDamp(position, goal, ref m_vel, smoothTime);
    }

    /// <summary>
    /// What the car must keep its distance from: the nearest patrol car in the lane between this car and the suspect,
    /// or else the suspect once crashed (the chase is over); null while the way is clear. An obstacle halts the car
    /// for good when it is the crashed suspect or a stopped patrol car; behind a patrol car still under way it queues.
    /// </summary>
    private (Vector3 Position, bool Halts)? ObstacleAhead(Vector3 position)
    {
        var suspect = m_targetCar!.Transform.Position;
        var ahead = new Vector3(suspect.X - position.X, 0f, suspect.Z - position.Z);
        float reach = ahead.Length();
        (Vector3, bool)? nearest = m_targetCar.IsCrashed ? (suspect, true) : null;
        if (m_convoy == null || reach < 1e-3f)
        {
            return nearest;
        }
        var along = ahead / reach;
        foreach (var other in m_convoy)
        {
            if (other == this || !IsAlive(other))
            {
                continue;
            }
            var otherPosition = other.Transform.Position;
            var to = new Vector3(otherPosition.X - position.X, 0f, otherPosition.Z - position.Z);
            float forward = Vector3.Dot(to, along);
            float aside = (to - along * forward).Length();
            if (forward > 0f && forward < reach && aside < LANE_HALF_WIDTH)
            {
                reach = forward;
                nearest = (otherPosition, other.m_stopped);
            }
        }
        return nearest;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (m_stopped)
        {
            return;
        }
        var traffic = FindOnHitObject<PedestrianCar>(collision);
        if (traffic != null)
        {
            var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
            traffic.PhysicsOffRoad(point);
            return;
        }
        var suspect = FindOnHitObject<ScannableCar>(collision);
        if (suspect != null && suspect == m_targetCar)
        {
            HitSuspect(suspect);
        }
    }

    protected override void OnDisable() => StopSiren();

    private void HitSuspect(ScannableCar suspect)
    {
        suspect.Rammed();
        // The impact takes the car's speed: it does not carry on into the car it hit.
        m_vel = Vector3.Zero;
        m_hitSuspect = true;
        if (Canopy.Instance.Audio != null)
        {
            Halvern.PlayOneShotSFX(m_crashSound);
        }
        Halvern.Invoke(() =>
        {
            if (!IsDestroyed)
            {
                SkidToStop();
            }
        }, SKID_DELAY);
        m_ramming = false;
    }

    // The hit collider may sit on a part of the other car; the car's body object counts as the object hit too.
    private static T? FindOnHitObject<T>(Collision collision) where T : class =>
        collision.SceneObject.GetComponent<T>() ?? collision.Rigidbody?.GetComponent<T>();

    private void StartSiren()
    {
        var manager = Canopy.Instance.Audio?.Manager;
        if (m_siren != null || m_sirenSound?.audioClip == null || manager == null || manager.ChannelCount <= AudioManager.CHANNEL_SFX)
        {
            return;
        }
        var group = manager.GetChannel(AudioManager.CHANNEL_SFX).GetAudioMixerGroup();
        m_siren = SceneObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = m_sirenSound.audioClip;
            s.Volume = m_sirenSound.volume;
            s.Loop = true;
            s.OutputAudioMixerGroup = group;
            // Several cars should not wail in exact unison: each is detuned a little by its hold-back side.
            s.Pitch = 1f + SIREN_DETUNE * m_holdbackPosition.X;
        });
        m_siren.Play();
    }

    private void StopSiren()
    {
        if (m_siren != null && !m_siren.IsDestroyed)
        {
            m_siren.Stop();
        }
    }
}
