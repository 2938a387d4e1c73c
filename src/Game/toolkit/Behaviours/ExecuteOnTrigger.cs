using Searchlight.Engine;

namespace HVGameplay;

/// <summary>Hands this object's trigger callbacks to designer-bound listeners, with the other collider. They run in
/// the physics step: enter when an overlap begins, stay every step while it lasts (the first one included), exit when
/// it ends.</summary>
public sealed class ExecuteOnTrigger : Component
{
    public ToolkitEvent<Collider> m_onEnterEvents = new();
    public ToolkitEvent<Collider> m_onExitEvents = new();
    public ToolkitEvent<Collider> m_onStayEvents = new();

    protected override void OnTriggerEnter(Collider other) => m_onEnterEvents.Invoke(other);

    protected override void OnTriggerStay(Collider other) => m_onStayEvents.Invoke(other);

    protected override void OnTriggerExit(Collider other) => m_onExitEvents.Invoke(other);
}
