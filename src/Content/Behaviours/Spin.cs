using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Behaviours;

/// <summary>Turns its object about its local up axis at a steady rate of scaled time (rotor blades).</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 720f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Rotation.AngleAxis(DegreesPerSecond * Time.DeltaTime, Vector3.UnitY));
}
