using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Searchlight.Desktop.Drawing;

/// <summary>The parts of a drawn frame, in the order they run.</summary>
internal enum DrawPhase
{
    Gather,
    Opaque,
    Outlines,
    Transparent,
    Flat,
    Labels,
    Interface,
    Present,
}

/// <summary>
/// Where drawing time goes: milliseconds per phase and the draw calls and triangles handed to the GPU, summed
/// over the frames drawn. Cheap enough to run always; the window reports it with its frame statistics.
/// </summary>
internal sealed class DrawProfile
{
    private readonly long[] m_ticks = new long[Enum.GetValues<DrawPhase>().Length];
    private long m_draws;
    private long m_triangles;

    public long Frames { get; private set; }

    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="since"/> to a phase; returns now, the next phase's start.</summary>
    public long Mark(DrawPhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        m_ticks[(int)phase] += now - since;
        return now;
    }

    public void CountDraw(int triangles)
    {
        m_draws++;
        m_triangles += triangles;
    }

    public void EndFrame() => Frames++;

    public double MeanMilliseconds(DrawPhase phase) =>
        Frames == 0 ? 0 : m_ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Frames;

    public double MeanDraws => Frames == 0 ? 0 : m_draws / (double)Frames;

    public double MeanTriangles => Frames == 0 ? 0 : m_triangles / (double)Frames;

    public void Reset()
    {
        Array.Clear(m_ticks);
        m_draws = 0;
        m_triangles = 0;
        Frames = 0;
    }

    /// <summary>"Gather 0.300 ms, Opaque 4.100 ms, …; 310 draws, 52000 triangles per frame".</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        foreach (var phase in Enum.GetValues<DrawPhase>())
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"{phase} {MeanMilliseconds(phase):0.000} ms, "));
        }
        sb.Append(string.Create(CultureInfo.InvariantCulture, $"{MeanDraws:0} mesh draws and {MeanTriangles:0} triangles per frame"));
        return sb.ToString();
    }
}
