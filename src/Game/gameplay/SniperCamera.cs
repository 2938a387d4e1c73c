using Searchlight.Engine;

/// <summary>The sniper view: aims by drag and fires on release.</summary>
public sealed class SniperCamera : Component
{
    private bool m_inputEnabled;

    /// <summary>Aiming and firing take input.</summary>
    public bool InputEnabled => m_inputEnabled;

    public void Activate() => m_inputEnabled = true;

    public void Deactivate() => m_inputEnabled = false;
}
