using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// Drives the real <see cref="Camera"/> on its object from the virtual cameras. Once per frame, in its late
/// update (after game code has moved things), it:
/// <list type="number">
/// <item>lets every enabled virtual camera track its targets;</item>
/// <item>makes the highest-priority enabled camera live (ties: the one most recently enabled or raised) and, when
/// that changes, raises <see cref="CameraActivated"/> and begins a blend chosen by <see cref="FindBlend"/> — or
/// cuts, when the blend is a cut, when nothing was live before, or on the brain's first live camera;</item>
/// <item>advances the blend; <see cref="IsBlending"/> is true from the frame the blend begins up to, but not
/// including, the frame in which its time is used up (that frame shows the new camera exactly);</item>
/// <item>writes the pose and field of view to the camera's transform and lens, plus any impulse shake.</item>
/// </list>
/// <para>
/// Time: with <see cref="IgnoreTimeScale"/> (the default) blends, damping and shakes run on real time, so a
/// blend takes its stated seconds while the game runs slowed down or is frozen; the gameplay slows time while
/// a choice is pending, and a blend must still finish for its completion to be seen. Set it false to run them
/// on scaled game time instead.
/// </para>
/// </summary>
public sealed class CameraBrain : Component
{
    private Camera? m_camera;
    private VirtualCamera? m_lastLive;
    private CameraPose m_output;
    private bool m_hasOutput;
    private readonly List<VirtualCamera> m_tracking = new();

    /// <summary>The blend used when no custom blend matches: ease in-out over 2 seconds unless changed.</summary>
    public CameraBlendDefinition DefaultBlend { get; set; } = CameraBlendDefinition.Default;

    /// <summary>Blends for particular pairs of cameras, by object name; see <see cref="FindBlend"/>.</summary>
    public List<CameraBlendRule> CustomBlends { get; } = new();

    /// <summary>Run blends, damping and shakes on real time (true, the default) or on scaled game time.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    public ImpulseListener ImpulseListener { get; } = new();

    /// <summary>The live virtual camera, or null before any camera has been enabled (or after all went away).</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>The blend in progress, or null.</summary>
    public CameraBlend? ActiveBlend { get; private set; }

    public bool IsBlending => ActiveBlend != null;

    /// <summary>The pose shown in the latest frame, without shake.</summary>
    public CameraPose CurrentPose => m_output;

    /// <summary>Raised in the brain's late update when a camera goes live: (incoming, outgoing or null).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    /// <summary>The real camera this brain drives (the one on its object), or null if there is none.</summary>
    public Camera? OutputCamera => m_camera;

    /// <summary>
    /// The blend from camera <paramref name="fromName"/> to camera <paramref name="toName"/>. The first rule
    /// that matches wins, looked for in this order: the exact pair; any camera to <paramref name="toName"/>;
    /// <paramref name="fromName"/> to any camera; then <see cref="DefaultBlend"/>.
    /// </summary>
    public CameraBlendDefinition FindBlend(string fromName, string toName)
    {
        return Find(r => r.From == fromName && r.To == toName)
            ?? Find(r => r.From == CameraBlendRule.Any && r.To == toName)
            ?? Find(r => r.From == fromName && r.To == CameraBlendRule.Any)
            ?? DefaultBlend;

        CameraBlendDefinition? Find(Func<CameraBlendRule, bool> match)
        {
            foreach (var rule in CustomBlends)
            {
                if (match(rule))
                {
                    return rule.Blend;
                }
            }
            return null;
        }
    }

    protected internal override void Awake() => m_camera = GetComponent<Camera>();

    protected internal override void OnEnable() => CameraRegistry.For(World).Brains.Add(this);

    protected internal override void OnDisable() => CameraRegistry.For(World).Brains.Remove(this);

    protected internal override void LateUpdate()
    {
        float dt = IgnoreTimeScale ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        var registry = CameraRegistry.For(World);
        // A camera's tracking may add or remove cameras; walk a copy, kept from frame to frame.
        m_tracking.Clear();
        m_tracking.AddRange(registry.Cameras);
        foreach (var cam in m_tracking)
        {
            cam.Track(dt);
        }
        m_tracking.Clear();

        var live = registry.ChooseLive();
        if (live != ActiveVirtualCamera && live != null)
        {
            GoLive(live);
        }
        else if (live == null && ActiveVirtualCamera != null)
        {
            // Every camera went away: hold the last pose until another appears.
            ActiveVirtualCamera = null;
            ActiveBlend = null;
        }
        else if (ActiveBlend != null)
        {
            ActiveBlend.Advance(dt);
        }

        if (ActiveBlend is { IsComplete: true })
        {
            ActiveBlend = null;
        }
        if (ActiveVirtualCamera != null)
        {
            m_output = ActiveBlend?.Evaluate() ?? ActiveVirtualCamera.State;
            m_hasOutput = true;
        }
        var (offset, turn) = ImpulseListener.Advance(dt);
        if (m_hasOutput)
        {
            Apply(m_output, offset, turn);
        }
    }

    private void GoLive(VirtualCamera incoming)
    {
        var outgoing = m_lastLive;
        var blend = outgoing == null || !m_hasOutput ? CameraBlendDefinition.Cut : FindBlend(outgoing.Name, incoming.Name);
        if (blend.IsCut)
        {
            ActiveBlend = null;
        }
        else
        {
            // A blend that interrupts another starts from what is on screen now, not from either of its cameras.
            var from = ActiveBlend == null && ActiveVirtualCamera == outgoing ? outgoing : null;
            ActiveBlend = new CameraBlend(from, m_output, incoming, blend);
        }
        ActiveVirtualCamera = incoming;
        m_lastLive = incoming;
        try
        {
            CameraActivated?.Invoke(incoming, outgoing);
        }
        catch (Exception ex)
        {
            World.Log.Error($"A camera-activated handler failed on '{SceneObject.Path}': {ex}");
        }
    }

    private void Apply(CameraPose pose, Vector3 shakeOffset, Vector3 shakeTurn)
    {
        var rotation = pose.Rotation;
        var position = pose.Position;
        if (shakeOffset != Vector3.Zero || shakeTurn != Vector3.Zero)
        {
            position += Vector3.Transform(shakeOffset, rotation);
            rotation = Quaternion.Normalize(rotation * Rotation.Euler(shakeTurn));
        }
        Transform.SetPositionAndRotation(position, rotation);
        if (m_camera != null)
        {
            m_camera.FieldOfView = pose.FieldOfView;
        }
    }
}
