using HVCore.UI;

namespace HVGameplay;

/// <summary>
/// A full-screen fade pop-up driven by its animation states: "FadeIn" covers the screen, "FadeOut" uncovers it.
/// The back button never closes it: it always ends itself when its fade is done.
/// </summary>
public sealed class PopUpFullScreenFade : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopUpFullScreenFade";
    public const string ANIM_IDLE = "Idle";
    public const string ANIM_FADEIN = "FadeIn";
    public const string ANIM_FADEOUT = "FadeOut";

    public UIAnimator? m_animator;

    private bool m_doingFade;

    public PopUpFullScreenFade()
    {
        m_analyticSchemaKey = -1;
    }

    public bool IsFading => m_doingFade;

    public override bool AllowHardBackPress() => false;

    /// <summary>Covers the screen, calls <paramref name="afterFadeInCallback"/>, uncovers it, calls <paramref name="finishedCallBack"/> and closes.</summary>
    public void DoFade(Action? afterFadeInCallback, Action? finishedCallBack)
    {
        if (m_doingFade)
        {
            return;
        }
        m_doingFade = true;
        Play(ANIM_FADEIN, () =>
        {
            afterFadeInCallback?.Invoke();
            Play(ANIM_FADEOUT, () =>
            {
                Play(ANIM_IDLE, null);
                m_doingFade = false;
                finishedCallBack?.Invoke();
                Close();
            });
        });
    }

    public void DoUpFade(Action? afterFadeInCallback) => Play(ANIM_FADEIN, afterFadeInCallback);

    public void DoDownFade(Action? afterFadeInCallback, bool close)
    {
        Play(ANIM_FADEOUT, () =>
        {
            afterFadeInCallback?.Invoke();
            if (close)
            {
                Close();
            }
            else
            {
                Searchlight.Engine.SceneObject.Destroy(SceneObject);
            }
        });
    }

    // Without an animator (or with the state missing) the step ends at once, so a fade never hangs.
    private void Play(string state, Action? onFinished)
    {
        var animator = m_animator ?? m_uiAnimator;
        if (animator != null && animator.CanPlay(state))
        {
            animator.PlayAnimation(state, onFinished);
        }
        else
        {
            onFinished?.Invoke();
        }
    }
}
