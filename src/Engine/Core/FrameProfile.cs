using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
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

/// <summary>
/// Wall-clock time spent in each phase of some repeated work (one value of <typeparamref name="TPhase"/> a phase),
/// summed over the times it ran; for benchmarks and stats only.
/// </summary>
public class PhaseTimes<TPhase> where TPhase : struct, Enum
{
    private static readonly TPhase[] s_phases = Enum.GetUnderlyingType(typeof(TPhase)) == typeof(int)
        ? Enum.GetValues<TPhase>()
        : throw new NotSupportedException($"{typeof(TPhase).Name}: phases must be an int enum counting up from 0.");
    private readonly long[] m_ticks = new long[s_phases.Length];

    /// <summary>Times the work has run (frames, for a frame's phases).</summary>
    public long Frames { get; private set; }

    public static long Begin() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="since"/> to a phase; returns now, the next phase's start.</summary>
    public long Mark(TPhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        m_ticks[Index(phase)] += now - since;
        return now;
    }

    public void EndFrame() => Frames++;

    /// <summary>Copies the ticks summed per phase so far into <paramref name="into"/> (one slot a phase), to take one run's share later.</summary>
    public void CopyTicks(long[] into) => m_ticks.CopyTo(into, 0);

    /// <summary>Slots a <see cref="CopyTicks"/> array needs.</summary>
    public static int PhaseCount => s_phases.Length;

    /// <summary>
    /// "Scenes 55.4, Drawing 118.2": the phases that took at least <paramref name="minMilliseconds"/> between two
    /// copies of the ticks, in milliseconds. A phase that went down between them (the sums were reset) is left out.
    /// </summary>
    public static string DescribeBetween(long[] before, long[] after, double minMilliseconds) =>
        Join(i => (after[i] - before[i]) * 1000.0 / Stopwatch.Frequency, minMilliseconds, "0.0", "");

    /// <summary>Mean milliseconds per run spent in a phase.</summary>
    public double MeanMilliseconds(TPhase phase) =>
        Frames == 0 ? 0 : m_ticks[Index(phase)] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>The phase's slot: its value, which phases count up from 0 (boxing-free, this runs every frame).</summary>
    private static int Index(TPhase phase) => Unsafe.As<TPhase, int>(ref phase);

    public virtual void Reset()
    {
        Array.Clear(m_ticks);
        Frames = 0;
    }

    /// <summary>"Updates 0.310 ms, PhysicsSimulation 0.420 ms, …" for every phase that took any time.</summary>
    public virtual string Describe() => Join(i => MeanMilliseconds(s_phases[i]), 0.0005, "0.000", " ms");

    /// <summary>"Name value unit" for each phase whose value is at least <paramref name="min"/>, joined by commas.</summary>
    private static string Join(Func<int, double> milliseconds, double min, string format, string unit)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < s_phases.Length; i++)
        {
            double ms = milliseconds(i);
            if (ms < min)
            {
                continue;
            }
            if (sb.Length > 0)
            {
                sb.Append(", ");
            }
            sb.Append(s_phases[i].ToString()).Append(' ').Append(ms.ToString(format, CultureInfo.InvariantCulture)).Append(unit);
        }
        return sb.ToString();
    }
}

/// <summary>Wall-clock time spent in each phase of the frame loop, summed over frames.</summary>
public sealed class FrameProfile : PhaseTimes<FramePhase>
{
}
