/*
 * Gives the collision code its geometry: spheres, capsules and boxes placed in the world, with
 * their bounds, signed distance and nearest point, plus segment, tangent and 3×3 matrix maths.
 * WorldShape is one flat struct for the three kinds: a factory fills the fields its kind needs,
 * and the bounds and distance methods switch on Kind to pick which to read. A capsule becomes a
 * sphere problem once Geometry has found the nearest point on its inner segment. Geometry and Mat3
 * keep no changing state, so their methods may be called in any order.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

internal enum ShapeKind
{
    /// <summary>
    /// Being value 0, this is also the kind of a default WorldShape: a sphere of radius 0 at the
    /// origin.
    /// </summary>
    Sphere,
    Capsule,
    Box,
}

/// <summary>A collider's shape placed in the world: what every contact and query test works on.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Centre of the sphere or box, midpoint of the capsule's segment.</summary>
    public Vector3 Center;

    /// <summary>Orientation of a box.</summary>
    public Quaternion Rotation;

    /// <summary>Half the box's size along its own axes.</summary>
    public Vector3 HalfExtents;

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius;

    /// <summary>Ends of a capsule's inner segment.</summary>
    public Vector3 P0;
    public Vector3 P1;

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, Radius = radius, Rotation = Quaternion.Identity };

    /// <summary>
    /// Abs keeps the extents non-negative, which the clamp from -HalfExtents to HalfExtents in
    /// ClosestPoint relies on. The rotation must be of unit length, because its conjugate serves as
    /// its inverse.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new() { Kind = ShapeKind.Box, Center = center, Rotation = rotation, HalfExtents = Vector3.Abs(halfExtents) };

    /// <summary>
    /// Center is worked out once here; changing P0 or P1 later does not move it. Bounds and
    /// distances read only the ends, and equal ends behave as a sphere.
    /// </summary>
    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) =>
        new() { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = radius, Rotation = Quaternion.Identity };

    [MethodImpl(HotPath.Options)]
    public readonly Bounds ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return new Bounds(Center, new Vector3(2f * Radius));
            case ShapeKind.Capsule:
                {
                    var r = new Vector3(Radius);
                    return Bounds.FromMinMax(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
                }
            default:
                {
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var e = HalfExtents;
                    // Row k of m is the box's axis k in world space, so each world extent sums the
                    // absolute shares of the three axes. Half extents (1, 1, 1) turned 45° about y
                    // reach 0.707 + 0.707 = 1.414 along x.
                    var ext = new Vector3(
                        MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                        MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                        MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
                    return new Bounds(Center, ext * 2f);
                }
        }
    }

    /// <summary>Signed distance from a point to the surface: negative inside.</summary>
    public readonly float SignedDistance(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return Vector3.Distance(p, Center) - Radius;
            case ShapeKind.Capsule:
                return Vector3.Distance(p, Geometry.ClosestOnSegment(p, P0, P1)) - Radius;
            default:
                {
                    var local = Vector3.Transform(p - Center, Quaternion.Conjugate(Rotation));
                    var q = Vector3.Abs(local) - HalfExtents;
                    // For half extents (1, 1, 1), local point (4, 5, 0) gives q = (3, 4, -1):
                    // outside is 5 and inside 0. Point (0.5, 0, 0) gives q = (-0.5, -1, -1):
                    // outside is 0 and inside -0.5, the nearest face. One term is always zero, so
                    // the sum is the signed distance.
                    float outside = Vector3.Max(q, Vector3.Zero).Length();
                    float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                    return outside + inside;
                }
        }
    }

    /// <summary>The point of the shape (surface or inside) nearest to <paramref name="p"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                {
                    var d = p - Center;
                    float len = d.Length();
                    // Returning p early also keeps a point at the centre, where len is 0, from
                    // reaching the division.
                    return len <= Radius ? p : Center + d * (Radius / len);
                }
            case ShapeKind.Capsule:
                {
                    var c = Geometry.ClosestOnSegment(p, P0, P1);
                    var d = p - c;
                    float len = d.Length();
                    return len <= Radius ? p : c + d * (Radius / len);
                }
            default:
                {
                    var inv = Quaternion.Conjugate(Rotation);
                    // An inner point passes the clamp unchanged, but still goes through both
                    // rotations, so it may come back with slight rounding.
                    var local = Vector3.Clamp(Vector3.Transform(p - Center, inv), -HalfExtents, HalfExtents);
                    return Center + Vector3.Transform(local, Rotation);
                }
        }
    }

    /// <summary>
    /// Exact comparison of every field, even those the kind does not use. A rotation and its
    /// negation turn a box alike but compare as different.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    public readonly bool Equals(in WorldShape o) =>
        Kind == o.Kind && Center == o.Center && Rotation == o.Rotation && HalfExtents == o.HalfExtents &&
        Radius == o.Radius && P0 == o.P0 && P1 == o.P1;
}

/// <summary>Small geometric helpers shared by the contact and query tests.</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Ends closer than about 1e-6 count as one point, which avoids dividing by a vanishing
        // length.
        if (len2 < 1e-12f)
        {
            return a;
        }
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom is a·e·sin² of the angle between the segments, so scaling eps by a·e makes
                // this a test of angle, whatever the lengths. Near-parallel segments have no
                // single best s and start from 0.
                s = denom > eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped, the s it came from is no longer the best, so s is solved
                // again for that end. Segments (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0) give t = -0.5,
                // so t becomes 0 and s = 2/4 = 0.5.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Two unit vectors that with <paramref name="n"/> make an orthonormal basis.</summary>
    public static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        // A unit vector cannot have all components below 0.577, so the chosen branch always leaves
        // a vector well away from zero length to normalise.
        t1 = MathF.Abs(n.X) > 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
        t1 = Vector3.Normalize(t1);
        t2 = Vector3.Cross(n, t1);
    }
}

/// <summary>A 3×3 matrix by rows, for inertia tensors.</summary>
internal readonly struct Mat3(Vector3 r0, Vector3 r1, Vector3 r2)
{
    public readonly Vector3 R0 = r0;
    public readonly Vector3 R1 = r1;
    public readonly Vector3 R2 = r2;

    public static readonly Mat3 Zero = new(Vector3.Zero, Vector3.Zero, Vector3.Zero);

    public Vector3 Mul(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    /// <summary>R · diag(d) · Rᵀ for the rotation <paramref name="q"/>.</summary>
    public static Mat3 RotatedDiagonal(Quaternion q, Vector3 d)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics matrices are row-vector: row i of m is the image of basis vector i, so R = mᵀ.
        var c0 = new Vector3(m.M11, m.M12, m.M13);
        var c1 = new Vector3(m.M21, m.M22, m.M23);
        var c2 = new Vector3(m.M31, m.M32, m.M33);
        // (R D Rᵀ)_ij = Σ_k R_ik d_k R_jk, with R_ik = c_k[i].
        Vector3 Row(int i)
        {
            float a = Component(c0, i) * d.X;
            float b = Component(c1, i) * d.Y;
            float c = Component(c2, i) * d.Z;
            return new Vector3(a * c0.X + b * c1.X + c * c2.X, a * c0.Y + b * c1.Y + c * c2.Y, a * c0.Z + b * c1.Z + c * c2.Z);
        }
        // Turning diag(1, 2, 3) by 90° about z swaps the first two entries, giving diag(2, 1, 3).
        return new Mat3(Row(0), Row(1), Row(2));
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
