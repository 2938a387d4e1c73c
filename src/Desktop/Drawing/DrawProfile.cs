using System.Globalization;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing;

/// <summary>The parts of a drawn frame, in the order they run.</summary>
internal enum DrawPhase
{
    Gather,
    Opaque,
    Outlines,
    Transparent,
    Uploads,
    Flat,
    Labels,
    Interface,
    Present,
}

/// <summary>
/// Where drawing time goes: milliseconds per phase and the draw calls and triangles handed to the GPU, summed
/// over the frames drawn. Cheap enough to run always; the window reports it with its frame statistics.
/// </summary>
internal sealed class DrawProfile : PhaseTimes<DrawPhase>
{
    private long m_draws;
    private long m_triangles;

    public static long Now() => Begin();

    public void CountDraw(int triangles)
    {
        m_draws++;
        m_triangles += triangles;
    }

    public double MeanDraws => Frames == 0 ? 0 : m_draws / (double)Frames;

    public double MeanTriangles => Frames == 0 ? 0 : m_triangles / (double)Frames;

    public override void Reset()
    {
        base.Reset();
        m_draws = 0;
        m_triangles = 0;
    }

    /// <summary>"Gather 0.300 ms, Opaque 4.100 ms, …; 310 mesh draws and 52000 triangles per frame".</summary>
    public override string Describe() =>
        base.Describe() + string.Create(CultureInfo.InvariantCulture, $"; {MeanDraws:0} mesh draws and {MeanTriangles:0} triangles per frame");
}
