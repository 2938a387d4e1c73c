using System.Numerics;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>How a <see cref="SplinePath"/> runs between its control points.</summary>
public enum SplineInterpolation
{
    /// <summary>Cubic Bezier curves through the points, shaped by their handles.</summary>
    Bezier,

    /// <summary>Straight lines from point to point; the handles are ignored.</summary>
    Linear,
}

/// <summary>
/// A spline made of control points kept in its object's own axes, open or closed. Positions along it are
/// given as a relative position u from 0 (start) to 1 (end), spread evenly over its length: u = 0.5 is
/// half-way along, whatever the spacing of the points. Lengths and distances are in the spline's own
/// units, which are world units while its object has a scale of 1.
/// <para>
/// Changing a point, a handle, <see cref="Closed"/> or <see cref="Interpolation"/> marks the spline
/// changed. It then rebuilds its arc-length table and raises <see cref="Refreshed"/> once for all the
/// changes made so far: at the first query after them, or at the latest in the late update of the frame.
/// Moving the spline's object is not a change: world queries use the transform as it is when asked.
/// </para>
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>Samples per curve segment in the arc-length table.</summary>
    public const int SamplesPerSegment = 64;

    private const int RefineIterations = 40;

    private readonly List<SplineControlPoint> m_points = new();
    private SplineInterpolation m_interpolation = SplineInterpolation.Bezier;
    private bool m_closed;
    private bool m_handlesDirty = true;
    private bool m_refreshPending = true;
    private int m_revision;
    private bool m_raising;
    private float[] m_distances = [0f];
    // The four Bezier points of each segment, worked out once per rebuild: b0, b1, b2, b3 of segment i at 4i.
    private Vector3[] m_segmentPoints = [];
    private int m_segmentCount;
    private float m_length;

    /// <summary>Raised once after one or more changes, when the spline has rebuilt its tables (see the class summary).</summary>
    public event Action<SplinePath>? Refreshed;

    public SplineInterpolation Interpolation
    {
        get => m_interpolation;
        set
        {
            if (m_interpolation != value)
            {
                m_interpolation = value;
                MarkChanged();
            }
        }
    }

    /// <summary>A closed spline runs on from its last point back to its first.</summary>
    public bool Closed
    {
        get => m_closed;
        set
        {
            if (m_closed != value)
            {
                m_closed = value;
                MarkChanged();
            }
        }
    }

    public IReadOnlyList<SplineControlPoint> ControlPoints => m_points;

    public int PointCount => m_points.Count;

    /// <summary>Curve segments: one per pair of neighbouring points, plus the closing one of a closed spline.</summary>
    public int SegmentCount
    {
        get { EnsureFresh(); return m_segmentCount; }
    }

    /// <summary>Length in the spline's own units; 0 with fewer than two points.</summary>
    public float Length
    {
        get { EnsureFresh(); return m_length; }
    }

    /// <summary>
    /// Average world scale of the spline's object: world distance ≈ own distance × this. Exact for a
    /// uniform scale; for a non-uniform one it is the mean of the three axes.
    /// </summary>
    public float WorldScale
    {
        get
        {
            var s = Transform.LossyScale;
            return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        }
    }

    // ----- building -----

    /// <summary>
    /// Makes a new object named <paramref name="name"/> with a Bezier spline through
    /// <paramref name="points"/> (automatic handles), given in the new object's axes. Without a parent the
    /// object sits at the world origin, so the points are world positions.
    /// </summary>
    public static SplinePath CreateBezier(string name, IEnumerable<Vector3> points, bool closed = false, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<SplinePath>(s =>
        {
            s.m_closed = closed;
            foreach (var p in points)
            {
                s.AddPoint(p);
            }
        });
    }

    /// <summary>Appends a point at a position in the spline's own axes, with automatic handles.</summary>
    public SplineControlPoint AddPoint(Vector3 localPosition) => InsertPoint(m_points.Count, localPosition);

    /// <summary>Appends a point at a world position, with automatic handles.</summary>
    public SplineControlPoint AddWorldPoint(Vector3 worldPosition) => AddPoint(Transform.InverseTransformPoint(worldPosition));

    public SplineControlPoint InsertPoint(int index, Vector3 localPosition)
    {
        if (index < 0 || index > m_points.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"A point can be inserted at 0..{m_points.Count}.");
        }
        var point = new SplineControlPoint(this, localPosition);
        m_points.Insert(index, point);
        MarkChanged();
        return point;
    }

    public void RemovePointAt(int index)
    {
        if (index < 0 || index >= m_points.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The spline has {m_points.Count} points.");
        }
        m_points.RemoveAt(index);
        MarkChanged();
    }

    public void ClearPoints()
    {
        m_points.Clear();
        MarkChanged();
    }

    /// <summary>Rebuilds the tables now and raises <see cref="Refreshed"/>, whether or not anything changed.</summary>
    public void Refresh()
    {
        Rebuild();
        m_refreshPending = false;
        if (m_raising)
        {
            // An edit made by a Refreshed handler: its tables are rebuilt; the handler already runs.
            return;
        }
        m_raising = true;
        try
        {
            Refreshed?.Invoke(this);
        }
        catch (Exception ex)
        {
            World.Log.Error($"A Refreshed handler of the spline on '{SceneObject.Path}' failed: {ex}");
        }
        finally
        {
            m_raising = false;
        }
    }

    protected internal override void LateUpdate()
    {
        if (m_refreshPending)
        {
            Refresh();
        }
    }

    // ----- distance and relative position -----

    /// <summary>The relative position <paramref name="distance"/> along the spline, clamped to 0..1.</summary>
    public float DistanceToRelative(float distance)
    {
        EnsureFresh();
        if (m_length <= 0f || float.IsNaN(distance))
        {
            return 0f;
        }
        return Math.Clamp(distance / m_length, 0f, 1f);
    }

    /// <summary>The distance along the spline of a relative position, clamped to 0..<see cref="Length"/>.</summary>
    public float RelativeToDistance(float relative)
    {
        EnsureFresh();
        return float.IsNaN(relative) ? 0f : Math.Clamp(relative, 0f, 1f) * m_length;
    }

    // ----- points and tangents -----

    /// <summary>Position at a relative position (clamped to 0..1), in the spline's own axes.</summary>
    public Vector3 GetLocalPoint(float relative)
    {
        EnsureFresh();
        if (m_segmentCount == 0)
        {
            return m_points.Count > 0 ? m_points[0].Position : Vector3.Zero;
        }
        int sample = -1;
        Locate(relative, ref sample, out int segment, out float t);
        GetSegment(segment, out var b0, out var b1, out var b2, out var b3);
        return Bezier(b0, b1, b2, b3, t);
    }

    /// <summary>Position at a relative position (clamped to 0..1), in world axes.</summary>
    public Vector3 GetWorldPoint(float relative) => Transform.TransformPoint(GetLocalPoint(relative));

    /// <summary>
    /// Unit direction of travel at a relative position, in the spline's own axes. Where the curve has no
    /// direction of its own (a point on top of its handle) the chord of the segment stands in; a spline
    /// with no length answers +z.
    /// </summary>
    public Vector3 GetLocalTangent(float relative)
    {
        GetLocalPointAndTangent(relative, out _, out var tangent);
        return tangent;
    }

    /// <summary>Position and unit direction of travel at a relative position, in world axes, found with one
    /// lookup in the arc-length table: the same values as <see cref="GetWorldPoint"/> and <see cref="GetWorldTangent"/>.</summary>
    public void GetWorldPointAndTangent(float relative, out Vector3 point, out Vector3 tangent)
    {
        int sample = -1;
        GetWorldPointAndTangent(relative, ref sample, out point, out tangent);
    }

    /// <summary>As <see cref="GetWorldPointAndTangent(float, out Vector3, out Vector3)"/>, starting the table lookup at
    /// <paramref name="sample"/> (the one this call found, handed back): a caller moving a little each frame finds its
    /// place at once.</summary>
    internal void GetWorldPointAndTangent(float relative, ref int sample, out Vector3 point, out Vector3 tangent)
    {
        GetLocalPointAndTangent(relative, ref sample, out var localPoint, out var localTangent);
        point = Transform.TransformPoint(localPoint);
        tangent = WorldDirection(localTangent);
    }

    private void GetLocalPointAndTangent(float relative, out Vector3 point, out Vector3 tangent)
    {
        int sample = -1;
        GetLocalPointAndTangent(relative, ref sample, out point, out tangent);
    }

    [MethodImpl(HotPath.Options)]
    private void GetLocalPointAndTangent(float relative, ref int sample, out Vector3 point, out Vector3 tangent)
    {
        EnsureFresh();
        if (m_segmentCount == 0)
        {
            point = m_points.Count > 0 ? m_points[0].Position : Vector3.Zero;
            tangent = Vector3.UnitZ;
            return;
        }
        Locate(relative, ref sample, out int segment, out float t);
        GetSegment(segment, out var b0, out var b1, out var b2, out var b3);
        point = Bezier(b0, b1, b2, b3, t);
        var d = Derivative(b0, b1, b2, b3, t);
        if (d.LengthSquared() < 1e-12f)
        {
            d = Derivative(b0, b1, b2, b3, Math.Clamp(t < 0.5f ? t + 1e-3f : t - 1e-3f, 0f, 1f));
        }
        if (d.LengthSquared() < 1e-12f)
        {
            d = b3 - b0;
        }
        tangent = d.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    /// <summary>Unit direction of travel at a relative position, in world axes.</summary>
    public Vector3 GetWorldTangent(float relative) => WorldDirection(GetLocalTangent(relative));

    private Vector3 WorldDirection(Vector3 localTangent)
    {
        var d = Transform.TransformVector(localTangent);
        return d.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    /// <summary>A point in the spline's own axes, in world axes.</summary>
    public Vector3 LocalToWorld(Vector3 localPoint) => Transform.TransformPoint(localPoint);

    public Vector3 WorldToLocal(Vector3 worldPoint) => Transform.InverseTransformPoint(worldPoint);

    /// <summary>A direction in the spline's own axes, in world axes (rotated and scaled, not normalised).</summary>
    public Vector3 LocalDirectionToWorld(Vector3 localDirection) => Transform.TransformVector(localDirection);

    // ----- nearest point -----

    /// <summary>
    /// The relative position whose world point is nearest to <paramref name="worldPoint"/>: the nearest
    /// sample of the arc-length table, refined on either side of it to where the offset from the spline
    /// stands square to its direction. 0 for a spline with no length.
    /// </summary>
    public float GetNearestRelativePosition(Vector3 worldPoint)
    {
        EnsureFresh();
        if (m_segmentCount == 0 || m_length <= 0f)
        {
            return 0f;
        }
        var toWorld = Transform.LocalToWorldMatrix;
        int samples = m_distances.Length;
        int best = 0;
        float bestSq = float.MaxValue;
        for (int j = 0; j < samples; j++)
        {
            float g = j / (float)SamplesPerSegment;
            int segment = Math.Min((int)g, m_segmentCount - 1);
            GetSegment(segment, out var b0, out var b1, out var b2, out var b3);
            var p = Vector3.Transform(Bezier(b0, b1, b2, b3, g - segment), toWorld);
            float sq = Vector3.DistanceSquared(p, worldPoint);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = j;
            }
        }
        float resultU = m_distances[best] / m_length;
        if (best > 0)
        {
            Consider(m_distances[best - 1] / m_length, resultU);
        }
        if (best < samples - 1)
        {
            Consider(resultU, m_distances[best + 1] / m_length);
        }
        if (m_closed && best == 0)
        {
            Consider(m_distances[samples - 2] / m_length, 1f);
        }
        if (m_closed && best == samples - 1)
        {
            Consider(0f, m_distances[1] / m_length);
        }
        return resultU;

        void Consider(float lo, float hi)
        {
            // The distance is least where (point − target) · direction changes sign from − to +.
            if (!(Slope(lo) < 0f && Slope(hi) > 0f))
            {
                return;
            }
            for (int i = 0; i < RefineIterations; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Slope(mid) < 0f)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
            float u = (lo + hi) * 0.5f;
            float sq = Vector3.DistanceSquared(Vector3.Transform(GetLocalPoint(u), toWorld), worldPoint);
            // Near the minimum squared distances differ by less than float precision: the root is the better answer.
            if (sq <= bestSq * (1f + 1e-5f))
            {
                bestSq = MathF.Min(sq, bestSq);
                resultU = u;
            }
        }

        float Slope(float u) =>
            Vector3.Dot(Vector3.Transform(GetLocalPoint(u), toWorld) - worldPoint, Vector3.TransformNormal(GetLocalTangent(u), toWorld));
    }

    /// <summary>The world point of the spline nearest to <paramref name="worldPoint"/>, and its relative position.</summary>
    public Vector3 GetNearestWorldPoint(Vector3 worldPoint, out float relative)
    {
        relative = GetNearestRelativePosition(worldPoint);
        return GetWorldPoint(relative);
    }

    // ----- internals -----

    internal void MarkChanged()
    {
        m_handlesDirty = true;
        m_refreshPending = true;
    }

    internal void EnsureHandles()
    {
        if (!m_handlesDirty)
        {
            return;
        }
        m_handlesDirty = false;
        int n = m_points.Count;
        for (int i = 0; i < n; i++)
        {
            var point = m_points[i];
            if (!point.AutoHandles)
            {
                continue;
            }
            bool hasPrev = i > 0 || (m_closed && n > 2);
            bool hasNext = i < n - 1 || (m_closed && n > 2);
            var p = point.Position;
            var prev = hasPrev ? m_points[(i - 1 + n) % n].Position : p;
            var next = hasNext ? m_points[(i + 1) % n].Position : p;
            Vector3 handleIn, handleOut;
            if (hasPrev && hasNext)
            {
                // Along the line from the previous to the next point, a third of the way to each.
                var across = next - prev;
                var dir = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Vector3.Zero;
                handleOut = dir * (Vector3.Distance(p, next) / 3f);
                handleIn = -dir * (Vector3.Distance(p, prev) / 3f);
            }
            else
            {
                // Ends are done below, once their neighbours' handles are known.
                handleIn = handleOut = Vector3.Zero;
            }
            point.SetAutoHandles(handleIn, handleOut);
        }
        if (n >= 2 && !(m_closed && n > 2))
        {
            SetEndHandles(m_points[0], m_points[1], m_points[1].RawHandleIn, outgoing: true);
            SetEndHandles(m_points[n - 1], m_points[n - 2], m_points[n - 2].RawHandleOut, outgoing: false);
        }
    }

    /// <summary>
    /// An open end aims half-way to its neighbour's facing handle, so the end segment bends as the curve
    /// beyond it does; with a neighbour that is itself an end, it aims a third of the way along the chord.
    /// </summary>
    private void SetEndHandles(SplineControlPoint end, SplineControlPoint neighbour, Vector3 neighbourHandle, bool outgoing)
    {
        if (!end.AutoHandles)
        {
            return;
        }
        var chord = neighbour.Position - end.Position;
        bool neighbourIsEnd = m_points.Count == 2;
        var towards = neighbourIsEnd && neighbour.AutoHandles ? chord / 3f : (chord + neighbourHandle) * 0.5f;
        if (outgoing)
        {
            end.SetAutoHandles(-towards, towards);
        }
        else
        {
            end.SetAutoHandles(towards, -towards);
        }
    }

    private void EnsureFresh()
    {
        if (m_refreshPending)
        {
            Refresh();
        }
    }

    /// <summary>Counts the rebuilds of the tables, after applying any pending edit: a changed count means a changed curve.</summary>
    internal int Revision
    {
        get
        {
            EnsureFresh();
            return m_revision;
        }
    }

    private void Rebuild()
    {
        m_revision++;
        EnsureHandles();
        int n = m_points.Count;
        m_segmentCount = n < 2 ? 0 : m_closed ? n : n - 1;
        if (m_segmentPoints.Length != m_segmentCount * 4)
        {
            m_segmentPoints = new Vector3[m_segmentCount * 4];
        }
        for (int s = 0; s < m_segmentCount; s++)
        {
            BuildSegment(s, out m_segmentPoints[4 * s], out m_segmentPoints[4 * s + 1], out m_segmentPoints[4 * s + 2], out m_segmentPoints[4 * s + 3]);
        }
        int samples = m_segmentCount * SamplesPerSegment + 1;
        if (m_distances.Length != samples)
        {
            m_distances = new float[samples];
        }
        m_distances[0] = 0f;
        if (m_segmentCount == 0)
        {
            m_length = 0f;
            return;
        }
        double total = 0.0;
        int j = 1;
        for (int s = 0; s < m_segmentCount; s++)
        {
            GetSegment(s, out var b0, out var b1, out var b2, out var b3);
            var last = b0;
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                var p = Bezier(b0, b1, b2, b3, k / (float)SamplesPerSegment);
                total += Vector3.Distance(last, p);
                m_distances[j++] = (float)total;
                last = p;
            }
        }
        m_length = (float)total;
    }

    /// <summary>Segment and curve parameter of a relative position, through the arc-length table.</summary>
    [MethodImpl(HotPath.Options)]
    private void Locate(float relative, ref int sample, out int segment, out float t)
    {
        float g;
        if (m_length <= 0f || float.IsNaN(relative))
        {
            g = 0f;
        }
        else
        {
            float d = Math.Clamp(relative, 0f, 1f) * m_length;
            int last = m_distances.Length - 1;
            int j = FindSample(d, sample);
            j = Math.Clamp(j, 0, last - 1);
            sample = j;
            float span = m_distances[j + 1] - m_distances[j];
            float f = span > 0f ? Math.Clamp((d - m_distances[j]) / span, 0f, 1f) : 0f;
            g = (j + f) / SamplesPerSegment;
        }
        segment = Math.Min((int)g, m_segmentCount - 1);
        t = Math.Clamp(g - segment, 0f, 1f);
    }

    /// <summary>
    /// The sample of the arc-length table that <paramref name="d"/> falls after: the first sample at d when
    /// some lie exactly there (equal distances, a stretch of no length, resolve to the first of them), else the
    /// last sample before d. <paramref name="hint"/> (or the one after it) is taken when d lies strictly
    /// between it and its successor, where it is the only answer; otherwise the table is searched.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    private int FindSample(float d, int hint)
    {
        var distances = m_distances;
        int last = distances.Length - 1;
        if (hint >= 0 && hint < last && distances[hint] < d)
        {
            if (d < distances[hint + 1])
            {
                return hint;
            }
            if (hint + 2 <= last && distances[hint + 1] < d && d < distances[hint + 2])
            {
                return hint + 1;
            }
        }
        int lo = 0, hi = last + 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (distances[mid] < d)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo <= last && distances[lo] == d ? lo : lo - 1;
    }

    private void GetSegment(int index, out Vector3 b0, out Vector3 b1, out Vector3 b2, out Vector3 b3)
    {
        var points = m_segmentPoints;
        int at = 4 * index;
        b0 = points[at];
        b1 = points[at + 1];
        b2 = points[at + 2];
        b3 = points[at + 3];
    }

    private void BuildSegment(int index, out Vector3 b0, out Vector3 b1, out Vector3 b2, out Vector3 b3)
    {
        var a = m_points[index];
        var b = m_points[(index + 1) % m_points.Count];
        b0 = a.Position;
        b3 = b.Position;
        if (m_interpolation == SplineInterpolation.Linear)
        {
            b1 = b0 + (b3 - b0) / 3f;
            b2 = b0 + (b3 - b0) * (2f / 3f);
        }
        else
        {
            b1 = b0 + a.HandleOut;
            b2 = b3 + b.HandleIn;
        }
    }

    private static Vector3 Bezier(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, float t)
    {
        float u = 1f - t;
        return u * u * u * b0 + 3f * u * u * t * b1 + 3f * u * t * t * b2 + t * t * t * b3;
    }

    private static Vector3 Derivative(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, float t)
    {
        float u = 1f - t;
        return 3f * u * u * (b1 - b0) + 6f * u * t * (b2 - b1) + 3f * t * t * (b3 - b2);
    }
}
