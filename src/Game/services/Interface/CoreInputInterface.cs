using Searchlight.Engine;

namespace HVCore.Interface;

/// <summary>Settings of the gated pointer: fingers tracked, and the pop-up classes that stop input while open.</summary>
public sealed class CoreInputInterface : Component
{
    public int m_maxFingerCount = 1;
    public bool m_stopInputDuringAds = true;

    /// <summary>Pop-up classes (the component type on each pop-up template's root) that stop input while open.</summary>
    public List<Type> m_popUpsToStopInput = new();
}
