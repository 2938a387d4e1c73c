using HVCore.UI;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// The data of a row of reward buttons (collect, double, triple) with their animators, labels and callbacks. Nothing
/// drives it in this game: a user decides how each press pays and when the collect button shows.
/// </summary>
public sealed class VideoEarningsButtons : Component
{
    public enum ButtonTypePressed
    {
        COLLECT = 1,
        DOUBLE = 2,
        TRIPLE = 3,
    }

    /// <summary>One button of the row.</summary>
    [Serializable]
    public sealed class ButtonConfig
    {
        public UIAnimator? m_anim;
        public Text? m_text;
        public Button? m_button;
        public SceneObject? m_visual;

        public void PlayAnimation(string anim) => m_anim?.PlayAnimation(anim, null);

        public void SetActive(bool active) => m_visual?.SetActive(active);

        public void SetButtonText(string text)
        {
            if (m_text != null)
            {
                m_text.Value = text;
            }
        }

        public void SetButtonInteractable(bool interactable)
        {
            if (m_button != null)
            {
                m_button.Interactable = interactable;
            }
        }
    }

    public ButtonConfig m_doubleButton = new();
    public ButtonConfig m_tripleButton = new();
    public ButtonConfig m_collectButton = new();
    public long m_amount;
    public int m_rewardPressed;
    public int m_videoRewardTryingToShow;
    public Action<ButtonTypePressed, int>? m_videoSuccess;
    public Action? m_onAdFailed;
    public Action<ButtonTypePressed>? m_onButtonClicked;
    public FrameTask? m_collectButtonDelay;
}
