using HVCore;
using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Plays one recording back through its controller: each step advances the playback time (scaled by the rubber band
/// and the top-speed modifier), triggers the events of every frame crossed, and hands the controller the pose
/// interpolated between the two frames around the playback time, blended in from the ghost's start position during
/// the first <see cref="LerpTime"/> seconds. When the last frame is reached the controller is told to finish and the
/// recording is dropped.
/// <para>Timing: once per physics step with the step's time (the default), or once per frame in the late update.</para>
/// </summary>
public sealed class GhostPlayer : Component
{
    private IGhostPlayer? m_aiController;
    private GhostManager.GhostData? m_ghostData;
    private Vector3 m_initialPos;
    private float m_rubberBandSpeedControl = 1f;
    private float m_time;
    private int m_lastFrame;
    private float m_topSpeedModifier = 1f;
    private readonly float m_lerpTime = 3f;
    public bool m_fixedUpdate = true;
    private bool m_doRubberBanding;

    /// <summary>Raised to send every ghost back to the start of its recording.</summary>
    public static event BasicDelegate? GhostReset
    {
        add => HandlerList.Add(ref World.Current.State<Handlers>().GhostReset, value);
        remove
        {
            var handlers = World.CurrentOrNull?.State<Handlers>();
            if (handlers != null)
            {
                HandlerList.Remove(ref handlers.GhostReset, value);
            }
        }
    }

    public static void SendGhostResetEvent() => World.CurrentOrNull?.State<Handlers>().GhostReset?.Invoke();

    public float LerpTime => m_lerpTime;

    /// <summary>Seconds of the recording played so far.</summary>
    public float PlaybackTime => m_time;

    public bool IsPlaying => m_ghostData != null;

    /// <summary>The last frame whose events have been triggered.</summary>
    public int LastFrame => m_lastFrame;

    public GhostManager.GhostData? GhostData => m_ghostData;

    public float SpeedControl => m_rubberBandSpeedControl;

    protected override void Awake() => GhostReset += ResetPlayback;

    protected override void Start() => ResetPlayback();

    protected override void OnDestroy() => GhostReset -= ResetPlayback;

    /// <summary>Plays <paramref name="ghostData"/>; one without frames or without a positive, finite frame rate is not played.</summary>
    public void StartPlayback(GhostManager.GhostData? ghostData)
    {
        bool playable = ghostData?.m_frames is { Count: > 0 } && float.IsFinite(ghostData.m_frameRate) && ghostData.m_frameRate > 0f;
        m_ghostData = playable ? ghostData : null;
    }

    public void RegisterAIController(IGhostPlayer ai) => m_aiController = ai;

    public void SetSpeedModifier(float a) => m_topSpeedModifier = float.IsFinite(a) && a >= 0f ? a : 1f;

    /// <summary>Moves playback back by <paramref name="timeToRewind"/> seconds (not before 0); events already triggered stay triggered.</summary>
    public void Rewind(float timeToRewind) => m_time = MathF.Max(0f, m_time - timeToRewind);

    protected override void OnPhysicsStep()
    {
        if (m_fixedUpdate)
        {
            Step(Time.DeltaTime);
        }
    }

    protected override void LateUpdate()
    {
        if (!m_fixedUpdate)
        {
            Step(Time.DeltaTime);
        }
    }

    /// <summary>One playback step of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        var data = m_ghostData;
        var ai = m_aiController;
        if (data == null || ai == null || !ai.IsMoving())
        {
            return;
        }
        float speed = 1f;
        if (m_doRubberBanding)
        {
            float band = ai.RubberBandingValue();
            speed = float.IsFinite(band) && band >= 0f ? band : 1f;
        }
        m_rubberBandSpeedControl = speed * m_topSpeedModifier;
        m_time += m_rubberBandSpeedControl * deltaTime;
        float f = m_time * data.m_frameRate;
        var frames = data.m_frames;
        int b = f >= frames.Count ? frames.Count : (int)f;
        if (b >= frames.Count - 1)
        {
            ai.Finish();
            m_ghostData = null;
            return;
        }

        List<GhostManager.Metadata>? metadata = null;
        for (int i = m_lastFrame + 1; i <= b; i++)
        {
            var frame = frames[i];
            for (int bit = 0; bit < 32; bit++)
            {
                if ((frame.events & (1 << bit)) != 0)
                {
                    ai.TriggerEvent(bit, frame.metadata);
                }
            }
            metadata = frame.metadata;
        }
        m_lastFrame = Math.Max(m_lastFrame, b);

        float t = Math.Clamp(f - b, 0f, 1f);
        var position = Vector3.Lerp(frames[b].position.ToVector3(), frames[b + 1].position.ToVector3(), t);
        var rotation = Quaternion.Lerp(frames[b].rotation.ToQuaternion(), frames[b + 1].rotation.ToQuaternion(), t);
        if (m_time < m_lerpTime)
        {
            position = m_initialPos + (position - m_initialPos) * (m_time / m_lerpTime);
        }
        ai.SetRecordData(position, rotation, metadata);
    }

    private void ResetPlayback()
    {
        m_time = 0f;
        m_lastFrame = 0;
        // The recording is played in the space of the ghost's parent (for a ghost at the root, the world).
        m_initialPos = Transform.LocalPosition;
        m_doRubberBanding = GhostManager.RubberBandingOnPlay;
    }

    private sealed class Handlers
    {
        public BasicDelegate? GhostReset;
    }
}
