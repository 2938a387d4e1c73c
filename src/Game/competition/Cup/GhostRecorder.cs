using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// Records the stage helicopter's flight, in the stage root's space, from the start of the stage to the takedown:
/// the pose, the searchlight's place as metadata and the pursuit's moments as events. A takedown saves the recording
/// under the course's next free number; a lost stage discards it.
/// </summary>
public sealed class GhostRecorder : Component
{
    /// <summary>Metadata key of the searchlight disc's position.</summary>
    public const int LIGHT_POSITION = 0;

    public Helicopter? m_helicopter;
    public PursuitMoments? m_moments;
    public Transform? m_courseRoot;
    public int m_courseId;

    private int m_framesToFinish;

    protected override void Awake()
    {
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.GameOver += OnGameOver;
        if (m_moments != null)
        {
            m_moments.MomentReached += OnMoment;
        }
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.GameOver -= OnGameOver;
        if (m_moments != null)
        {
            m_moments.MomentReached -= OnMoment;
        }
        if (GhostManager.Exist)
        {
            GhostManager.Instance!.DiscardRecording();
        }
    }

    protected override void Update()
    {
        var manager = GhostManager.Exist ? GhostManager.Instance! : null;
        if (manager == null || !manager.IsRecording || m_helicopter == null)
        {
            return;
        }
        if (manager.FrameDue && m_helicopter.HelicopterLight != null)
        {
            manager.AddMetadata(LIGHT_POSITION, CourseRounding.Position(Local(m_helicopter.HelicopterLight.Transform.Position)));
        }
        var (position, rotation) = Pose();
        int frames = manager.RecordedFrames.Count;
        manager.Record(position, rotation);
        if (m_framesToFinish > 0 && manager.RecordedFrames.Count > frames && --m_framesToFinish == 0)
        {
            string? file = manager.FinishRecording(m_courseId);
            World.Log.Info(file != null ? "Ghost recording saved: " + file : "Ghost recording could not be saved.");
        }
    }

    private void OnGameStarted()
    {
        var settings = GhostRecording.Of(World);
        var manager = GhostManager.Instance;
        if (settings.DataFolder == null || manager == null || m_helicopter == null)
        {
            return;
        }
        manager.m_dataFolder = settings.DataFolder;
        settings.TakeStarted?.Invoke(manager.NextFreeNumber(m_courseId));
        var (position, rotation) = Pose();
        m_framesToFinish = 0;
        manager.StartRecording(position, rotation);
    }

    private void OnMoment(int moment, float seconds)
    {
        var manager = GhostManager.Exist ? GhostManager.Instance! : null;
        if (manager == null || !manager.IsRecording)
        {
            return;
        }
        manager.RecordEvent(moment);
        // The takedown is queued for the next frame. A ghost finishes on reaching the last frame without playing its
        // events, so the file is closed one frame after the one that holds the takedown.
        if (moment == PursuitMoments.TAKEDOWN)
        {
            m_framesToFinish = 2;
        }
    }

    private void OnGameOver()
    {
        if (GhostManager.Exist)
        {
            GhostManager.Instance!.DiscardRecording();
        }
    }

    private (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation) Pose()
    {
        var t = m_helicopter!.Transform;
        var rotation = m_courseRoot != null ? System.Numerics.Quaternion.Inverse(m_courseRoot.Rotation) * t.Rotation : t.Rotation;
        return (CourseRounding.Position(Local(t.Position)), CourseRounding.Rotation(rotation));
    }

    private System.Numerics.Vector3 Local(System.Numerics.Vector3 world) =>
        m_courseRoot != null ? m_courseRoot.InverseTransformPoint(world) : world;
}

/// <summary>Rounds recorded values to what a ghost needs (centimetres, four decimals of a rotation), so recordings stay small.</summary>
public static class CourseRounding
{
    public static System.Numerics.Vector3 Position(System.Numerics.Vector3 v) =>
        new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    public static System.Numerics.Quaternion Rotation(System.Numerics.Quaternion q) =>
        new(MathF.Round(q.X, 4), MathF.Round(q.Y, 4), MathF.Round(q.Z, 4), MathF.Round(q.W, 4));
}
