namespace Searchlight.Engine;

/// <summary>Delivers finished web requests in its update; <see cref="WebRequests"/> puts one on a persistent object when first used.</summary>
public sealed class WebRequestPump : Component
{
    protected internal override void Update() => WebRequests.For(World).DeliverCompleted();
}
