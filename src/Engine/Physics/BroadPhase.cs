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
        }
        int axis = SpreadAxis(colliders);
        for (int i = 0; i < n; i++)
        {
            m_keys[i] = RayTests.Get(colliders[i].ShapeBounds.Min, axis);
            m_order[i] = i;
        }
        Array.Sort(m_keys, m_order, 0, n);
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
