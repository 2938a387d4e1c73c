using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>Small shape helpers over <see cref="Mesh.Builder"/> for the city's merged meshes.</summary>
internal static class MeshKit
{
    /// <summary>
    /// A box turned about +y so that its local +z runs along <paramref name="along"/> (horizontal); without its
    /// bottom face when <paramref name="bottom"/> is false, for boxes standing on something (no one sees that face,
    /// and every triangle costs a software rasteriser whether it shows or not).
    /// </summary>
    public static void OrientedBox(Mesh.Builder b, Vector3 centre, Vector3 size, Vector3 along, bool bottom = true)
    {
        var az = Vector3.Normalize(new Vector3(along.X, 0f, along.Z));
        var ax = Vector3.Cross(Vector3.UnitY, az);
        var h = size / 2;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            p[i] = centre + ax * ((i & 1) == 0 ? -h.X : h.X) + Vector3.UnitY * ((i & 2) == 0 ? -h.Y : h.Y) + az * ((i & 4) == 0 ? -h.Z : h.Z);
        }
        b.Quad(p[0], p[2], p[3], p[1]);
        b.Quad(p[5], p[7], p[6], p[4]);
        b.Quad(p[4], p[6], p[2], p[0]);
        b.Quad(p[1], p[3], p[7], p[5]);
        b.Quad(p[2], p[6], p[7], p[3]);
        if (bottom)
        {
            b.Quad(p[4], p[0], p[1], p[5]);
        }
    }

    /// <summary>A flat quad facing up, from a centre, a direction along its length, a length and a width.</summary>
    public static void FlatQuad(Mesh.Builder b, Vector3 centre, Vector3 along, float length, float width)
    {
        var az = Vector3.Normalize(new Vector3(along.X, 0f, along.Z)) * (length / 2);
        var ax = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(new Vector3(along.X, 0f, along.Z))) * (width / 2);
        b.Quad(centre - ax - az, centre - ax + az, centre + ax + az, centre + ax - az);
    }

    /// <summary>An upright quad facing along <paramref name="normal"/> (horizontal), centred on <paramref name="centre"/>.</summary>
    public static void WallQuad(Mesh.Builder b, Vector3 centre, Vector3 normal, float width, float height)
    {
        var right = Vector3.Cross(Vector3.UnitY, -normal) * (width / 2);
        var up = Vector3.UnitY * (height / 2);
        b.Quad(centre - right - up, centre - right + up, centre + right + up, centre + right - up);
    }

    /// <summary>A flat fan disc facing up.</summary>
    public static void FlatDisc(Mesh.Builder b, Vector3 centre, float radius, int segments = 12)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = centre + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var p1 = centre + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            // Counter-clockwise in x–z seen from above is clockwise in this left-handed view from +y.
            b.Triangle(centre, p1, p0);
        }
    }

    /// <summary>
    /// A lamp's pool of light on the ground: a disc with a smaller one a hair above it, so that drawn see-through
    /// the light is strongest under the lamp and fades out in two steps, as the lamp's own light would.
    /// </summary>
    public static void LightPool(Mesh.Builder b, Vector3 centre, float radius)
    {
        FlatDisc(b, centre, radius, 12);
        FlatDisc(b, centre + new Vector3(0f, 0.01f, 0f), radius * 0.55f, 8);
    }

    /// <summary>A low-poly cone (a tree crown) standing on <paramref name="baseCentre"/>.</summary>
    public static void Cone(Mesh.Builder b, Vector3 baseCentre, float radius, float height, int segments = 6)
    {
        var tip = baseCentre + Vector3.UnitY * height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = baseCentre + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var p1 = baseCentre + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            b.Triangle(p0, tip, p1);
        }
    }
}
