using System.Numerics;

namespace Searchlight.Desktop.Drawing.Culling;

/// <summary>A sphere in world space that holds everything a renderer draws.</summary>
internal readonly record struct BoundingSphere(Vector3 Centre, float Radius)
{
    /// <summary>
    /// The sphere around a mesh's local box (<paramref name="min"/>..<paramref name="max"/>) placed by
    /// <paramref name="localToWorld"/>: the box's centre carried over, its half diagonal scaled by the largest
    /// axis scale of the matrix, so no rotation or uneven scale can push a corner outside.
    /// </summary>
    public static BoundingSphere FromBox(Vector3 min, Vector3 max, in Matrix4x4 localToWorld)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, localToWorld);
        float halfDiagonal = ((max - min) * 0.5f).Length();
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            MathF.Max(
                new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        return new BoundingSphere(centre, halfDiagonal * scale);
    }
}
