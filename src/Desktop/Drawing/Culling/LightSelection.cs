using System.Numerics;

namespace Searchlight.Desktop.Drawing.Culling;

/// <summary>
/// Which of a frame's point lights can reach a renderer: those whose sphere of reach meets the renderer's
/// bounding sphere. A draw then shades only those, so a car far from every lamp pays for none of them.
/// </summary>
internal static class LightSelection
{
    /// <summary>Bit i is set when light i (position and range, in the sphere's space) reaches the sphere.</summary>
    public static uint MaskFor(in BoundingSphere sphere, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> ranges)
    {
        uint mask = 0;
        int count = Math.Min(Math.Min(positions.Length, ranges.Length), 32);
        for (int i = 0; i < count; i++)
        {
            float reach = sphere.Radius + ranges[i];
            if (Vector3.DistanceSquared(sphere.Centre, positions[i]) < reach * reach)
            {
                mask |= 1u << i;
            }
        }
        return mask;
    }
}
