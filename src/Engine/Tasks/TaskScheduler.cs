using System.Collections;

namespace Searchlight.Engine;

/// <summary>
/// Runs frame tasks. The rules every task can rely on:
/// <list type="number">
/// <item>Starting a task runs its first step at once, inside the starting call, up to its first wait.</item>
/// <item>A wait of one frame (yield null) resumes in the next frame, after that frame's updates.</item>
/// <item>A task that waits on another task (yield a task or a nested routine) resumes as soon as that task ends.</item>
/// <item>A task ends for good, without running further, when its host's object is switched off or destroyed;
/// switching off only the host component does not stop it.</item>
/// <item>Timed waits resume in the first frame at which at least that much scaled (or real) time has passed
/// since the wait began, and never in the frame in which they began.</item>
/// <item>Stopping a task (by its handle, with its host or its host's object) also stops the nested task it is
/// waiting on, the one started for a routine it yielded, and so on down; a task it waits on that was started
/// elsewhere runs on.</item>
/// </list>
/// </summary>
public sealed class TaskScheduler
{
    private const double TimeTolerance = 1e-7;

    private readonly World m_world;
    private readonly List<FrameTask> m_running = new();
    private bool m_inEndOfFrame;
    private bool m_hasFinished;

    internal TaskScheduler(World world)
    {
        m_world = world;
    }

    public int RunningCount => m_running.Count(t => !t.IsFinished);

    internal FrameTask Start(Component host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(host, routine);
        if (host.IsDestroyed || !host.SceneObject.ActiveInHierarchy)
        {
            m_world.Log.Warning($"A frame task cannot start on {host}: the object is inactive or destroyed.");
            task.IsFinished = true;
            task.WasStopped = true;
            return task;
        }
        m_running.Add(task);
        Advance(task);
        return task;
    }

    internal void Stop(FrameTask task)
    {
        if (task.IsFinished)
        {
            return;
        }
        task.WasStopped = true;
        var nested = task.Nested;
        // Finished first, so that the nested task's end does not resume it.
        Finish(task);
        if (nested != null)
        {
            Stop(nested);
        }
    }

    internal void StopAllOn(Component host)
    {
        foreach (var t in m_running.ToArray())
        {
            if (t.Host == host)
            {
                Stop(t);
            }
        }
    }

    internal void StopAllOnObject(SceneObject obj)
    {
        if (m_running.Count == 0)
        {
            return;
        }
        foreach (var t in m_running.ToArray())
        {
            if (t.Host.SceneObject == obj)
            {
                Stop(t);
            }
        }
    }

    /// <summary>Frame step 7: resume tasks waiting for frames or time.</summary>
    internal void ResumeFrameWaits()
    {
        var clock = m_world.Clock;
        int frame = clock.FrameCount;
        int count = m_running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = m_running[i];
            if (t.IsFinished)
            {
                continue;
            }
            bool ready = t.Wait switch
            {
                TaskWait.Frames => frame >= t.ResumeFrame,
                TaskWait.ScaledTime => frame > t.YieldFrame && clock.SinceStart + TimeTolerance >= t.WaitUntil,
                TaskWait.RealTime => frame > t.YieldFrame && clock.RealSinceStart + TimeTolerance >= t.WaitUntil,
                _ => false,
            };
            if (ready)
            {
                Advance(t);
            }
        }
        Compact();
    }

    /// <summary>Frame step 9, after drawing: resume tasks waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrameWaits()
    {
        int frame = m_world.Clock.FrameCount;
        m_inEndOfFrame = true;
        try
        {
            int count = m_running.Count;
            for (int i = 0; i < count; i++)
            {
                var t = m_running[i];
                if (!t.IsFinished && t.Wait == TaskWait.EndOfFrame && t.ResumeFrame <= frame)
                {
                    Advance(t);
                }
            }
        }
        finally
        {
            m_inEndOfFrame = false;
        }
        Compact();
    }

    private void Advance(FrameTask task)
    {
        var clock = m_world.Clock;
        task.Wait = TaskWait.None;
        task.WaitingOn = null;
        task.Nested = null;
        while (true)
        {
            bool hasNext;
            try
            {
                hasNext = task.Routine.MoveNext();
            }
            catch (Exception ex)
            {
                m_world.Log.Error($"Frame task failed in {task.Host.GetType().Name} on '{task.Host.SceneObject.Path}': {ex}");
                Finish(task);
                return;
            }
            if (task.IsFinished)
            {
                // Stopped from inside its own step.
                return;
            }
            if (!hasNext)
            {
                Finish(task);
                return;
            }
            task.YieldFrame = clock.FrameCount;
            switch (task.Routine.Current)
            {
                case null:
                    task.Wait = TaskWait.Frames;
                    task.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds s:
                    task.Wait = TaskWait.ScaledTime;
                    task.WaitUntil = clock.SinceStart + s.Seconds;
                    return;
                case WaitForRealSeconds r:
                    task.Wait = TaskWait.RealTime;
                    task.WaitUntil = clock.RealSinceStart + r.Seconds;
                    return;
                case WaitForFrames f:
                    if (f.Frames <= 0)
                    {
                        continue;
                    }
                    task.Wait = TaskWait.Frames;
                    task.ResumeFrame = clock.FrameCount + f.Frames;
                    return;
                case WaitForEndOfFrame:
                    task.Wait = TaskWait.EndOfFrame;
                    task.ResumeFrame = m_inEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                    return;
                case FrameTask other:
                    if (other.IsFinished)
                    {
                        continue;
                    }
                    WaitOn(task, other);
                    return;
                case IEnumerator nested:
                    var child = Start(task.Host, nested);
                    if (child.IsFinished)
                    {
                        continue;
                    }
                    WaitOn(task, child);
                    task.Nested = child;
                    return;
                default:
                    m_world.Log.Warning($"Frame task on {task.Host} yielded {task.Routine.Current.GetType().Name}, which is not a wait; it resumes next frame.");
                    task.Wait = TaskWait.Frames;
                    task.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    private static void WaitOn(FrameTask task, FrameTask other)
    {
        task.Wait = TaskWait.OtherTask;
        task.WaitingOn = other;
        (other.Waiters ??= new List<FrameTask>()).Add(task);
    }

    private void Finish(FrameTask task)
    {
        task.IsFinished = true;
        task.Wait = TaskWait.None;
        task.WaitingOn = null;
        task.Nested = null;
        m_hasFinished = true;
        var waiters = task.Waiters;
        task.Waiters = null;
        if (waiters == null)
        {
            return;
        }
        foreach (var w in waiters)
        {
            if (!w.IsFinished && w.WaitingOn == task)
            {
                Advance(w);
            }
        }
    }

    private void Compact()
    {
        if (m_hasFinished)
        {
            m_running.RemoveAll(t => t.IsFinished);
            m_hasFinished = false;
        }
    }
}
