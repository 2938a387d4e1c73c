using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Behaviours;

/// <summary>Bobs its object up and down around the local height it started at, on scaled game time.</summary>
public sealed class Bob : Component
{
    public float Amplitude { get; set; } = 0.4f;
    public float Period { get; set; } = 2.5f;

    private Vector3 m_rest;
    private float m_phase;

    protected override void Start() => m_rest = Transform.LocalPosition;

    protected override void Update()
    {
        m_phase += Time.DeltaTime * MathF.Tau / Period;
        Transform.LocalPosition = m_rest + new Vector3(0f, MathF.Sin(m_phase) * Amplitude, 0f);
    }
}
