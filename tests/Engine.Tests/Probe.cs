using Searchlight.Engine;

namespace Searchlight.Engine.Tests;

/// <summary>A component that writes each callback it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";
    public Action? OnUpdate { get; set; }

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{Label}.Update");
        OnUpdate?.Invoke();
    }

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    /// <summary>Physics steps are journaled only when asked, since their count depends on frame timing.</summary>
    public bool RecordPhysics { get; set; }

    protected internal override void OnPhysicsStep()
    {
        if (RecordPhysics)
        {
            Journal.Add($"{Label}.PhysicsStep");
        }
    }
    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
