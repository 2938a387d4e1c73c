using Searchlight.Engine;

/// <summary>Shows the capture scene's level-complete overlay when the scripted sequence ends.</summary>
public sealed class CPICanvas : Component
{
    public SceneObject? m_levelCompleteScreen;

    protected override void Awake()
    {
        m_levelCompleteScreen?.SetActive(false);
        CPICompletedEvent.CPILevelComplete += OnComplete;
    }

    protected override void OnDestroy() => CPICompletedEvent.CPILevelComplete -= OnComplete;

    private void OnComplete() => m_levelCompleteScreen?.SetActive(true);
}
