using HVCore.UI;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Ui;

/// <summary>
/// Animation states of the interface, as clips on real-time animators: pop-up intros and outros, the switches'
/// on, off and slides, the suspect panel's slide. Curves are keyed in normalised clip time.
/// </summary>
internal static class UiMotion
{
    public const float SwitchTravel = 50f;
    public const float PanelSlide = 760f;

    /// <summary>
    /// Gives <paramref name="obj"/> an animator on real time with these states (the first is the default, entered
    /// when the object first animates), an animation helper that may play every one of them, and a UI animator.
    /// </summary>
    public static UIAnimator AddUIAnimator(SceneObject obj, params AnimationClip?[] states)
    {
        var helper = AddHelper(obj, states);
        return obj.AddComponent<UIAnimator>(u => u.m_animatorHelper = helper);
    }

    /// <summary>An animator on real time with these states and the helper that plays them.</summary>
    public static AnimatorHelper AddHelper(SceneObject obj, params AnimationClip?[] states)
    {
        var animator = obj.AddComponent<Animator>(a => a.UpdateMode = AnimatorUpdateMode.Unscaled);
        var controller = new AnimatorController(obj.Name);
        controller.AddLayer("Base");
        foreach (var clip in states)
        {
            controller.Layers[0].AddState(clip!.Name, clip.Length > 0f || clip.Tracks.Count > 0 ? clip : null);
        }
        animator.Controller = controller;
        var helper = obj.AddComponent<AnimatorHelper>(h => h.m_animator = animator);
        helper.SetStates(states.Select(s => s!.Name));
        return helper;
    }

    /// <summary>A state that animates nothing: the resting default of objects whose states are all played on demand.</summary>
    public static AnimationClip Idle() => new("Idle", 0f);

    /// <summary>The pop-up's intro: the backdrop fades in and the card pops up from 0.85 with a little overshoot.</summary>
    public static AnimationClip PopUpIntro()
    {
        var clip = new AnimationClip(PopUpBase.ANIM_INTRO, 0.32f);
        clip.AnimateFloat("", UiAnimatedProperties.ALPHA, AnimationCurve.Linear(0f, 0f, 0.6f, 1f));
        var scale = new AnimationCurve(new Keyframe(0f, 0.85f), new Keyframe(0.65f, 1.04f), new Keyframe(1f, 1f));
        clip.AnimateTransform("Card", TransformProperty.LocalScale, scale, scale, AnimationCurve.Constant(0f, 1f, 1f));
        return clip;
    }

    /// <summary>The pop-up's outro: the card shrinks a little as everything fades out.</summary>
    public static AnimationClip PopUpOutro()
    {
        var clip = new AnimationClip(PopUpBase.ANIM_OUTRO, 0.2f);
        clip.AnimateFloat("", UiAnimatedProperties.ALPHA, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var scale = AnimationCurve.Linear(0f, 1f, 1f, 0.9f);
        clip.AnimateTransform("Card", TransformProperty.LocalScale, scale, scale, AnimationCurve.Constant(0f, 1f, 1f));
        return clip;
    }

    /// <summary>A switch held on or off: the knob at one end, the track in the accent or the off colour.</summary>
    public static AnimationClip SwitchHold(string name, bool on) => SwitchMove(name, on, on, 0f);

    /// <summary>A switch sliding from one end to the other over 0.18 s, its colour following.</summary>
    public static AnimationClip SwitchSlide(string name, bool toOn) => SwitchMove(name, !toOn, toOn, 0.18f);

    private static AnimationClip SwitchMove(string name, bool fromOn, bool toOn, float seconds)
    {
        var clip = new AnimationClip(name, seconds);
        float x0 = fromOn ? SwitchTravel : -SwitchTravel;
        float x1 = toOn ? SwitchTravel : -SwitchTravel;
        clip.AnimateTransform("Knob", TransformProperty.LocalPosition, AnimationCurve.EaseInOut(0f, x0, 1f, x1));
        var c0 = fromOn ? UiKit.Accent : UiKit.SwitchOff;
        var c1 = toOn ? UiKit.Accent : UiKit.SwitchOff;
        clip.AnimateColor("", UiAnimatedProperties.COLOR, Ease(c0.R, c1.R), Ease(c0.G, c1.G), Ease(c0.B, c1.B), Ease(c0.A, c1.A));
        return clip;
    }

    /// <summary>The suspect card slides down from above the screen while it fades in.</summary>
    public static AnimationClip PanelOpen()
    {
        var clip = new AnimationClip(SuspectInfoPanel.ANIM_INFOPANEL_OPEN, 0.38f);
        clip.AnimateTransform("Card", TransformProperty.LocalPosition, y: new AnimationCurve(
            new Keyframe(0f, PanelSlide), new Keyframe(0.75f, -18f), new Keyframe(1f, 0f)));
        clip.AnimateFloat("", UiAnimatedProperties.ALPHA, AnimationCurve.Linear(0f, 0.2f, 0.5f, 1f));
        return clip;
    }

    /// <summary>The suspect card slides back up and fades out.</summary>
    public static AnimationClip PanelClose()
    {
        var clip = new AnimationClip(SuspectInfoPanel.ANIM_INFOPANEL_CLOSE, 0.3f);
        clip.AnimateTransform("Card", TransformProperty.LocalPosition, y: AnimationCurve.EaseInOut(0f, 0f, 1f, PanelSlide));
        clip.AnimateFloat("", UiAnimatedProperties.ALPHA, AnimationCurve.Linear(0.4f, 1f, 1f, 0f));
        return clip;
    }

    /// <summary>Makes <paramref name="obj"/>'s canvas-group alpha and graphic colour animatable.</summary>
    public static void Animatable(SceneObject obj, bool withGroup = true)
    {
        if (withGroup && obj.GetComponent<CanvasGroup>() == null)
        {
            obj.AddComponent<CanvasGroup>();
        }
        obj.AddComponent<UiAnimatedProperties>();
    }

    private static AnimationCurve Ease(float from, float to) => AnimationCurve.EaseInOut(0f, from, 1f, to);
}
