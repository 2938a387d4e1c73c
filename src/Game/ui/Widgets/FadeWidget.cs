/*
 * Fade resolves the duration and easing, switches the object on and passes the end values to
 * StartTweens, which runs one tween for the group alpha and an optional one for the image colour.
 * Completion hangs on the alpha tween alone. The canvas group is looked up in Start, which then
 * applies the configured starting action.
 */
using HVCore.Utils;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A full-screen overlay faded in and out by tweens of its group alpha and, when set, its background colour.
/// It is switched on while fading in or shown, and off after a fade-out or <see cref="Hide"/>.
/// </summary>
public sealed class FadeWidget : Component
{
    public enum FadeAction
    {
        NOTHING = 0,
        FADE_IN = 1,
        FADE_OUT = 2,
    }

    public Color m_opaqueColor = Color.Black;
    public Color m_transparentColor = Color.Clear;
    public Image? m_backgroundImage;
    public int m_fadeTimeMs = 300;
    public HVEase.Type m_fadeType = HVEase.Type.LINEAR;
    public FadeAction m_fadeActionOnStart = FadeAction.NOTHING;

    private CanvasGroup? m_canvasGroup;
    private FrameTask? m_canvasFadeTask;
    private FrameTask? m_imageColorTask;

    protected override void Start()
    {
        m_canvasGroup = GetComponent<CanvasGroup>();
        // NONE and -1 select the widget's own easing and time; with the default action, NOTHING,
        // this hides the overlay at start.
        Fade(m_fadeActionOnStart, null, HVEase.Type.NONE, -1, false);
    }

    protected override void OnDestroy()
    {
        // Destroying this component would not end tweens that run on another host, so they are
        // stopped by hand.
        m_canvasFadeTask?.Stop();
        m_imageColorTask?.Stop();
    }

    public void Fade(FadeAction fadeAction, Action? fadeCompleteCallback, HVEase.Type easeType, int timeOverrideMs, bool unscaledTime)
    {
        // Zero is a valid override and gives a duration of 0; only a negative value falls back, so
        // -1 with the default 300 ms gives 0.3 s.
        float duration = (timeOverrideMs >= 0 ? timeOverrideMs : m_fadeTimeMs) / 1000f;
        var ease = easeType == HVEase.Type.NONE ? m_fadeType : easeType;
        switch (fadeAction)
        {
            case FadeAction.FADE_IN:
                SceneObject.SetActive(true);
                StartTweens(0f, 1f, m_transparentColor, m_opaqueColor, duration, ease, unscaledTime, fadeCompleteCallback);
                break;
            case FadeAction.FADE_OUT:
                SceneObject.SetActive(true);
                // Hide runs before the callback, so a callback that starts a new fade is not
                // switched off again by this one.
                StartTweens(1f, 0f, m_opaqueColor, m_transparentColor, duration, ease, unscaledTime, () =>
                {
                    Hide();
                    fadeCompleteCallback?.Invoke();
                });
                break;
            // Hides at once; the completion callback is not called.
            case FadeAction.NOTHING:
                Hide();
                break;
        }
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        if (m_canvasGroup != null)
        {
            m_canvasGroup.Alpha = 0f;
        }
    }

    // The tweens run on the shared task host: they must outlive the switch-off of the object they fade.
    private void StartTweens(float fromAlpha, float toAlpha, Color fromColor, Color toColor, float duration, HVEase.Type ease,
        bool unscaledTime, Action? finished)
    {
        if (m_backgroundImage != null)
        {
            // Stops the colour tween of an earlier fade, so two tweens never write the same image;
            // the alpha tween below is treated likewise.
            m_imageColorTask?.Stop();
            m_imageColorTask = m_backgroundImage.AutoLerpColourTo(fromColor, toColor, duration, ease, null, null, true, unscaledTime);
        }
        m_canvasFadeTask?.Stop();
        if (m_canvasGroup == null)
        {
            // With no group to tween, the fade counts as finished within this call, so a fade-out
            // still hides the object and callers still get their callback.
            finished?.Invoke();
            return;
        }
        m_canvasFadeTask = CoroutineHelper.Instance!.Run(
            CoroutineUtils.LerpAlpha(m_canvasGroup, fromAlpha, toAlpha, duration, ease, null, finished, true, unscaledTime));
    }
}
