using Searchlight.Engine;

namespace HVAudio;

/// <summary>
/// The draws of random clip choice, volume and pitch: one seeded generator per world, so runs repeat.
/// Reseed it to replay a sequence.
/// </summary>
public sealed class AudioRandom
{
    public const int DefaultSeed = 7919;

    private Random m_random = new(DefaultSeed);

    public static AudioRandom Current => World.Current.State<AudioRandom>();

    public void Reseed(int seed) => m_random = new Random(seed);

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); fails when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            throw new ArgumentOutOfRangeException(nameof(max), max, $"The range [{min}, {max}) holds no integer.");
        }
        return m_random.Next(min, max);
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max) =>
        min == max ? min : Math.Clamp(min + (max - min) * (float)(m_random.Next(0, 1 << 24) / (double)((1 << 24) - 1)), MathF.Min(min, max), MathF.Max(min, max));
}
