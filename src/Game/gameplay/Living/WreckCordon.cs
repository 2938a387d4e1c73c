using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// After a takedown, rings the wreck with a police cordon: a looping toolkit spline round the crashed car, along
/// which a <see cref="SplinePlacer"/> sets out barrier cones, a little after the car has come to rest.
/// </summary>
public sealed class WreckCordon : Component
{
    public ObjectTemplate? m_coneTemplate;
    public float m_radius = 6.5f;
    public float m_density = 18f;
    public float m_delay = 1.2f;

    private SceneObject? m_cordon;

    public SceneObject? Cordon => m_cordon;

    protected override void OnEnable() => GameplayEvents.SlowdownPedestrians += OnCrash;

    protected override void OnDisable() => GameplayEvents.SlowdownPedestrians -= OnCrash;

    private void OnCrash()
    {
        if (m_cordon != null || m_coneTemplate == null)
        {
            return;
        }
        StartTask(PlaceAfterDelay());
    }

    private System.Collections.IEnumerator PlaceAfterDelay()
    {
        yield return new WaitForSeconds(m_delay);
        var wreck = WreckFinder.CrashedCar(World);
        if (wreck != null && m_cordon == null)
        {
            Place(wreck.Transform.Position);
        }
    }

    /// <summary>Sets the cordon out round <paramref name="centre"/> (on the ground).</summary>
    public void Place(Vector3 centre)
    {
        m_cordon = new SceneObject("Cordon", Transform);
        m_cordon.Transform.Position = new Vector3(centre.X, 0f, centre.Z);
        var spline = m_cordon.AddComponent<Spline>(s =>
        {
            s.m_points = CirclePoints(m_radius);
            s.m_modes = [BezierControlPointMode.Mirrored, BezierControlPointMode.Mirrored, BezierControlPointMode.Mirrored,
                BezierControlPointMode.Mirrored, BezierControlPointMode.Mirrored];
            s.m_loop = true;
            s.m_distributedEvaluation = true;
        });
        m_cordon.AddComponent<SplinePlacer>(p =>
        {
            p.m_spline = spline;
            p.m_objectToSpawn = m_coneTemplate;
            p.m_density = m_density;
        });
    }

    /// <summary>Four Bézier curves that make a near-perfect circle of <paramref name="radius"/> on the ground.</summary>
    public static List<Vector3> CirclePoints(float radius)
    {
        const float k = 0.5523f;
        var points = new List<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            float a0 = i * MathF.PI / 2f, a1 = (i + 1) * MathF.PI / 2f;
            var p0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var p3 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            var t0 = new Vector3(-MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius * k;
            var t1 = new Vector3(-MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius * k;
            if (i == 0)
            {
                points.Add(p0);
            }
            points.Add(p0 + t0);
            points.Add(p3 - t1);
            points.Add(p3);
        }
        return points;
    }
}
