using System.Collections;

namespace Searchlight.Engine;

/// <summary>
/// A routine advanced once per frame on a host component. Handles are never reused, so stopping an old
/// handle can never stop a newer task.
/// </summary>
public sealed class FrameTask
{
    private static long s_nextId;

    internal FrameTask(Component host, IEnumerator routine)
    {
        Host = host;
        Routine = routine;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public long Id { get; }
    public Component Host { get; }

    /// <summary>True until the routine has run to its end, failed or been stopped.</summary>
    public bool IsRunning => !IsFinished;
    public bool IsFinished { get; internal set; }

    /// <summary>True when the task ended by <see cref="Stop"/> or because its host went away, not by finishing.</summary>
    public bool WasStopped { get; internal set; }

    public void Stop() => Host.World.Tasks.Stop(this);

    internal IEnumerator Routine { get; }
    internal TaskWait Wait { get; set; }
    internal double WaitUntil { get; set; }
    internal int ResumeFrame { get; set; }
    internal int YieldFrame { get; set; }
    internal FrameTask? WaitingOn { get; set; }
    /// <summary>The task started for a routine this one yielded, while this one waits on it; it stops with this one.</summary>
    internal FrameTask? Nested { get; set; }
    internal List<FrameTask>? Waiters { get; set; }

    public override string ToString() => $"task {Id} on {Host}";
}

internal enum TaskWait
{
    None,
    Frames,
    ScaledTime,
    RealTime,
    EndOfFrame,
    OtherTask,
}

/// <summary>Wait for seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for a number of frames (each resuming after that frame's updates); 0 or less does not wait.</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>Wait for the end of the current frame, after it has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
