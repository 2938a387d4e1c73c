using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Values kept between frames under an object key, each dropped once it has gone unasked for a few hundred
/// frames, so what belonged to destroyed renderers or dropped meshes does not pile up.
/// </summary>
internal sealed class FrameCache<TKey, TValue> where TKey : class
{
    public const int UnusedFramesBeforeForget = 600;

    private readonly Dictionary<TKey, (TValue Value, int LastUsed)> m_entries = new(ReferenceEqualityComparer.Instance);
    private readonly Action<TValue>? m_onForget;
    private int m_frame;

    /// <param name="onForget">Called for each value dropped (to free what it holds).</param>
    public FrameCache(Action<TValue>? onForget = null) => m_onForget = onForget;

    public int Count => m_entries.Count;

    /// <summary>Called once per drawn frame; drops values unasked for since a few hundred frames.</summary>
    public void BeginFrame()
    {
        m_frame++;
        if (m_frame % UnusedFramesBeforeForget != 0)
        {
            return;
        }
        foreach (var (key, entry) in m_entries.ToArray())
        {
            if (m_frame - entry.LastUsed > UnusedFramesBeforeForget)
            {
                m_onForget?.Invoke(entry.Value);
                m_entries.Remove(key);
            }
        }
    }

    /// <summary>The value kept for <paramref name="key"/>, marked as used this frame.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(m_entries, key);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = m_frame;
            value = entry.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Keeps <paramref name="value"/> for <paramref name="key"/>, used this frame (a value it replaces is not freed).</summary>
    public void Set(TKey key, TValue value) => m_entries[key] = (value, m_frame);

    /// <summary>Drops every value, freeing each.</summary>
    public void Clear()
    {
        foreach (var entry in m_entries.Values)
        {
            m_onForget?.Invoke(entry.Value);
        }
        m_entries.Clear();
    }
}
