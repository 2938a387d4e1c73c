using System.Numerics;

namespace Searchlight.Desktop.Drawing.Culling;

/// <summary>
/// The six planes of a perspective camera's view volume in world space, normals pointing inwards, for telling
/// whether a bounding sphere can show on screen.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Plane m_near, m_far, m_left, m_right, m_top, m_bottom;

    /// <summary>
    /// The volume seen from <paramref name="eye"/> along <paramref name="forward"/> with <paramref name="up"/> and
    /// <paramref name="right"/> (unit and at right angles), a vertical field of view in degrees, width over height,
    /// and the clip distances.
    /// </summary>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float verticalFovDegrees, float aspect, float near, float far)
    {
        float tanV = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        float tanH = tanV * aspect;
        m_near = Through(eye + forward * near, forward);
        m_far = Through(eye + forward * far, -forward);
        m_left = Through(eye, Vector3.Normalize(forward * tanH + right));
        m_right = Through(eye, Vector3.Normalize(forward * tanH - right));
        m_bottom = Through(eye, Vector3.Normalize(forward * tanV + up));
        m_top = Through(eye, Vector3.Normalize(forward * tanV - up));
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes, so it cannot be seen.</summary>
    public bool Intersects(in BoundingSphere sphere) =>
        Inside(m_near, sphere) && Inside(m_far, sphere) && Inside(m_left, sphere)
        && Inside(m_right, sphere) && Inside(m_bottom, sphere) && Inside(m_top, sphere);

    /// <summary>
    /// False only when the box (<paramref name="min"/>..<paramref name="max"/>, in world space) lies wholly outside
    /// one of the planes: tighter than a sphere for long, flat or tall boxes.
    /// </summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(m_near, min, max) && Inside(m_far, min, max) && Inside(m_left, min, max)
        && Inside(m_right, min, max) && Inside(m_bottom, min, max) && Inside(m_top, min, max);

    /// <summary>Whether the box's corner furthest along the plane's inward normal is on the inner side.</summary>
    private static bool Inside(Plane plane, Vector3 min, Vector3 max)
    {
        var n = plane.Normal;
        var corner = new Vector3(n.X >= 0f ? max.X : min.X, n.Y >= 0f ? max.Y : min.Y, n.Z >= 0f ? max.Z : min.Z);
        return Vector3.Dot(n, corner) + plane.D >= 0f;
    }

    private static bool Inside(Plane plane, in BoundingSphere sphere) =>
        Vector3.Dot(plane.Normal, sphere.Centre) + plane.D >= -sphere.Radius;

    private static Plane Through(Vector3 point, Vector3 inwardNormal) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));
}
