using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Searchlight.Engine;

public enum FramePhase
{
    Scenes,
    PhysicsCallbacks,
    PhysicsSimulation,
    PhysicsContacts,
    Updates,
    Tasks,
    LateUpdates,
    Drawing,
    EndOfFrame,
}

/// <summary>Wall-clock time spent in each phase of the frame loop, summed over frames; for benchmarks and stats only.</summary>
public sealed class FrameProfile
{
    private readonly long[] m_ticks = new long[Enum.GetValues<FramePhase>().Length];

    public long Frames { get; private set; }

    internal long Begin() => Stopwatch.GetTimestamp();

    internal long Mark(FramePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        m_ticks[(int)phase] += now - since;
        return now;
    }

    internal void EndFrame() => Frames++;

    /// <summary>Mean milliseconds per frame spent in a phase.</summary>
    public double MeanMilliseconds(FramePhase phase) =>
        Frames == 0 ? 0 : m_ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Frames;

    public void Reset()
    {
        Array.Clear(m_ticks);
        Frames = 0;
    }

    /// <summary>"updates 0.31 ms, physics simulation 0.42 ms, …" for every phase that took any time.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            double ms = MeanMilliseconds(phase);
            if (ms < 0.0005)
            {
                continue;
            }
            if (sb.Length > 0)
            {
                sb.Append(", ");
            }
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"{phase} {ms:0.000} ms"));
        }
        return sb.ToString();
    }
}
