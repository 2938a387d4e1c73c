using System.Numerics;
using HVGameplay;
using Searchlight.Content.City;
using Searchlight.Engine;

namespace Searchlight.Content.Police;

/// <summary>The patrol car's small designed motions and guidance: a reflector turning in its light bar and the line to where it is heading.</summary>
internal static class PoliceLiveliness
{
    private static readonly Material s_reflector = CityPalette.Night.Glowing("Light bar reflector", Color.FromHex("#F2F5FF"), 1.8f);
    private static readonly Material s_line = CityPalette.Night.Glass("Patrol heading line", new Color(0.45f, 0.65f, 1f, 0.45f), 0.9f);

    /// <summary>A bright slab in the middle of the bar, turning a full circle twice a second for ever.</summary>
    public static void AddTurningReflector(Transform bar)
    {
        var reflector = Kit.ModelParts.Part(bar, "Reflector", new Vector3(0f, 0.12f, 0f), new Vector3(0.16f, 0.1f, 0.05f), Mesh.Box, s_reflector);
        var pivot = new SceneObject("Reflector pivot", bar);
        pivot.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        reflector.Transform.SetParent(pivot.Transform, worldPositionStays: false);
        reflector.Transform.LocalPosition = new Vector3(0.06f, 0f, 0f);
        pivot.AddComponent<PatternMovement>(m =>
        {
            m.m_type = PatternMovement.TYPE.ROTATION;
            m.m_initial = Vector3.Zero;
            m.m_end = new Vector3(0f, 360f, 0f);
            m.m_duration = 0.5f;
            m.m_loops = -1;
            m.m_playAtStart = true;
        });
    }

    /// <summary>A faint line on the road from the car to the suspect while it closes in.</summary>
    public static void AddHeadingLine(SceneObject car)
    {
        // The spline stores world points and the line draws in world space, so the car's own motion does not move it twice.
        var line = new SceneObject("Heading line", car.Transform);
        var spline = line.AddComponent<Spline>(s =>
        {
            s.m_points = [Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero];
            s.m_modes = new BezierControlPointMode[2];
            s.m_isInWorldSpace = true;
        });
        var drawer = line.AddComponent<SplineDrawer>(d =>
        {
            d.m_spline = spline;
            d.m_accuracy = 16f;
            d.m_lineMat = s_line;
            d.m_lineCurve = new AnimationCurve(new Keyframe(0f, 7f), new Keyframe(1f, 2.5f));
        });
        line.AddComponent<PatrolHeadingLine>(h => { h.m_spline = spline; h.m_drawer = drawer; });
    }
}
