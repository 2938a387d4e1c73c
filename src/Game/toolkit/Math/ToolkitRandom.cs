using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// The random source of the toolkit's random helpers: one seeded generator per world, so that a run (and a test)
/// repeats itself exactly. <see cref="Seed"/> restarts the sequence.
/// </summary>
public sealed class ToolkitRandom
{
    public const int DEFAULT_SEED = 20240611;

    // 2^24 steps keep every result exactly representable as a float, ends included.
    private const int STEPS = 1 << 24;

    private Random m_generator = new(DEFAULT_SEED);

    /// <summary>The generator of the current world.</summary>
    public static ToolkitRandom Current => World.Current.State<ToolkitRandom>();

    public void Seed(int seed) => m_generator = new Random(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value() => m_generator.Next(0, STEPS + 1) / (float)STEPS;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>Uniform inside the unit sphere (its surface included).</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
