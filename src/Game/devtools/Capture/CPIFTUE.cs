using HVCore.UI;
using HVGameplay;
using Searchlight.Engine;

/// <summary>The capture scene's finger hint: it fades in with a press and out with a release, and goes at the end.</summary>
public sealed class CPIFTUE : Component
{
    public const string ANIM_CPI_FTUE_IN = "CPI_FTUE_In";
    public const string ANIM_CPI_FTUE_OUT = "CPI_FTUE_Out";

    public UIAnimator? m_uiAnimator;

    protected override void Awake()
    {
        m_uiAnimator = GetComponent<UIAnimator>();
        m_uiAnimator?.PlayAnimation(ANIM_CPI_FTUE_IN);
        CPICompletedEvent.CPILevelComplete += OnComplete;
        TouchArea.Input += OnInput;
    }

    protected override void OnDestroy()
    {
        CPICompletedEvent.CPILevelComplete -= OnComplete;
        TouchArea.Input -= OnInput;
    }

    private void OnInput(TouchArea.PressType press) =>
        m_uiAnimator?.PlayAnimation(press == TouchArea.PressType.DOWN ? ANIM_CPI_FTUE_IN : ANIM_CPI_FTUE_OUT);

    private void OnComplete() => SceneObject.SetActive(false);
}
