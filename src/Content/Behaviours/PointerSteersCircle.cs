using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Behaviours;

/// <summary>
/// While the pointer is held, glides the centre of a <see cref="CircleAround"/> on the same object towards the
/// point of the ground (y = 0) under the pointer, kept inside <see cref="Bounds"/>.
/// The centre keeps heading for the last target after the pointer is released.
/// </summary>
public sealed class PointerSteersCircle : Component
{
    /// <summary>Smallest and largest x–z of the centre.</summary>
    public (Vector2 Min, Vector2 Max) Bounds { get; set; } = (new Vector2(-12f, -10f), new Vector2(12f, 40f));

    /// <summary>How quickly the centre closes in on the pointer (per second, exponential).</summary>
    public float Sharpness { get; set; } = 5f;

    private CircleAround? m_circle;
    private Vector3? m_target;

    protected override void Awake() => m_circle = GetComponent<CircleAround>();

    protected override void Update()
    {
        if (m_circle == null)
        {
            return;
        }
        if (Pointer.Held && Camera.Main is { } camera)
        {
            var ray = camera.ScreenPointToRay(new Vector3(Pointer.Position, 0f));
            if (ray.Direction.Y < -1e-3f)
            {
                var hit = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
                var (min, max) = Bounds;
                m_target = new Vector3(Math.Clamp(hit.X, min.X, max.X), m_circle.Centre.Y, Math.Clamp(hit.Z, min.Y, max.Y));
            }
        }
        if (m_target is { } target)
        {
            float t = 1f - MathF.Exp(-Sharpness * Time.DeltaTime);
            m_circle.Centre = Vector3.Lerp(m_circle.Centre, target, t);
        }
    }
}
