namespace Searchlight.Desktop.Drawing.Text;

/// <summary>
/// Which glyph atlas size to draw text of a given pixel size with. Rasterising an atlas takes a software
/// rasteriser tens of milliseconds, so an animated size (a title popping in passes through dozens) must not make
/// one per size: text draws from the nearest of a few standard sizes at or above its own, scaled down a little,
/// until a size has been asked for over <see cref="FramesBeforeExact"/> frames running, when it gets an atlas of
/// its own and draws pixel-exact. At most one new atlas is made per frame; until its turn, the nearest existing
/// one stands in.
/// </summary>
internal sealed class AtlasSizePicker
{
    public const int FramesBeforeExact = 12;

    /// <summary>The standard sizes, each at most a quarter above the one before.</summary>
    public static readonly IReadOnlyList<int> Steps =
        [4, 5, 6, 7, 8, 10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128, 144, 160, 192, 224, 240];

    private readonly Dictionary<int, (int LastFrame, int Frames)> m_requests = new();
    private int m_frame;
    private bool m_madeOne;

    public void BeginFrame()
    {
        m_frame++;
        m_madeOne = false;
        if (m_requests.Count > 512)
        {
            // Sizes long gone would otherwise pile up.
            foreach (var size in m_requests.Where(r => r.Value.LastFrame < m_frame - 1).Select(r => r.Key).ToList())
            {
                m_requests.Remove(size);
            }
        }
    }

    /// <summary>
    /// The atlas size to draw <paramref name="size"/>-pixel text with, given which sizes have atlases; a size
    /// without one is to be made by the caller now.
    /// </summary>
    public int Pick(int size, Func<int, bool> exists)
    {
        if (exists(size))
        {
            return size;
        }
        bool steady = Track(size) >= FramesBeforeExact;
        if (steady && TakeTurn())
        {
            return size;
        }
        int step = StepAtOrAbove(size);
        if (exists(step) || TakeTurn())
        {
            return step;
        }
        int? above = null, below = null;
        // Indexed: a foreach over the list's interface makes an enumerator each time.
        for (int i = 0; i < Steps.Count; i++)
        {
            int candidate = Steps[i];
            if (exists(candidate))
            {
                if (candidate >= size)
                {
                    above ??= candidate;
                }
                else
                {
                    below = candidate;
                }
            }
        }
        return above ?? below ?? step;
    }

    public static int StepAtOrAbove(int size)
    {
        for (int i = 0; i < Steps.Count; i++)
        {
            if (Steps[i] >= size)
            {
                return Steps[i];
            }
        }
        return Steps[^1];
    }

    /// <summary>Counts the frames running in which <paramref name="size"/> has been asked for, this one included.</summary>
    private int Track(int size)
    {
        if (!m_requests.TryGetValue(size, out var entry) || entry.LastFrame < m_frame - 1)
        {
            entry = (m_frame, 1);
        }
        else if (entry.LastFrame == m_frame - 1)
        {
            entry = (m_frame, entry.Frames + 1);
        }
        m_requests[size] = entry;
        return entry.Frames;
    }

    private bool TakeTurn()
    {
        if (m_madeOne)
        {
            return false;
        }
        m_madeOne = true;
        return true;
    }
}
