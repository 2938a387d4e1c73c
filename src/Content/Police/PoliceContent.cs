using Searchlight.Engine;

namespace Searchlight.Content.Police;

/// <summary>Registers the patrol car and the sniper overlay with the resource store.</summary>
public static class PoliceContent
{
    public static void Register(ResourceStore resources)
    {
        PoliceCarTemplate.Register(resources);
        SniperOverlayTemplate.Register(resources);
    }
}
