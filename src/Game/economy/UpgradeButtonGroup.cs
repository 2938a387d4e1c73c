using Searchlight.Engine;

namespace HVGameplay;

/// <summary>Staggers the shakes of every upgrade button below it into a wave that runs down the list.</summary>
public sealed class UpgradeButtonGroup : Component
{
    public float m_waveButtonDelay = 0.3f;
    public float m_waveDelay = 2.5f;

    protected override void Start()
    {
        var buttons = GetComponentsInChildren<UpgradeButton>(includeInactive: true);
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].SetWaveAnimParams(i, m_waveButtonDelay, m_waveDelay);
        }
    }
}
