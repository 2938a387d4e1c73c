using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// The random source of the competition modules (name shuffles, badge draws, ghost ordering): one seeded generator
/// per world, kept apart from the pursuit's own so that the same stage plays the same with or without rivals.
/// Outside a world (a plain unit test) one process-wide generator stands in.
/// </summary>
public sealed class CompetitionRandom
{
    public const int DEFAULT_SEED = 5141;

    private static readonly CompetitionRandom s_outsideWorld = new();

    private Random m_generator = new(DEFAULT_SEED);

    public static CompetitionRandom Current => World.CurrentOrNull?.State<CompetitionRandom>() ?? s_outsideWorld;

    public void Seed(int seed) => m_generator = new Random(seed);

    /// <summary>Uniform in [0, 1].</summary>
    public float Value() => m_generator.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>Uniform integer from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : m_generator.Next(min, maxExclusive);
}
