using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// One shake: a fixed set of sine swings per axis with seeded frequencies and phases, fading out with the
/// square of the time left. Evaluates to nothing from <see cref="Duration"/> on.
/// </summary>
internal sealed class CameraImpulse
{
    private const int Axes = 5; // sideways, vertical, pitch, yaw, roll
    private readonly float[] m_frequencies = new float[Axes * 2];
    private readonly float[] m_phases = new float[Axes * 2];

    public CameraImpulse(float strength, float duration, float amplitude, float angularAmplitude, float frequency, uint seed)
    {
        Strength = strength;
        Duration = duration;
        Amplitude = amplitude;
        AngularAmplitude = angularAmplitude;
        uint state = seed == 0 ? 1u : seed;
        for (int i = 0; i < m_frequencies.Length; i++)
        {
            state = ImpulseSource.Hash(state + (uint)i);
            m_frequencies[i] = frequency * (0.7f + 0.6f * Unit(state));
            state = ImpulseSource.Hash(state);
            m_phases[i] = MathF.Tau * Unit(state);
        }
    }

    public float Strength { get; }
    public float Duration { get; }
    public float Amplitude { get; }
    public float AngularAmplitude { get; }

    /// <summary>Displacement in the camera's own axes and turn in degrees (pitch, yaw, roll) at <paramref name="age"/> seconds.</summary>
    public (Vector3 Offset, Vector3 Turn) Evaluate(float age)
    {
        if (age < 0f || age >= Duration)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        float left = 1f - age / Duration;
        float envelope = Strength * left * left;
        var offset = new Vector3(Swing(0, age), Swing(1, age), 0f) * (Amplitude * envelope);
        var turn = new Vector3(Swing(2, age), Swing(3, age), Swing(4, age) * 0.5f) * (AngularAmplitude * envelope);
        return (offset, turn);
    }

    // Two detuned sines per axis: irregular enough to read as a shake, smooth enough not to jitter between frames.
    private float Swing(int axis, float t) =>
        0.5f * (MathF.Sin(MathF.Tau * m_frequencies[axis * 2] * t + m_phases[axis * 2]) +
                MathF.Sin(MathF.Tau * m_frequencies[axis * 2 + 1] * t + m_phases[axis * 2 + 1]));

    private static float Unit(uint x) => (x >> 8) / 16777216f;
}
