using System.Collections;
using HVGameplay;
using Searchlight.Engine;

namespace HVCore.Utils;

/// <summary>The shared host of frame tasks that must outlive their caller; it survives scene changes.</summary>
public sealed class CoroutineHelper : Singleton<CoroutineHelper>
{
    private readonly Dictionary<IEnumerator, FrameTask> m_running = new(ReferenceEqualityComparer.Instance);

    public FrameTask Run(IEnumerator routine)
    {
        var task = StartTask(routine);
        if (task.IsRunning)
        {
            m_running[routine] = task;
        }
        return task;
    }

    /// <summary>Stops the task started with this routine, if it still runs.</summary>
    public void Stop(IEnumerator? routine)
    {
        if (routine != null && m_running.Remove(routine, out var task))
        {
            task.Stop();
        }
    }

    public void Stop(FrameTask? task)
    {
        if (task == null)
        {
            return;
        }
        task.Stop();
        foreach (var (routine, t) in m_running.ToArray())
        {
            if (t.IsFinished)
            {
                m_running.Remove(routine);
            }
        }
    }

    protected override void LateUpdate()
    {
        // Forget finished tasks so routines can be collected. A dictionary may lose entries while it is walked, so
        // no copy is made every frame.
        if (m_running.Count > 0)
        {
            foreach (var (routine, t) in m_running)
            {
                if (t.IsFinished)
                {
                    m_running.Remove(routine);
                }
            }
        }
    }
}
