using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Behaviours;

/// <summary>
/// Drives its object along its forward at a steady speed and wraps it back to the start of a stretch of road
/// once it has driven past the end, so traffic keeps flowing through the view.
/// </summary>
public sealed class DriveStraight : Component
{
    public float Speed { get; set; } = 6f;

    /// <summary>Length of the stretch of road, measured along the car's forward from where it wraps to.</summary>
    public float Length { get; set; } = 80f;

    private Vector3 m_wrapStart;
    private float m_travelled;

    /// <summary>Distance along the stretch at which the car starts.</summary>
    public float StartOffset { get; set; }

    protected override void Start()
    {
        m_wrapStart = Transform.Position - Transform.Forward * StartOffset;
        m_travelled = StartOffset;
    }

    protected override void Update()
    {
        m_travelled = (m_travelled + Speed * Time.DeltaTime) % Length;
        Transform.Position = m_wrapStart + Transform.Forward * m_travelled;
    }
}
