using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// Sweep and prune: colliders sorted by the low end of their bounds along the axis on which their centres
/// spread most, then swept for overlapping bounds. Finds every pair whose bounds overlap, each once.
/// </summary>
internal sealed class BroadPhase
{
    private readonly List<(int, int)> m_pairs = new();
    private float[] m_keys = [];
    private int[] m_order = [];
    // Colliders in the order last sorted; -1 when no order is kept.
    private int m_sortedCount = -1;

    [MethodImpl(HotPath.Options)]
    public List<(int, int)> FindPairs(List<Collider> colliders)
    {
        m_pairs.Clear();
        int n = colliders.Count;
        if (n < 2)
        {
            return m_pairs;
        }
        if (m_keys.Length < n)
        {
            m_keys = new float[n * 2];
            m_order = new int[n * 2];
            m_sortedCount = -1;
        }
        int axis = SpreadAxis(colliders);
        if (!ResortLastOrder(colliders, n, axis))
        {
            for (int i = 0; i < n; i++)
            {
                m_keys[i] = RayTests.Get(colliders[i].ShapeBounds.Min, axis);
                m_order[i] = i;
            }
            Array.Sort(m_keys, m_order, 0, n);
            m_sortedCount = n;
        }
        for (int i = 0; i < n; i++)
        {
            int a = m_order[i];
            var ba = colliders[a].ShapeBounds;
            float maxA = RayTests.Get(ba.Max, axis);
            for (int j = i + 1; j < n && m_keys[j] <= maxA; j++)
            {
                int b = m_order[j];
                if (ba.Intersects(colliders[b].ShapeBounds))
                {
                    m_pairs.Add((a, b));
                }
            }
        }
        return m_pairs;
    }

    /// <summary>
    /// Sorts from last step's order, which bodies moving a little keep nearly sorted, by insertion. Only an order
    /// with every key different is taken: that order is the only sorted one, so it is the one a full sort from the
    /// colliders' own order gives. Ties, a key that is not a number, or another number of colliders: false.
    /// </summary>
    private bool ResortLastOrder(List<Collider> colliders, int n, int axis)
    {
        if (m_sortedCount != n)
        {
            return false;
        }
        var keys = m_keys;
        var order = m_order;
        for (int i = 0; i < n; i++)
        {
            float key = RayTests.Get(colliders[order[i]].ShapeBounds.Min, axis);
            if (float.IsNaN(key))
            {
                return false;
            }
            keys[i] = key;
        }
        for (int i = 1; i < n; i++)
        {
            float key = keys[i];
            int item = order[i];
            int j = i - 1;
            while (j >= 0 && key < keys[j])
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
            }
            keys[j + 1] = key;
            order[j + 1] = item;
        }
        for (int i = 1; i < n; i++)
        {
            if (!(keys[i - 1] < keys[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static int SpreadAxis(List<Collider> colliders)
    {
        double sx = 0, sy = 0, sz = 0, qx = 0, qy = 0, qz = 0;
        foreach (var c in colliders)
        {
            var p = c.ShapeBounds.Center;
            sx += p.X;
            sy += p.Y;
            sz += p.Z;
            qx += p.X * (double)p.X;
            qy += p.Y * (double)p.Y;
            qz += p.Z * (double)p.Z;
        }
        int n = colliders.Count;
        double vx = qx - sx * sx / n;
        double vy = qy - sy * sy / n;
        double vz = qz - sz * sz / n;
        return vx >= vy && vx >= vz ? 0 : vy >= vz ? 1 : 2;
    }
}
