using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// A strip through points, facing the camera, in world space (or in the object's space when
/// <see cref="UseWorldSpace"/> is false). Width along the line follows <see cref="WidthCurve"/> over 0..1
/// times <see cref="Width"/>; colour fades from <see cref="StartColor"/> to <see cref="EndColor"/>.
/// </summary>
public sealed class LineRenderer : Component
{
    protected internal override void OnEnable() => World.Renderers.Lines.Add(this);

    protected internal override void OnDisable() => World.Renderers.Lines.Remove(this);

    private Vector3[] m_positions = [];

    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.1f;
    public AnimationCurve? WidthCurve { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Optional material; its main colour multiplies the line colours and its shader is used when set.</summary>
    public Material? SharedMaterial { get; set; }

    public int PositionCount
    {
        get => m_positions.Length;
        set => Array.Resize(ref m_positions, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => m_positions[index];

    public void SetPosition(int index, Vector3 position) => m_positions[index] = position;

    /// <summary>Copies the points in; a line refilled every frame with as many points as before keeps its array.</summary>
    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        if (m_positions.Length != positions.Count)
        {
            m_positions = new Vector3[positions.Count];
        }
        for (int i = 0; i < m_positions.Length; i++)
        {
            m_positions[i] = positions[i];
        }
    }

    public IReadOnlyList<Vector3> Positions => m_positions;

    /// <summary>The points in world space.</summary>
    public Vector3[] WorldPositions()
    {
        if (UseWorldSpace)
        {
            return (Vector3[])m_positions.Clone();
        }
        var m = Transform.LocalToWorldMatrix;
        return m_positions.Select(p => Vector3.Transform(p, m)).ToArray();
    }

    /// <summary>The width at a relative position along the line (0 start, 1 end).</summary>
    public float WidthAt(float t) => Width * (WidthCurve?.Evaluate(t) ?? 1f);
}
