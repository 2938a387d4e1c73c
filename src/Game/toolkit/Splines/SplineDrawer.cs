using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Draws a <see cref="Spline"/> as a line: at start it takes the line renderer of an instance of
/// <see cref="m_lineRenderPrefab"/> made as a child, or makes a child "LineRender" with a new one, and fills it with
/// ⌊<see cref="m_accuracy"/>⌋ + 1 samples of the curve. With <see cref="m_updateInRealtime"/> the line is filled
/// again at every physics step, so it follows a spline whose points move.
/// </summary>
public sealed class SplineDrawer : Component
{
    public bool m_updateInRealtime;
    public Spline? m_spline;
    public ObjectTemplate? m_lineRenderPrefab;
    public Material? m_lineMat;
    public AnimationCurve? m_lineCurve;
    public float m_accuracy = 100f;

    private LineRenderer? m_lr;
    private Vector3[] m_samples = [];

    public LineRenderer? LineRender => m_lr;

    protected override void Start()
    {
        if (m_spline == null)
        {
            World.Log.Error($"Spline is null ({SceneObject.Path})");
            return;
        }
        SceneObject? instance = null;
        if (m_lineRenderPrefab != null)
        {
            instance = m_lineRenderPrefab.Instantiate(Transform);
            m_lr = instance.GetComponentInChildren<LineRenderer>();
            if (m_lr != null)
            {
                Fill();
            }
        }
        if (instance == null)
        {
            var child = new SceneObject("LineRender", Transform);
            m_lr = child.AddComponent<LineRenderer>();
            Fill();
            if (m_lineMat != null)
            {
                m_lr.SharedMaterial = m_lineMat;
            }
            m_lr.WidthCurve = m_lineCurve;
        }
    }

    protected override void OnPhysicsStep()
    {
        // A template without a line renderer leaves nothing to refresh.
        if (m_updateInRealtime && m_lr != null && m_spline != null)
        {
            Fill();
        }
    }

    /// <summary>Samples the curve at t = 0, 1/a, 2/a, … into the line.</summary>
    public void Fill()
    {
        if (m_lr == null || m_spline == null)
        {
            return;
        }
        int count = m_accuracy < 0f || float.IsNaN(m_accuracy) ? 0 : (int)MathF.Min(MathF.Floor(m_accuracy), 100_000f) + 1;
        if (m_samples.Length != count)
        {
            m_samples = new Vector3[count];
        }
        for (int k = 0; k < count; k++)
        {
            m_samples[k] = m_spline.GetPoint(k / m_accuracy);
        }
        m_lr.SetPositions(m_samples);
    }
}
