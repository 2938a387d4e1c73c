namespace Searchlight.Desktop.Drawing;

/// <summary>
/// When a new city's scenery is first shown. Its parts in view go up over a few frames before, within a budget a
/// frame, and a frame that uploads any does not show the city: it would pay for the uploads and the city's first
/// draw at once. The city shows from the first frame that finds everything in view up, or after
/// <paramref name="maxFrames"/> held frames whatever is left.
/// </summary>
internal sealed class FreshCityGate(int maxFrames)
{
    private int m_shownCity;
    private int m_heldFrames;

    /// <summary>True while city number <paramref name="freshCity"/> (counted by the still batches) is not shown yet.</summary>
    public bool Holding(int freshCity) => freshCity != m_shownCity;

    /// <summary>
    /// After a held frame's uploads: whether city <paramref name="freshCity"/> is shown this frame, given whether all
    /// its parts in view are up and whether this frame uploaded any.
    /// </summary>
    public bool ShowAfter(int freshCity, bool inViewUp, bool uploadedAny)
    {
        if ((inViewUp && !uploadedAny) || ++m_heldFrames >= maxFrames)
        {
            m_shownCity = freshCity;
            m_heldFrames = 0;
            return true;
        }
        return false;
    }
}
