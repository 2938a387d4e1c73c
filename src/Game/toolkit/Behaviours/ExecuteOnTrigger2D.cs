using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Hands the entry of another collider into this object's trigger to designer-bound listeners, in the physics step
/// the overlap begins. The engine simulates one physics world, so flat (2D) play uses its colliders kept thin in z;
/// this component hears their trigger entries only, not stays or exits.
/// </summary>
public sealed class ExecuteOnTrigger2D : Component
{
    public ToolkitEvent<Collider> m_events = new();

    protected override void OnTriggerEnter(Collider other) => m_events.Invoke(other);
}
