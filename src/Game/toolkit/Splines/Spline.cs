using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>How the two handles beside a joint of a <see cref="Spline"/> are kept in step.</summary>
public enum BezierControlPointMode
{
    Free = 0,
    Aligned = 1,
    Mirrored = 2,
}

/// <summary>
/// The toolkit's own curve: a chain of cubic Bézier curves through control points p0, p1, …, p(3n), where every
/// third point is a joint the curve passes through and the two between are handles. Evaluated by t from 0 (start)
/// to 1 (end); with <see cref="m_distributedEvaluation"/> equal steps of t cover equal lengths of curve.
/// <para>Degenerate data is survived rather than failed on: with fewer than four points every t gives the first
/// point (or the object's own position when there is none), and a chain of zero length spreads t evenly over its
/// curves, so no evaluation divides by zero.</para>
/// <para>The length shares are computed when the component wakes; call <see cref="RecalculateDistribution"/>
/// after editing points at run time.</para>
/// </summary>
public sealed class Spline : Component
{
    /// <summary>Shorter than this, a chain counts as a point: sums of chords of equal points are rounding noise.</summary>
    private const float MIN_LENGTH = 1e-4f;

    public List<Vector3> m_points = new();
    public BezierControlPointMode[] m_modes = [];
    public bool m_loop;
    public bool m_distributedEvaluation;
    public bool m_isInWorldSpace;
    public bool m_showDirection;
    public Color m_directionColour = new(0f, 1f, 0f, 1f);
    public int m_stepsPerCurve = 10;
    public float m_directionScale = 0.5f;
    public bool m_renderWhenNotSelected;
    public float[] m_segmentDistribution = [];

    public int ControlPointCount => m_points.Count;

    public int CurveCount => Math.Max(0, (m_points.Count - 1) / 3);

    public List<Vector3> Points
    {
        get => m_points;
        set => m_points = value ?? new List<Vector3>();
    }

    public Vector3 GetControlPoint(int index) => m_points[index];

    public BezierControlPointMode GetControlPointMode(int index) => m_modes[(index + 1) / 3];

    public bool IsInWorldSpace() => m_isInWorldSpace;
    public bool ShowDirection() => m_showDirection;
    public bool RenderWhenNotSelected() => m_renderWhenNotSelected;
    public Color GetDirectionColour() => m_directionColour;
    public float GetDirectionScale() => m_directionScale;
    public int GetDirectionStepSize() => m_stepsPerCurve;

    protected override void Awake()
    {
        if (m_modes.Length != CurveCount + 1)
        {
            Array.Resize(ref m_modes, CurveCount + 1);
        }
        RecalculateDistribution();
    }

    // ---- evaluation -------------------------------------------------------------------------------------

    /// <summary>The point at <paramref name="t"/> in world space, with the length mapping when it is on.</summary>
    public Vector3 GetPoint(float t)
    {
        var p = GetPointInternal(t, m_distributedEvaluation);
        return m_isInWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>The point at <paramref name="t"/> in the stored space.</summary>
    public Vector3 GetPointInternal(float t, bool distributedEvaluation)
    {
        if (m_points.Count < 4)
        {
            return FallbackPoint();
        }
        int i = CurveAt(t, distributedEvaluation, out float u);
        return Bezier(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], u);
    }

    /// <summary>The first derivative at <paramref name="t"/> (stored space, no length mapping) minus the object's local position.</summary>
    public Vector3 GetVelocity(float t) => GetVelocityGlobal(t) - Transform.LocalPosition;

    /// <summary>The first derivative at <paramref name="t"/> (stored space, no length mapping).</summary>
    public Vector3 GetVelocityGlobal(float t)
    {
        if (m_points.Count < 4)
        {
            return Vector3.Zero;
        }
        int i = CurveAt(t, false, out float u);
        return BezierDerivative(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], u);
    }

    /// <summary>Approximate length of the curve between two values of t, summing chords of the unmapped curve.</summary>
    public float GetLengthApproximately(float startNormalizedT, float endNormalizedT, float accuracy = 50f)
    {
        float start = Math.Max(Math.Min(startNormalizedT, endNormalizedT), 0f);
        float end = Math.Min(Math.Max(startNormalizedT, endNormalizedT), 1f);
        if (!(end > start))
        {
            return 0f;
        }
        float increment = (end - start) * Step(accuracy);
        float length = 0f;
        var last = GetPointInternal(start, false);
        for (float t = start + increment; t < end; t += increment)
        {
            var p = GetPointInternal(t, false);
            length += Vector3.Distance(last, p);
            last = p;
        }
        return length + Vector3.Distance(last, GetPointInternal(end, false));
    }

    /// <summary>The sampled point nearest to <paramref name="worldPos"/> (t = 1 itself is never sampled); t is −1 when nothing was sampled.</summary>
    public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy = 100f)
    {
        float step = Step(accuracy);
        normalizedT = -1f;
        var best = Vector3.Zero;
        float bestDistance = float.PositiveInfinity;
        // Counting steps keeps the samples exact (t = 0, 0.1, … rather than an accumulated sum).
        int samples = (int)MathF.Ceiling(1f / step - 1e-4f);
        for (int k = 0; k < samples; k++)
        {
            float t = k * step;
            var p = GetPoint(t);
            float d = Vector3.DistanceSquared(worldPos, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
                normalizedT = t;
            }
        }
        return best;
    }

    /// <summary>Each curve's share of the total length, from the current points.</summary>
    public void RecalculateDistribution()
    {
        int n = CurveCount;
        m_segmentDistribution = new float[n];
        if (n == 0)
        {
            return;
        }
        float total = GetLengthApproximately(0f, 1f, 100f);
        for (int i = 0; i < n; i++)
        {
            // A chain of (next to) no length spreads t evenly instead of dividing rounding noise by zero.
            m_segmentDistribution[i] = total > MIN_LENGTH
                ? GetLengthApproximately(i / (float)n, (i + 1) / (float)n, 100f) / total
                : 1f / n;
        }
    }

    private static float Step(float accuracy) => accuracy <= 0f || float.IsNaN(accuracy) ? 0.2f : Math.Clamp(1f / accuracy, 0.001f, 0.2f);

    private Vector3 FallbackPoint() => m_points.Count > 0 ? m_points[0] : (m_isInWorldSpace ? Transform.Position : Vector3.Zero);

    /// <summary>The first point index of the curve that <paramref name="t"/> falls on, and the local u on it.</summary>
    private int CurveAt(float t, bool distributedEvaluation, out float u)
    {
        int n = CurveCount;
        if (t >= 1f)
        {
            u = 1f;
            return m_points.Count - 4;
        }
        if (float.IsNaN(t))
        {
            t = 0f;
        }
        float mapped = t;
        if (distributedEvaluation && m_segmentDistribution.Length >= n)
        {
            float before = 0f;
            for (int i = 0; i < n; i++)
            {
                float share = m_segmentDistribution[i];
                if (before + share >= t || i == n - 1)
                {
                    mapped = share > 0f ? (i + (t - before) / share) / n : i / (float)n;
                    break;
                }
                before += share;
            }
        }
        float x = Math.Clamp(mapped, 0f, 1f) * n;
        int k = Math.Min((int)x, n - 1);
        u = Math.Clamp(x - k, 0f, 1f);
        return 3 * k;
    }

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        float v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    public static Vector3 BezierDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        float v = 1f - u;
        return 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
    }

    /// <summary>The quadratic Bézier point, t limited to 0..1.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float v = 1f - t;
        return v * v * p0 + 2f * v * t * p1 + t * t * p2;
    }

    /// <summary>The quadratic Bézier derivative (t not limited).</summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);

    // ---- editing ----------------------------------------------------------------------------------------

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (value && m_modes.Length > 0 && m_points.Count > 0)
            {
                m_modes[^1] = m_modes[0];
                SetControlPoint(0, m_points[0]);
            }
        }
    }

    /// <summary>Stores a point given in the stored space; moving a joint carries its handles along.</summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        if (index % 3 == 0)
        {
            var delta = point - m_points[index];
            if (m_loop)
            {
                if (index == 0)
                {
                    m_points[1] += delta;
                    m_points[^2] += delta;
                    m_points[^1] = point;
                }
                else if (index == m_points.Count - 1)
                {
                    m_points[0] = point;
                    m_points[1] += delta;
                    m_points[index - 1] += delta;
                }
                else
                {
                    m_points[index - 1] += delta;
                    m_points[index + 1] += delta;
                }
            }
            else
            {
                if (index > 0)
                {
                    m_points[index - 1] += delta;
                }
                if (index + 1 < m_points.Count)
                {
                    m_points[index + 1] += delta;
                }
            }
        }
        m_points[index] = point;
        EnforceMode(index);
    }

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int modeIndex = (index + 1) / 3;
        m_modes[modeIndex] = mode;
        if (m_loop)
        {
            if (modeIndex == 0)
            {
                m_modes[^1] = mode;
            }
            else if (modeIndex == m_modes.Length - 1)
            {
                m_modes[0] = mode;
            }
        }
        EnforceMode(index);
    }

    /// <summary>Splits curve <paramref name="point"/> − 1 in the middle with a new joint.</summary>
    public void AddPointAtIndex(int point)
    {
        int j = 3 * point;
        if (point <= 0 || j >= m_points.Count)
        {
            return;
        }
        var mid = (m_points[j - 3] + m_points[j]) * 0.5f;
        m_points.InsertRange(j - 1, [mid - Vector3.UnitX, mid, mid + Vector3.UnitX]);
        Array.Resize(ref m_modes, m_modes.Length + 1);
        m_modes[^1] = m_modes[^2];
        EnforceMode(m_points.Count - 4);
        if (m_loop)
        {
            m_points[^1] = m_points[0];
            m_modes[^1] = m_modes[0];
            EnforceMode(0);
        }
    }

    public void InitSpline()
    {
        if (m_points.Count == 0)
        {
            Reset();
        }
    }

    public void Reset()
    {
        m_points = [new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f)];
        m_modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];
    }

    private void EnforceMode(int index)
    {
        int modeIndex = (index + 1) / 3;
        if (modeIndex >= m_modes.Length)
        {
            return;
        }
        var mode = m_modes[modeIndex];
        if (mode == BezierControlPointMode.Free || !m_loop && (modeIndex == 0 || modeIndex == m_modes.Length - 1))
        {
            return;
        }
        int middle = modeIndex * 3;
        int fixedIndex, enforcedIndex;
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            if (fixedIndex < 0)
            {
                fixedIndex = m_points.Count - 2;
            }
            enforcedIndex = middle + 1;
            if (enforcedIndex >= m_points.Count)
            {
                enforcedIndex = 1;
            }
        }
        else
        {
            fixedIndex = middle + 1;
            if (fixedIndex >= m_points.Count)
            {
                fixedIndex = 1;
            }
            enforcedIndex = middle - 1;
            if (enforcedIndex < 0)
            {
                enforcedIndex = m_points.Count - 2;
            }
        }
        var joint = m_points[middle];
        var tangent = joint - m_points[fixedIndex];
        if (mode == BezierControlPointMode.Aligned && tangent.LengthSquared() > 0f)
        {
            tangent = Vector3.Normalize(tangent) * Vector3.Distance(joint, m_points[enforcedIndex]);
        }
        m_points[enforcedIndex] = joint + tangent;
    }
}
