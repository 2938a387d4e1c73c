using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Behaviours;

/// <summary>
/// Moves its object along a slow Lissajous loop around a centre in the x–z plane, on scaled game time, so a
/// paused or slowed clock slows it too.
/// </summary>
public sealed class CircleAround : Component
{
    public Vector3 Centre { get; set; }
    public Vector2 Radius { get; set; } = new(4f, 6f);

    /// <summary>Seconds for one loop in x; z runs at two thirds of that rate, which draws a figure of eight-ish path.</summary>
    public float Period { get; set; } = 9f;

    private float m_phase;

    protected override void Update()
    {
        m_phase += Time.DeltaTime * MathF.Tau / Period;
        Transform.Position = Centre + new Vector3(MathF.Sin(m_phase) * Radius.X, 0f, MathF.Sin(m_phase * 0.66f + 0.8f) * Radius.Y);
    }
}
