using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// While a patrol car closes in on the suspect, a faint line on the road from the car to where it is heading; the
/// line goes once the car is close, stopped or has no target. The curve is a toolkit spline bowed along the car's
/// heading, drawn by a <see cref="SplineDrawer"/> refilled every frame the line shows.
/// </summary>
public sealed class PatrolHeadingLine : Component
{
    public PoliceCar? m_car;
    public Spline? m_spline;
    public SplineDrawer? m_drawer;
    public float m_hideWithin = 9f;

    protected override void Start() => m_car ??= GetComponentInParent<PoliceCar>();

    protected override void LateUpdate()
    {
        var car = m_car;
        var target = car?.TargetCar;
        bool show = car != null && !car.IsStopped && Component.IsAlive(target) && m_spline != null;
        Vector3 from = default, to = default;
        if (show)
        {
            from = car!.Transform.Position;
            to = target!.Transform.Position;
            show = Vector3.DistanceSquared(from, to) > m_hideWithin * m_hideWithin;
        }
        var line = m_drawer?.LineRender;
        if (line != null)
        {
            line.Enabled = show;
        }
        if (!show)
        {
            return;
        }
        // The spline stores world points.
        var lift = new Vector3(0f, 0.25f, 0f);
        var heading = car!.Transform.Forward * Vector3.Distance(from, to) * 0.35f;
        var points = m_spline!.m_points;
        if (points.Count != 4)
        {
            points.Clear();
            points.AddRange([Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero]);
        }
        points[0] = from + lift;
        points[1] = from + heading + lift;
        points[2] = Vector3.Lerp(from, to, 0.7f) + lift;
        points[3] = to + lift;
        // Refilled here, after the cars have moved, so the line never shows where they were a frame ago.
        m_drawer!.Fill();
    }
}
