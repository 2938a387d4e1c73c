using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// The avenue's centre line as a function of z, sampled once: the avenue only bends sideways, so every z along the
/// stage has one centre point and one direction. Positions are in the stage's own axes.
/// </summary>
internal sealed class AvenueProfile
{
    private const float SampleStep = 1f;
    private readonly float[] m_z;
    private readonly float[] m_x;
    private readonly Vector3[] m_tangent;

    public AvenueProfile(SplinePath avenue)
    {
        float length = avenue.Length;
        int count = (int)MathF.Ceiling(length / SampleStep) + 1;
        m_z = new float[count];
        m_x = new float[count];
        m_tangent = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float u = avenue.DistanceToRelative(MathF.Min(i * SampleStep, length));
            var p = avenue.GetLocalPoint(u);
            m_z[i] = p.Z;
            m_x[i] = p.X;
            m_tangent[i] = avenue.GetLocalTangent(u);
        }
        Length = length;
    }

    public float Length { get; }
    public float StartZ => m_z[0];
    public float EndZ => m_z[^1];

    /// <summary>Centre of the avenue at <paramref name="z"/> (clamped to the avenue's ends).</summary>
    public Vector3 CentreAt(float z) => new(Lerp(m_x, z), 0f, Math.Clamp(z, StartZ, EndZ));

    /// <summary>Horizontal unit direction of the avenue at <paramref name="z"/>.</summary>
    public Vector3 DirectionAt(float z)
    {
        int i = Index(z);
        var t = m_tangent[i];
        return Vector3.Normalize(new Vector3(t.X, 0f, t.Z));
    }

    /// <summary>The horizontal vector to the right of travel (+z) at <paramref name="z"/>.</summary>
    public Vector3 RightAt(float z) => Vector3.Cross(Vector3.UnitY, DirectionAt(z));

    /// <summary>
    /// A point <paramref name="lateral"/> to the right (+x) of the centre at the same <paramref name="z"/>. The avenue's
    /// bends are gentle, so a sideways shift keeps every parallel street, plot and mark on one z grid with the
    /// cross streets.
    /// </summary>
    public Vector3 Offset(float z, float lateral) => CentreAt(z) + new Vector3(lateral, 0f, 0f);

    private int Index(float z)
    {
        int i = Array.BinarySearch(m_z, z);
        i = i >= 0 ? i : ~i;
        return Math.Clamp(i, 0, m_z.Length - 1);
    }

    private float Lerp(float[] values, float z)
    {
        if (z <= m_z[0])
        {
            return values[0];
        }
        if (z >= m_z[^1])
        {
            return values[^1];
        }
        int hi = Index(z);
        int lo = Math.Max(0, hi - 1);
        float span = m_z[hi] - m_z[lo];
        float f = span > 1e-6f ? (z - m_z[lo]) / span : 0f;
        return values[lo] + (values[hi] - values[lo]) * f;
    }
}
