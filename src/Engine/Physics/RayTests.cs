/*
 * Finds where a ray first enters a sphere, capsule or box, giving the distance along the ray and
 * the outward surface normal. Cast picks the solver by shape kind and applies the range limit
 * last, so the solvers treat the ray as unbounded. Capsule reuses Sphere for its ends, while Box
 * works in the box's own axes. Because directions have unit length, t is a world distance. The
 * code holds no state, and t and normal mean something only when the result is true.
 */
using System.Numerics;

namespace Searchlight.Engine;

/// <summary>Exact ray tests against the three shapes. A ray that starts inside a shape does not hit it.</summary>
internal static class RayTests
{
    /// <param name="dir">Unit direction.</param>
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        bool hit = shape.Kind switch
        {
            ShapeKind.Sphere => Sphere(shape.Center, shape.Radius, origin, dir, out t, out normal),
            ShapeKind.Capsule => Capsule(shape.P0, shape.P1, shape.Radius, origin, dir, out t, out normal),
            _ => Box(shape, origin, dir, out t, out normal),
        };
        return hit && t <= maxDistance;
    }

    private static bool Sphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var oc = o - c;
        // Negative when the origin is inside. For radius 1, an origin 3 units away and a ray aimed
        // at the centre, cc = 8, b = -3 and h = 1, so t = 3 - 1 = 2.
        float cc = oc.LengthSquared() - r * r;
        if (cc < 0f)
        {
            return false;
        }
        float b = Vector3.Dot(oc, d);
        // From outside, a ray heading away from the centre can only meet the sphere behind its
        // origin.
        if (b > 0f)
        {
            return false;
        }
        float h = b * b - cc;
        if (h < 0f)
        {
            return false;
        }
        t = -b - MathF.Sqrt(h);
        if (t < 0f)
        {
            t = 0f;
        }
        // At radius zero the hit point is the centre itself, which leaves no direction to
        // normalize, so the normal faces back along the ray.
        normal = r > 0f ? Vector3.Normalize(o + d * t - c) : -d;
        return true;
    }

    private static bool Capsule(Vector3 p0, Vector3 p1, float r, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // The end spheres can't catch an origin in the middle of the capsule; without this test
        // such a ray would hit a cap from within.
        if (Vector3.Distance(o, Geometry.ClosestOnSegment(o, p0, p1)) < r)
        {
            return false;
        }
        var ba = p1 - p0;
        float baba = ba.LengthSquared();
        if (baba < 1e-12f)
        {
            return Sphere(p0, r, o, d, out t, out normal);
        }
        var oc = o - p0;
        float bard = Vector3.Dot(ba, d);
        float baoc = Vector3.Dot(ba, oc);
        // Shrinks to zero as the ray becomes parallel to the axis. The side is then skipped, which
        // avoids dividing by almost nothing, and the caps decide alone.
        float a = baba - bard * bard;
        float best = float.PositiveInfinity;
        // The side: an infinite cylinder around the segment, kept where the hit lies between the ends.
        if (a > 1e-9f * baba)
        {
            float b = baba * Vector3.Dot(oc, d) - baoc * bard;
            float c = baba * oc.LengthSquared() - baoc * baoc - r * r * baba;
            float h = b * b - a * c;
            if (h >= 0f)
            {
                float ts = (-b - MathF.Sqrt(h)) / a;
                // Position along the axis scaled by baba: 0 at p0, baba at p1.
                float y = baoc + ts * bard;
                if (ts >= 0f && y > 0f && y < baba)
                {
                    best = ts;
                    var onAxis = p0 + ba * (y / baba);
                    normal = Vector3.Normalize(o + d * ts - onAxis);
                }
            }
        }
        // The caps: spheres at both ends.
        if (Sphere(p0, r, o, d, out float t0, out var n0) && t0 < best)
        {
            best = t0;
            normal = n0;
        }
        if (Sphere(p1, r, o, d, out float t1, out var n1) && t1 < best)
        {
            best = t1;
            normal = n1;
        }
        if (float.IsPositiveInfinity(best))
        {
            return false;
        }
        t = best;
        return true;
    }

    private static bool Box(in WorldShape box, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var lo = Vector3.Transform(o - box.Center, inv);
        var ld = Vector3.Transform(d, inv);
        var e = box.HalfExtents;
        float tmin = float.NegativeInfinity;
        float tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(lo, i);
            float di = Get(ld, i);
            float ei = Get(e, i);
            // Parallel to this pair of faces: the ray stays between them for its whole length or
            // misses the box.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -ei || oi > ei)
                {
                    return false;
                }
                continue;
            }
            float inv_d = 1f / di;
            float ta = (-ei - oi) * inv_d;
            float tb = (ei - oi) * inv_d;
            // Moving towards positive enters by the negative face, hence -1. With ei = 1, oi = -3
            // and di = 1, ta = 2 and tb = 4.
            float s = -1f;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
                s = 1f;
            }
            if (ta > tmin)
            {
                tmin = ta;
                axis = i;
                sign = s;
            }
            tmax = MathF.Min(tmax, tb);
            // The latest entry lies beyond the earliest exit, so the ray is never between all
            // three face pairs at once.
            if (tmin > tmax)
            {
                return false;
            }
        }
        // Starting inside (or on the far side) is no hit.
        if (axis < 0 || tmin < 0f)
        {
            return false;
        }
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(ln, box.Rotation);
        return true;
    }

    internal static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
