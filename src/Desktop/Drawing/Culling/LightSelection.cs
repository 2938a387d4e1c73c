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

    /// <summary>
    /// At most <paramref name="max"/> of the lights in <paramref name="mask"/>: those whose reach goes deepest past
    /// the sphere's centre (range less distance), ties to the lower index, so the choice is the same every frame
    /// for the same scene.
    /// </summary>
    public static uint Strongest(uint mask, int max, in BoundingSphere sphere, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> ranges)
    {
        if (BitOperations.PopCount(mask) <= max)
        {
            return mask;
        }
        uint kept = 0;
        for (int k = 0; k < max; k++)
        {
            int best = -1;
            float bestDepth = float.NegativeInfinity;
            for (int i = 0; i < positions.Length && i < 32; i++)
            {
                if ((mask & ~kept & (1u << i)) == 0)
                {
                    continue;
                }
                float depth = ranges[i] - Vector3.Distance(sphere.Centre, positions[i]);
                if (depth > bestDepth)
                {
                    best = i;
                    bestDepth = depth;
                }
            }
            if (best < 0)
            {
                break;
            }
            kept |= 1u << best;
        }
        return kept;
    }
}
