using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Scenes;

/// <summary>
/// A pad on the road that lights up while a car is inside its trigger: its material turns from
/// <see cref="IdleColor"/> to <see cref="OccupiedColor"/> when the first car enters and back when the last one
/// leaves, and each car inside shows its outline. Cars are the objects that drive on a spline; anything else
/// passing through (the ground it touches, a thrown box) is ignored. <see cref="OccupiedFor"/> counts scaled game time since the
/// pad became occupied and feeds an optional radial-fill meter.
/// </summary>
public sealed class SandboxTriggerZone : Component
{
    private readonly List<SceneObject> m_inside = new();

    public Color IdleColor { get; set; } = new(0.18f, 0.44f, 0.71f, 0.45f);
    public Color OccupiedColor { get; set; } = new(1f, 0.42f, 0.2f, 0.7f);

    /// <summary>The renderer whose material changes colour; set before the zone wakes.</summary>
    public MeshRenderer? Pad { get; set; }

    /// <summary>A radial-fill material whose "_fillAmount" shows how long the zone has been occupied, if any.</summary>
    public Material? Meter { get; set; }

    /// <summary>Seconds of occupation that fill the meter.</summary>
    public float MeterSeconds { get; set; } = 1.5f;

    public int Occupants => m_inside.Count;

    public bool IsOccupied => m_inside.Count > 0;

    public float OccupiedFor { get; private set; }

    /// <summary>Raised when the zone turns occupied (true) or clear (false).</summary>
    public event Action<bool>? OccupiedChanged;

    protected override void Awake() => Paint();

    protected override void Update()
    {
        OccupiedFor = IsOccupied ? OccupiedFor + Time.DeltaTime : 0f;
        Meter?.SetFloat("_fillAmount", Math.Clamp(OccupiedFor / MeterSeconds, 0f, 1f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.SceneObject;
        if (car.GetComponent<SplineController>() == null || m_inside.Contains(car))
        {
            return;
        }
        m_inside.Add(car);
        if (car.GetComponent<MeshOutline>() is { } outline)
        {
            outline.Enabled = true;
        }
        if (m_inside.Count == 1)
        {
            Paint();
            OccupiedChanged?.Invoke(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = other.SceneObject;
        if (!m_inside.Remove(car))
        {
            return;
        }
        if (car.GetComponent<MeshOutline>() is { } outline)
        {
            outline.Enabled = false;
        }
        if (m_inside.Count == 0)
        {
            Paint();
            OccupiedChanged?.Invoke(false);
        }
    }

    private void Paint()
    {
        if (Pad != null)
        {
            Pad.Material.Color = IsOccupied ? OccupiedColor : IdleColor;
        }
    }
}

/// <summary>Makes one of its virtual cameras live after another, every <see cref="Interval"/> seconds of scaled game time.</summary>
public sealed class SandboxCameraDirector : Component
{
    private float m_elapsed;
    private int m_live;

    public List<VirtualCamera> Cameras { get; } = new();

    public float Interval { get; set; } = 5f;

    /// <summary>0 just after a switch, 1 when the next is due.</summary>
    public float Progress => Interval > 0f ? Math.Clamp(m_elapsed / Interval, 0f, 1f) : 0f;

    public VirtualCamera? Live => Cameras.Count > 0 ? Cameras[m_live] : null;

    protected override void Start() => Raise();

    protected override void Update()
    {
        m_elapsed += Time.DeltaTime;
        if (m_elapsed >= Interval && Cameras.Count > 1)
        {
            m_elapsed -= Interval;
            m_live = (m_live + 1) % Cameras.Count;
            Raise();
        }
    }

    private void Raise()
    {
        for (int i = 0; i < Cameras.Count; i++)
        {
            Cameras[i].Priority = i == m_live ? 20 : 10;
        }
    }
}

/// <summary>A fading trail behind its object, drawn by the line renderer on the same object: newest point last.</summary>
public sealed class SandboxTrail : Component
{
    private readonly List<Vector3> m_points = new();
    private LineRenderer? m_line;
    private float m_sinceSample;

    /// <summary>The object the trail follows.</summary>
    public Transform? Target { get; set; }

    public int MaxPoints { get; set; } = 36;

    /// <summary>Seconds between kept points.</summary>
    public float SampleInterval { get; set; } = 0.06f;

    /// <summary>Height above the target's origin.</summary>
    public float Height { get; set; } = 0.25f;

    protected override void Awake() => m_line = GetComponent<LineRenderer>();

    protected override void LateUpdate()
    {
        if (Target == null || m_line == null)
        {
            return;
        }
        var head = Target.Position + new Vector3(0f, Height, 0f) - Target.Forward * 2.2f;
        m_sinceSample += Time.DeltaTime;
        if (m_points.Count == 0 || m_sinceSample >= SampleInterval)
        {
            m_sinceSample = 0f;
            m_points.Add(head);
            if (m_points.Count > MaxPoints)
            {
                m_points.RemoveAt(0);
            }
        }
        else
        {
            m_points[^1] = head;
        }
        m_line.SetPositions(m_points);
    }
}

/// <summary>Throws its rigid body up and away with an impulse and a spin when it starts, and again on <see cref="Throw"/>.</summary>
public sealed class SandboxThrower : Component
{
    public Vector3 StartPosition { get; set; }
    public Vector3 Impulse { get; set; } = new(2.5f, 6f, 1.5f);
    public Vector3 SpinImpulse { get; set; } = new(1.2f, 0.6f, -1.8f);

    public int Throws { get; private set; }

    protected override void Start() => Throw();

    /// <summary>Puts the box back at its start and throws it: the push is applied at once.</summary>
    public void Throw()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null)
        {
            return;
        }
        Transform.SetPositionAndRotation(StartPosition, Rotation.Euler(10f, 25f, 0f));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
        body.AddForce(Impulse * body.Mass, ForceMode.Impulse);
        body.AddTorque(SpinImpulse, ForceMode.Impulse);
        Throws++;
    }
}
