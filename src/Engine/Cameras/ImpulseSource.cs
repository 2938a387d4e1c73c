namespace Searchlight.Engine;

/// <summary>
/// Emits camera-shake impulses. Every brain in the world hears an impulse from its next late update on and
/// shakes its camera for <see cref="Duration"/> seconds of the brain's time; the virtual cameras do not move.
/// </summary>
public sealed class ImpulseSource : Component
{
    private int m_emitted;

    /// <summary>Seconds a shake lasts; it fades out to nothing over that time.</summary>
    public float Duration { get; set; } = 0.35f;

    /// <summary>Largest sideways and vertical displacement, in world units, at strength 1.</summary>
    public float Amplitude { get; set; } = 0.08f;

    /// <summary>Largest turn of the view, in degrees, at strength 1.</summary>
    public float AngularAmplitude { get; set; } = 0.6f;

    /// <summary>Rough number of swings per second.</summary>
    public float Frequency { get; set; } = 18f;

    /// <summary>
    /// Shakes the live camera of every brain, scaled by <paramref name="strength"/> (0 does nothing). The
    /// shake's noise depends only on this source's name and how many impulses it has emitted, so runs repeat.
    /// </summary>
    public void GenerateImpulse(float strength = 1f)
    {
        if (strength == 0f || !float.IsFinite(strength) || !(Duration > 0f))
        {
            return;
        }
        uint seed = Hash(StableHash(Name)) ^ Hash((uint)++m_emitted);
        var impulse = new CameraImpulse(strength, Duration, Amplitude, AngularAmplitude, Frequency, seed);
        foreach (var brain in CameraRegistry.For(World).Brains)
        {
            brain.ImpulseListener.Receive(impulse);
        }
    }

    // string.GetHashCode differs between runs; shakes must not.
    private static uint StableHash(string text)
    {
        uint h = 2166136261u;
        foreach (char c in text)
        {
            h = (h ^ c) * 16777619u;
        }
        return h;
    }

    internal static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
