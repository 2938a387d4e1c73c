using HVGameplay;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>The hangar's picture of the helicopter from above: body and stripe in the livery, the light below in the tint.</summary>
public sealed class HangarPreview : Component
{
    public List<Image> m_paint = new();
    public List<Image> m_stripe = new();
    public Image? m_light;
    public Image? m_lightRim;

    public void Refresh(Hangar hangar)
    {
        var livery = hangar.EquippedLivery;
        foreach (var image in m_paint)
        {
            image.Color = livery.Primary;
        }
        foreach (var image in m_stripe)
        {
            image.Color = livery.Secondary;
        }
        if (m_light != null)
        {
            m_light.Color = hangar.LightTint with { A = m_light.Color.A };
        }
        if (m_lightRim != null)
        {
            m_lightRim.Color = hangar.RimTint with { A = m_lightRim.Color.A };
        }
    }
}
