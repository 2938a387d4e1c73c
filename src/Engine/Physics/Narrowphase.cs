/*
 * Decides whether two placed shapes overlap and, if so, where and how deeply. Collide clears the
 * caller's manifold, picks a test by the pair of shape kinds, and clears the manifold again on a
 * miss, so a miss leaves it empty. Tests with a sphere or capsule work from closest points and
 * treat the capsule as a sphere swept along a segment. Two boxes go through a separating-axis
 * search, followed by face clipping or a single point between two edges. The static class keeps no
 * state of its own, so a manifold can be reused for call after call once its result has been read.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>Contact points of two overlapping shapes: one normal (from A towards B) and up to eight points.</summary>
internal sealed class Manifold
{
    /// <summary>
    /// ClipFaces can yield eight points at most: four corners of the incident face, plus at most
    /// one more for each of the four side planes.
    /// </summary>
    public const int Capacity = 8;

    public Vector3 Normal;
    public int Count;

    /// <summary>Distance along <see cref="Normal"/> that separates the shapes.</summary>
    public float Penetration;
    /// <summary>
    /// Only the first Count entries of Points and Depths are valid; index i in both describes the
    /// same contact.
    /// </summary>
    public readonly Vector3[] Points = new Vector3[Capacity];
    public readonly float[] Depths = new float[Capacity];

    /// <summary>
    /// Leaves old entries in the arrays, since Count = 0 already hides them. Several tests rely on
    /// starting from this state: SphereSphere takes a maximum with Penetration, and CapsuleBox
    /// reads Count to detect a miss.
    /// </summary>
    public void Clear()
    {
        Count = 0;
        Normal = Vector3.Zero;
        Penetration = 0f;
    }

    /// <summary>
    /// Adds a contact unless it repeats a stored one or the manifold is full; a ninth distinct
    /// point is dropped silently. Neither Normal nor Penetration is touched, so the caller sets
    /// those.
    /// </summary>
    public void Add(Vector3 point, float depth)
    {
        for (int i = 0; i < Count; i++)
        {
            // The limit is on the squared distance, so points closer than 0.001 units merge. The
            // merged entry keeps the first position and the larger depth.
            if (Vector3.DistanceSquared(Points[i], point) < 1e-6f)
            {
                Depths[i] = MathF.Max(Depths[i], depth);
                return;
            }
        }
        if (Count < Capacity)
        {
            Points[Count] = point;
            Depths[Count] = depth;
            Count++;
        }
    }

    /// <summary>
    /// Largest depth among the stored points, or 0 when there are none. It is computed on each read
    /// and is separate from Penetration, which the tests set themselves.
    /// </summary>
    public float MaxDepth
    {
        get
        {
            float d = 0f;
            for (int i = 0; i < Count; i++)
            {
                d = MathF.Max(d, Depths[i]);
            }
            return d;
        }
    }

    /// <summary>
    /// Swaps the roles of A and B. Points and depths stay as they are, because neither is stored
    /// relative to one of the shapes.
    /// </summary>
    public void Flip() => Normal = -Normal;
}

/// <summary>
/// Overlap tests between shapes. Each fills a manifold whose normal points from A towards B and whose depth is
/// the distance B must move along the normal to separate; for box–box, sphere–box, sphere–sphere,
/// sphere–capsule and capsule–capsule the deepest point's depth is the exact minimal separation.
/// </summary>
internal static class Narrowphase
{
    /// <summary>
    /// Returns whether the shapes overlap and leaves the contact in m, with the normal from a
    /// towards b. The order of the arguments therefore decides the sign of the normal.
    /// </summary>
    public static bool Collide(in WorldShape a, in WorldShape b, Manifold m)
    {
        m.Clear();
        bool hit;
        // The box helpers report a normal that leaves the box. With the box as A that is already A
        // towards B; with the box as B the result has to be flipped.
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                hit = SphereSphere(a.Center, a.Radius, b.Center, b.Radius, m);
                break;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                // The point of the capsule's segment nearest the sphere's centre stands in for the
                // whole capsule, which reduces the pair to two spheres.
                hit = SphereSphere(a.Center, a.Radius, Geometry.ClosestOnSegment(a.Center, b.P0, b.P1), b.Radius, m);
                break;
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                hit = SphereSphere(Geometry.ClosestOnSegment(b.Center, a.P0, a.P1), a.Radius, b.Center, b.Radius, m);
                break;
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                hit = CapsuleCapsule(a, b, m);
                break;
            case (ShapeKind.Sphere, ShapeKind.Box):
                hit = SphereBox(a.Center, a.Radius, b, m);
                m.Flip();
                break;
            case (ShapeKind.Box, ShapeKind.Sphere):
                hit = SphereBox(b.Center, b.Radius, a, m);
                break;
            case (ShapeKind.Capsule, ShapeKind.Box):
                hit = CapsuleBox(a, b, m);
                m.Flip();
                break;
            case (ShapeKind.Box, ShapeKind.Capsule):
                hit = CapsuleBox(b, a, m);
                break;
            default:
                hit = BoxBox(a, b, m);
                break;
        }
        if (!hit)
        {
            // CapsuleBox and SphereBox return early without tidying up, and a flip may have run on
            // an empty manifold; clearing here gives every miss the same empty result.
            m.Clear();
        }
        return hit;
    }

    /// <summary>
    /// Spheres that merely touch count as a miss. Example: radii 1 and 0.5 with centres 1.2 apart
    /// give depth 0.3 and a point 0.85 from ca, midway between B's surface at 0.7 and A's at 1.
    /// </summary>
    private static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, Manifold m)
    {
        var d = cb - ca;
        float dist2 = d.LengthSquared();
        float r = ra + rb;
        if (dist2 >= r * r)
        {
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        // Coincident centres give no direction, and dividing by a distance near zero would give a
        // useless normal, so up is chosen.
        var n = dist > 1e-6f ? d / dist : Vector3.UnitY;
        float depth = r - dist;
        m.Normal = n;
        m.Penetration = MathF.Max(m.Penetration, depth);
        m.Add(ca + n * (ra - depth * 0.5f), depth);
        return true;
    }

    /// <summary>Sphere against box; the normal points from the box towards the sphere.</summary>
    private static bool SphereBox(Vector3 c, float r, in WorldShape box, Manifold m)
    {
        if (!SphereBoxPoint(c, r, box, out var normal, out var point, out float depth))
        {
            return false;
        }
        m.Normal = normal;
        m.Penetration = depth;
        m.Add(point, depth);
        return true;
    }

    /// <summary>
    /// Works in the box's own frame, where the box is axis-aligned, and turns the results back to
    /// world space. The normal leaves the box; on a miss the out values are defaults.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    private static bool SphereBoxPoint(Vector3 c, float r, in WorldShape box, out Vector3 normal, out Vector3 point, out float depth)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(c - box.Center, inv);
        var e = box.HalfExtents;
        // Clamping gives the nearest point of the solid box. If the centre is inside, the clamp
        // changes nothing and delta is zero, which selects the nearest-face branch below.
        var closest = Vector3.Clamp(local, -e, e);
        var delta = local - closest;
        float dist2 = delta.LengthSquared();
        if (dist2 > 1e-12f)
        {
            if (dist2 >= r * r)
            {
                normal = point = default;
                depth = 0f;
                return false;
            }
            float dist = MathF.Sqrt(dist2);
            normal = Vector3.Transform(delta / dist, box.Rotation);
            depth = r - dist;
            var surface = box.Center + Vector3.Transform(closest, box.Rotation);
            point = surface + normal * (depth * 0.5f);
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        int axis = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            // Distance from the centre to the nearer of the two faces on this axis; the smallest
            // gap marks the shortest way out. On a tie the earlier axis wins.
            float gap = RayTests.Get(e, i) - MathF.Abs(RayTests.Get(local, i));
            if (gap < best)
            {
                best = gap;
                axis = i;
            }
        }
        float s = RayTests.Get(local, axis) >= 0f ? 1f : -1f;
        var ln = axis == 0 ? new Vector3(s, 0, 0) : axis == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);
        normal = Vector3.Transform(ln, box.Rotation);
        // The centre must first reach the face and then go one radius further. Example: half
        // extent 1, centre at 0.8 and radius 0.5 give a gap of 0.2 and a depth of 0.7.
        depth = best + r;
        // Midway between the face and the sphere's deepest point: in the example above, 0.8 + (0.2
        // - 0.35) = 0.65, halfway from 0.3 to 1.
        point = c + normal * (best - depth * 0.5f);
        return true;
    }

    /// <summary>
    /// The closest points of the two segments give the normal, the penetration and the first
    /// contact. Nearly parallel capsules then get extra points, which share that normal and leave
    /// Penetration alone.
    /// </summary>
    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b, Manifold m)
    {
        Geometry.ClosestBetweenSegments(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        if (!SphereSphere(ca, a.Radius, cb, b.Radius, m))
        {
            return false;
        }
        // Lying side by side: add the ends of the overlap so that one capsule can rest on another.
        var da = a.P1 - a.P0;
        var db = b.P1 - b.P0;
        float la = da.Length();
        float lb = db.Length();
        // Compares the cosine of the angle with 0.98, about 11.5 degrees; the absolute value
        // accepts segments that run in opposite directions. The length checks leave out capsules
        // so short that they have no usable direction.
        if (la > 1e-4f && lb > 1e-4f && MathF.Abs(Vector3.Dot(da, db)) > 0.98f * la * lb)
        {
            var n = m.Normal;
            float r = a.Radius + b.Radius;
            foreach (var p in stackalloc[] { a.P0, a.P1 })
            {
                AddSideBySide(p, Geometry.ClosestOnSegment(p, b.P0, b.P1), a.Radius, r, n, m);
            }
            foreach (var p in stackalloc[] { b.P0, b.P1 })
            {
                // This time the end belongs to B, so its partner on A is looked up and passed
                // first; AddSideBySide measures from A to B. Ends that give the same point as
                // before merge in Add.
                var q = Geometry.ClosestOnSegment(p, a.P0, a.P1);
                AddSideBySide(q, p, a.Radius, r, n, m);
            }
        }
        return true;
    }

    /// <summary>
    /// Adds one extra contact for a pair of segment points. Depth is measured along the shared
    /// normal n, not along the line between the points, so that it fits the manifold's single
    /// normal.
    /// </summary>
    private static void AddSideBySide(Vector3 onA, Vector3 onB, float ra, float r, Vector3 n, Manifold m)
    {
        float depth = r - Vector3.Dot(onB - onA, n);
        // Rejects ends that stick out past the other capsule. With r = 1, a gap of 0.8 along n and
        // 3 sideways, the depth would be 0.2 although the points are about 3.1 apart. The factor
        // 1.0001 tolerates rounding.
        if (depth > 0f && Vector3.DistanceSquared(onA, onB) < r * r * 1.0001f)
        {
            m.Add(onA + n * (ra - depth * 0.5f), depth);
        }
    }

    /// <summary>Capsule against box; the normal points from the box towards the capsule.</summary>
    private static bool CapsuleBox(in WorldShape cap, in WorldShape box, Manifold m)
    {
        // The signed distance to a convex box is convex along the segment: a golden-section search finds its minimum.
        float lo = 0f;
        float hi = 1f;
        // The golden ratio's inverse. Because g * g = 1 - g, one of the two inner samples lands on
        // a sample of the shortened interval, so each pass needs one new distance.
        const float g = 0.618034f;
        var seg = cap.P1 - cap.P0;
        float x1 = hi - g * (hi - lo);
        float x2 = lo + g * (hi - lo);
        float f1 = box.SignedDistance(cap.P0 + seg * x1);
        float f2 = box.SignedDistance(cap.P0 + seg * x2);
        for (int i = 0; i < 24; i++)
        {
            // The minimum cannot lie beyond x2 when f1 is smaller, nor before x1 otherwise, so
            // that part is cut off. After 24 passes the interval is about 0.00001 of the segment.
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = box.SignedDistance(cap.P0 + seg * x1);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = box.SignedDistance(cap.P0 + seg * x2);
            }
        }
        var normal = Vector3.Zero;
        float deepest = -1f;
        // Tests a sphere at the deepest position found and at both ends. The ends give a capsule
        // lying on a face two supporting points; positions that coincide merge in Add.
        foreach (float t in stackalloc[] { 0.5f * (lo + hi), 0f, 1f })
        {
            if (SphereBoxPoint(cap.P0 + seg * t, cap.Radius, box, out var n, out var point, out float depth))
            {
                // The strict comparison keeps the first sample on a tie, so the searched minimum
                // takes precedence over the ends.
                if (depth > deepest)
                {
                    deepest = depth;
                    normal = n;
                }
                m.Add(point, depth);
            }
        }
        if (m.Count == 0)
        {
            return false;
        }
        m.Normal = normal;
        m.Penetration = deepest;
        return true;
    }

    // ----- box against box: separating axes, then clipping of the incident face against the reference face -----

    private static bool BoxBox(in WorldShape a, in WorldShape b, Manifold m)
    {
        // Tests the 15 axes that can separate two boxes: three face normals of each and nine edge
        // cross products. Any negative overlap proves a gap and ends the test; an overlap of
        // exactly 0 still counts as contact.
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        Axes(a.Rotation, ax);
        Axes(b.Rotation, bx);
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;
        var d = b.Center - a.Center;

        float bestOverlap = float.PositiveInfinity;
        var bestAxis = Vector3.Zero;
        int bestKind = -1; // 0..2 face of A, 3..5 face of B, 6.. edge pair
        float bestFace = float.PositiveInfinity;
        var bestFaceAxis = Vector3.Zero;
        int bestFaceKind = -1;

        for (int i = 0; i < 6; i++)
        {
            var axis = i < 3 ? ax[i] : bx[i - 3];
            float overlap = Overlap(axis, ax, ea, bx, eb, d);
            if (overlap < 0f)
            {
                return false;
            }
            // With equal overlaps the lower index stays, so a face of A is preferred to a face of
            // B and the choice does not flicker.
            if (overlap < bestFace)
            {
                bestFace = overlap;
                bestFaceAxis = axis;
                bestFaceKind = i;
            }
        }
        bestOverlap = bestFace;
        bestAxis = bestFaceAxis;
        bestKind = bestFaceKind;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                float len = axis.Length();
                // Parallel edges have no usable cross product, and normalising it would divide by
                // almost zero. The face axes already cover that direction.
                if (len < 1e-5f)
                {
                    continue;
                }
                axis /= len;
                float overlap = Overlap(axis, ax, ea, bx, eb, d);
                if (overlap < 0f)
                {
                    return false;
                }
                // Prefer faces unless an edge pair is clearly shallower: face contacts rest steadily.
                if (overlap < bestOverlap && overlap < bestFace * 0.95f - 0.005f)
                {
                    bestOverlap = overlap;
                    bestAxis = axis;
                    bestKind = 6 + i * 3 + j;
                }
            }
        }
        // Points the axis from A towards B. If the centres coincide the dot product is 0 and the
        // axis is kept as it is.
        var n = Vector3.Dot(bestAxis, d) < 0f ? -bestAxis : bestAxis;
        m.Normal = n;
        m.Penetration = bestOverlap;
        if (bestKind < 3)
        {
            ClipFaces(a.Center, ax, ea, bestKind, n, b.Center, bx, eb, m);
        }
        else if (bestKind < 6)
        {
            // B holds the reference face, so the boxes trade places and the normal is negated to
            // point out of B. m.Normal keeps pointing from A to B.
            ClipFaces(b.Center, bx, eb, bestKind - 3, -n, a.Center, ax, ea, m);
        }
        else
        {
            // Undoes the packing 6 + i * 3 + j. Example: kind 11 gives i = 1 and j = 2, the second
            // axis of A against the third of B.
            int i = (bestKind - 6) / 3;
            int j = (bestKind - 6) % 3;
            var pa = a.Center;
            var pb = b.Center;
            for (int k = 0; k < 3; k++)
            {
                if (k != i)
                {
                    // Moves from the centre to the middle of the edge that faces the other box:
                    // along n for A, against n for B. Axis i is skipped, because the edge itself
                    // runs along it.
                    pa += ax[k] * (RayTests.Get(ea, k) * MathF.Sign(Vector3.Dot(ax[k], n)));
                }
                if (k != j)
                {
                    pb -= bx[k] * (RayTests.Get(eb, k) * MathF.Sign(Vector3.Dot(bx[k], n)));
                }
            }
            var ha = ax[i] * RayTests.Get(ea, i);
            var hb = bx[j] * RayTests.Get(eb, j);
            Geometry.ClosestBetweenSegments(pa - ha, pa + ha, pb - hb, pb + hb, out var ca, out var cb);
            m.Add((ca + cb) * 0.5f, bestOverlap);
        }
        if (m.Count == 0)
        {
            // Clipping lost every point (grazing contact): fall back to the centre of the overlap along the axis.
            m.Add((a.Center + b.Center) * 0.5f, bestOverlap);
        }
        return true;
    }

    /// <summary>
    /// Overlap of the boxes' projections on a unit axis; negative means a gap. Example: cubes of
    /// half size 0.5 with centres 0.9 apart along a face normal give 0.5 + 0.5 - 0.9 = 0.1.
    /// </summary>
    private static float Overlap(Vector3 axis, ReadOnlySpan<Vector3> ax, Vector3 ea, ReadOnlySpan<Vector3> bx, Vector3 eb, Vector3 d)
    {
        float ra = ea.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + ea.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + ea.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float rb = eb.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + eb.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + eb.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return ra + rb - MathF.Abs(Vector3.Dot(d, axis));
    }

    [MethodImpl(HotPath.Options)]
    private static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    /// <param name="refNormal">Outward normal of the reference face, pointing towards the incident box.</param>
    private static void ClipFaces(Vector3 rc, ReadOnlySpan<Vector3> rx, Vector3 re, int refAxis, Vector3 refNormal,
        Vector3 ic, ReadOnlySpan<Vector3> ix, Vector3 ie, Manifold m)
    {
        // Incident face: the face of the other box most opposed to the reference normal.
        int inc = 0;
        float most = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float dp = Vector3.Dot(ix[k], refNormal);
            float v = -MathF.Abs(dp);
            if (v < most)
            {
                most = v;
                inc = k;
            }
        }
        // Picks whichever of the two faces on that axis looks back at the reference face.
        float incSign = Vector3.Dot(ix[inc], refNormal) > 0f ? -1f : 1f;
        var faceCentre = ic + ix[inc] * (RayTests.Get(ie, inc) * incSign);
        int u = (inc + 1) % 3;
        int v2 = (inc + 2) % 3;
        var eu = ix[u] * RayTests.Get(ie, u);
        var ev = ix[v2] * RayTests.Get(ie, v2);
        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        // The corners go round the face in order; ClipPlane treats neighbours in the array as
        // joined by an edge.
        poly[0] = faceCentre + eu + ev;
        poly[1] = faceCentre - eu + ev;
        poly[2] = faceCentre - eu - ev;
        poly[3] = faceCentre + eu - ev;
        int count = 4;

        // Side planes of the reference face.
        int ru = (refAxis + 1) % 3;
        int rv = (refAxis + 2) % 3;
        // Each side plane is dot(axis, x) at the face's centre plus its half extent, and the
        // negated axis gives the opposite side. The buffers alternate, and after four passes the
        // result is back in poly, which the loop below reads.
        count = ClipPlane(poly, count, tmp, rx[ru], Vector3.Dot(rx[ru], rc) + RayTests.Get(re, ru));
        count = ClipPlane(tmp, count, poly, -rx[ru], -Vector3.Dot(rx[ru], rc) + RayTests.Get(re, ru));
        count = ClipPlane(poly, count, tmp, rx[rv], Vector3.Dot(rx[rv], rc) + RayTests.Get(re, rv));
        count = ClipPlane(tmp, count, poly, -rx[rv], -Vector3.Dot(rx[rv], rc) + RayTests.Get(re, rv));

        float refOffset = Vector3.Dot(refNormal, rc) + RayTests.Get(re, refAxis);
        for (int k = 0; k < count; k++)
        {
            var p = poly[k];
            // How far the point lies behind the reference face. Clipped points in front of the
            // face have a negative depth and are not contacts.
            float depth = refOffset - Vector3.Dot(refNormal, p);
            if (depth >= 0f)
            {
                // Midway between the incident point and its projection on the reference face.
                m.Add(p + refNormal * (depth * 0.5f), depth);
            }
        }
    }

    /// <summary>Keeps the part of the polygon where dot(n, x) ≤ offset.</summary>
    private static int ClipPlane(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, Vector3 n, float offset)
    {
        // Walks the edges from prev to cur and writes the kept corners in order, adding a point
        // wherever an edge crosses the plane. Input and output must be different buffers, since
        // writing could overtake reading.
        int outCount = 0;
        if (count == 0)
        {
            return 0;
        }
        // Starting from the last corner includes the edge that closes the polygon.
        var prev = input[count - 1];
        float prevD = Vector3.Dot(n, prev) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float curD = Vector3.Dot(n, cur) - offset;
            if (curD <= 0f)
            {
                if (prevD > 0f && outCount < output.Length)
                {
                    // The fraction of the edge at which the plane is met: prevD = 0.2 and curD =
                    // -0.6 give 0.2 / 0.8 = 0.25. The two values lie on different sides, so the
                    // divisor is not zero.
                    output[outCount++] = prev + (cur - prev) * (prevD / (prevD - curD));
                }
                if (outCount < output.Length)
                {
                    output[outCount++] = cur;
                }
            }
            else if (prevD <= 0f && outCount < output.Length)
            {
                output[outCount++] = prev + (cur - prev) * (prevD / (prevD - curD));
            }
            prev = cur;
            prevD = curD;
        }
        return outCount;
    }
}
