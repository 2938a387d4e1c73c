using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// The brain's ear for impulses: keeps the shakes it has heard, ages them on the brain's time and sums them
/// into an offset that the brain adds to the pose it shows. Ended shakes are dropped.
/// </summary>
public sealed class ImpulseListener
{
    private readonly List<(CameraImpulse Impulse, float Age)> m_active = new();
    private readonly List<CameraImpulse> m_arrived = new();

    /// <summary>Multiplies every shake this listener hears; 0 ignores them.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>True while any heard shake has time left (including ones that arrived since the last update).</summary>
    public bool IsShaking => m_active.Count > 0 || m_arrived.Count > 0;

    internal void Receive(CameraImpulse impulse) => m_arrived.Add(impulse);

    /// <summary>
    /// Ages the shakes by <paramref name="deltaTime"/> (those that arrived since the last call start at age 0)
    /// and returns their summed offset in camera axes and turn in degrees.
    /// </summary>
    internal (Vector3 Offset, Vector3 Turn) Advance(float deltaTime)
    {
        for (int i = 0; i < m_active.Count; i++)
        {
            m_active[i] = (m_active[i].Impulse, m_active[i].Age + MathF.Max(deltaTime, 0f));
        }
        m_active.RemoveAll(static a => a.Age >= a.Impulse.Duration);
        foreach (var impulse in m_arrived)
        {
            m_active.Add((impulse, 0f));
        }
        m_arrived.Clear();

        var offset = Vector3.Zero;
        var turn = Vector3.Zero;
        foreach (var (impulse, age) in m_active)
        {
            var (o, t) = impulse.Evaluate(age);
            offset += o;
            turn += t;
        }
        return (offset * Gain, turn * Gain);
    }
}
