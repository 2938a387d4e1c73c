using Searchlight.Engine;

/// <summary>Freezes game time while its object exists (time scale 0, reasserted every frame) and restores the scale it found.</summary>
public sealed class TimeStopper : Component
{
    private float m_timeScale;

    protected override void Awake()
    {
        m_timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    protected override void Update() => Time.TimeScale = 0f;

    protected override void OnDestroy() => Time.TimeScale = m_timeScale;
}
