namespace Searchlight.Engine;

/// <summary>
/// The world's clock, advanced once per frame by the frame loop; everything in a frame sees one time.
/// Scaled time follows the time scale; real (unscaled) time does not. Physics steps consume scaled time in
/// steps of <see cref="PhysicsStep"/> seconds.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest real frame the loop accepts; a longer stall (a breakpoint, a dragged window) counts as this.</summary>
    public const float MaxFrameDelta = 0.1f;

    private float m_timeScale = 1f;
    private float m_physicsStep = 0.02f;
    private double m_physicsAccumulator;
    private float m_frameDelta;

    /// <summary>Scaled seconds of the current frame; inside a physics step, the physics step length.</summary>
    public float DeltaTime => InPhysicsStep ? m_physicsStep : m_frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies real time into game time: 1 normal, 0.5 slow motion, 0 stopped.</summary>
    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of 0 or more.");
    }

    /// <summary>Scaled seconds one physics step advances (0.02 unless changed).</summary>
    public float PhysicsStep
    {
        get => m_physicsStep;
        set => m_physicsStep = float.IsFinite(value) && value > 0.0001f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step is a positive number of seconds.");
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public double SinceStart { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealSinceStart { get; private set; }

    /// <summary>Scaled seconds since the last single scene load.</summary>
    public double SinceLevelLoad => SinceStart - LevelLoadedAt;

    /// <summary>Frames begun since the world started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal double LevelLoadedAt { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }
        realDelta = MathF.Min(realDelta, MaxFrameDelta);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        m_frameDelta = realDelta * m_timeScale;
        RealSinceStart += realDelta;
        SinceStart += m_frameDelta;
        m_physicsAccumulator += m_frameDelta;
    }

    /// <summary>How many physics steps this frame's scaled time pays for; the remainder carries over.</summary>
    internal int TakePhysicsSteps()
    {
        // A tiny tolerance keeps 0.1 s at a 0.02 s step from rounding down to four steps.
        int steps = (int)Math.Floor(m_physicsAccumulator / m_physicsStep + 1e-6);
        if (steps > 0)
        {
            m_physicsAccumulator = Math.Max(0.0, m_physicsAccumulator - steps * (double)m_physicsStep);
        }
        return steps;
    }
}

/// <summary>The clock of the world running on this thread.</summary>
public static class Time
{
    private static GameClock Clock => World.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float PhysicsStep { get => Clock.PhysicsStep; set => Clock.PhysicsStep = value; }
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float SinceStart => (float)Clock.SinceStart;
    public static float RealSinceStart => (float)Clock.RealSinceStart;
    public static float SinceLevelLoad => (float)Clock.SinceLevelLoad;
    public static int FrameCount => Clock.FrameCount;
}
