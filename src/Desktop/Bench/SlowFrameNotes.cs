using Searchlight.Desktop.Drawing;
using Searchlight.Engine;

namespace Searchlight.Desktop.Bench;

/// <summary>
/// Each frame's share of the frame and drawing phase sums, taken by the difference from the frame before and
/// noted with the run's stats for frames slower than a limit: the exit log then says where a slow frame went.
/// </summary>
internal sealed class SlowFrameNotes
{
    private long[] m_frameBefore = new long[FrameProfile.PhaseCount];
    private long[] m_frameNow = new long[FrameProfile.PhaseCount];
    private long[] m_drawBefore = new long[DrawProfile.PhaseCount];
    private long[] m_drawNow = new long[DrawProfile.PhaseCount];

    /// <summary>Call once a frame, after its time (<paramref name="milliseconds"/>) is added to <paramref name="stats"/>.</summary>
    public void AfterFrame(RunStats stats, double milliseconds, double limitMilliseconds, FrameProfile frame, DrawProfile drawing)
    {
        frame.CopyTicks(m_frameNow);
        drawing.CopyTicks(m_drawNow);
        if (milliseconds > limitMilliseconds)
        {
            stats.NoteBreakdown(FrameProfile.DescribeBetween(m_frameBefore, m_frameNow, 0.5)
                + "; drawing: " + DrawProfile.DescribeBetween(m_drawBefore, m_drawNow, 0.3));
        }
        (m_frameBefore, m_frameNow) = (m_frameNow, m_frameBefore);
        (m_drawBefore, m_drawNow) = (m_drawNow, m_drawBefore);
    }

    /// <summary>Call after the drawing sums were reset, so the next frame is measured from the new start.</summary>
    public void AfterDrawingReset(DrawProfile drawing) => drawing.CopyTicks(m_drawBefore);
}
