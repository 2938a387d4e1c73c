using Searchlight.Engine;

namespace HVGameplay;

/// <summary>Hands this object's collision callbacks to designer-bound listeners, with the collision. They run in the
/// physics step: enter when a touch begins, stay every step while it lasts (the first one included), exit when it ends.</summary>
public sealed class ExecuteOnCollision : Component
{
    public ToolkitEvent<Collision> m_onEnterEvents = new();
    public ToolkitEvent<Collision> m_onExitEvents = new();
    public ToolkitEvent<Collision> m_onStayEvents = new();

    protected override void OnCollisionEnter(Collision collision) => m_onEnterEvents.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => m_onStayEvents.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => m_onExitEvents.Invoke(collision);
}
