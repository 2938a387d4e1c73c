namespace Searchlight.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of
/// time) at which the curve arrives at it and leaves it. An infinite slope makes the curve hold the
/// earlier key's value until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A keyframed curve of one value over time. Between two keys it is the cubic Hermite curve given by
/// their values and their out and in tangents; before the first key it holds the first value and after
/// the last key the last value. An empty curve evaluates to 0.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> m_keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var key in keys)
        {
            AddKey(key);
        }
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => m_keys;

    public int KeyCount => m_keys.Count;

    public float StartTime => m_keys.Count > 0 ? m_keys[0].Time : 0f;

    public float EndTime => m_keys.Count > 0 ? m_keys[^1].Time : 0f;

    public Keyframe this[int index] => m_keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending with zero slope (smoothstep).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The value <paramref name="value"/> from t0 to t1 (and, held, beyond).</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Inserts a key in time order; a key at the time of an existing one replaces it. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time))
        {
            throw new ArgumentOutOfRangeException(nameof(key), key.Time, "A key's time must be a finite number.");
        }
        int index = IndexAtOrAfter(key.Time);
        if (index < m_keys.Count && m_keys[index].Time == key.Time)
        {
            m_keys[index] = key;
            return index;
        }
        m_keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/>, keeping time order; returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= m_keys.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {m_keys.Count} keys.");
        }
        m_keys.RemoveAt(index);
    }

    /// <summary>The curve's value at <paramref name="time"/>, held at the end values outside the keys.</summary>
    public float Evaluate(float time)
    {
        int n = m_keys.Count;
        if (n == 0)
        {
            return 0f;
        }
        if (n == 1 || float.IsNaN(time) || time <= m_keys[0].Time)
        {
            return m_keys[0].Value;
        }
        if (time >= m_keys[n - 1].Time)
        {
            return m_keys[n - 1].Value;
        }
        int next = IndexAtOrAfter(time);
        if (m_keys[next].Time == time)
        {
            return m_keys[next].Value;
        }
        var a = m_keys[next - 1];
        var b = m_keys[next];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }
        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>Gives every key the slopes of the straight lines to its neighbours: the curve becomes a polyline.</summary>
    public void SetLinearTangents()
    {
        for (int i = 0; i < m_keys.Count; i++)
        {
            var k = m_keys[i];
            float inSlope = i > 0 ? Slope(m_keys[i - 1], k) : (i + 1 < m_keys.Count ? Slope(k, m_keys[i + 1]) : 0f);
            float outSlope = i + 1 < m_keys.Count ? Slope(k, m_keys[i + 1]) : inSlope;
            m_keys[i] = k with { InTangent = inSlope, OutTangent = outSlope };
        }
    }

    /// <summary>
    /// Gives the key at <paramref name="index"/> one smooth slope: for an inner key the slope from its
    /// previous to its next neighbour, for an end key the slope of the line to its one neighbour.
    /// </summary>
    public void SmoothTangents(int index)
    {
        if (index < 0 || index >= m_keys.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {m_keys.Count} keys.");
        }
        var k = m_keys[index];
        float slope;
        if (m_keys.Count < 2)
        {
            slope = 0f;
        }
        else if (index == 0)
        {
            slope = Slope(k, m_keys[1]);
        }
        else if (index == m_keys.Count - 1)
        {
            slope = Slope(m_keys[index - 1], k);
        }
        else
        {
            slope = Slope(m_keys[index - 1], m_keys[index + 1]);
        }
        m_keys[index] = k with { InTangent = slope, OutTangent = slope };
    }

    /// <summary><see cref="SmoothTangents(int)"/> for every key.</summary>
    public void SmoothTangents()
    {
        // Slopes come from the values only, so the order of the keys done does not matter.
        for (int i = 0; i < m_keys.Count; i++)
        {
            SmoothTangents(i);
        }
    }

    private static float Slope(Keyframe a, Keyframe b) => b.Time != a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    /// <summary>Index of the first key whose time is at or after <paramref name="time"/>.</summary>
    private int IndexAtOrAfter(float time)
    {
        int lo = 0, hi = m_keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (m_keys[mid].Time < time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }
}
