using System.Numerics;
using Searchlight.Engine;

/// <summary>
/// Idle motion of the start camera: it bobs 0.5 units to and fro along its own view, with a period of π seconds.
/// <para>Timing: follows scaled game time since start, so it stands still while time is frozen.</para>
/// </summary>
public sealed class StartCamera : Component
{
    /// <summary>Radians of phase per second.</summary>
    public const float SPEED = 2f;

    /// <summary>World units to either side of the start.</summary>
    public const float MAGNITUDE = 0.5f;

    private Vector3 m_startPosition;

    protected override void Start() => m_startPosition = Transform.Position;

    protected override void Update() =>
        Transform.Position = m_startPosition + Transform.Forward * (MathF.Sin(SPEED * Time.SinceStart) * MAGNITUDE);
}
