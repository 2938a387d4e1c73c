using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Behaviours;

/// <summary>
/// Stretches its object (a unit cone, apex up) from a target on the ground up to a source, every late update,
/// after both have moved: the visible shaft of the searchlight.
/// </summary>
public sealed class BeamBetween : Component
{
    public Transform? Source { get; set; }
    public Transform? Target { get; set; }

    /// <summary>Diameter of the shaft where it meets the target.</summary>
    public float Width { get; set; } = 6f;

    protected override void LateUpdate()
    {
        if (Source == null || Target == null)
        {
            return;
        }
        var top = Source.Position;
        var bottom = Target.Position;
        var along = top - bottom;
        float length = along.Length();
        if (length < 1e-3f)
        {
            return;
        }
        var axis = along / length;
        Transform.Position = (top + bottom) / 2f;
        Transform.Up = axis;
        Transform.LocalScale = new Vector3(Width, length, Width);
    }
}
