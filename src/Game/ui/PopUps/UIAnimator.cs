using HVGameplay;
using Searchlight.Engine;

namespace HVCore.UI;

/// <summary>
/// Plays the named states of an interface object's animator through the <see cref="AnimatorHelper"/> beside it,
/// which runs the completion action once, in the first update after the state's animation has finished. The
/// animator of an interface object should advance on real time, so its animations run while game time is slowed.
/// </summary>
public sealed class UIAnimator : Component
{
    public AnimatorHelper? m_animatorHelper;

    protected override void Awake() => m_animatorHelper ??= GetComponent<AnimatorHelper>();

    /// <summary>
    /// Plays <paramref name="animationName"/>; <paramref name="onFinished"/> runs once when it has finished. Nothing
    /// plays, and the action never runs, when the state is unknown or this object is switched off
    /// (<see cref="CanPlay"/> tells in advance).
    /// </summary>
    public void PlayAnimation(string animationName, Action? onFinished = null, float startTime = 0f, bool checkIsPlayingFirst = false,
        float crossFade = 0f, int layer = 0) =>
        Helper?.Play(animationName, onFinished, startTime, checkIsPlayingFirst, crossFade, layer);

    /// <summary>True when the helper lists the state and the animator's first layer holds it.</summary>
    public bool HasAnimationStateWithName(string name)
    {
        var helper = Helper;
        var animator = helper?.GetAnimator();
        return helper != null && helper.HasAnimationStateWithName(name)
            && Component.IsAlive(animator) && animator!.HasState(0, Animator.StringToHash(name));
    }

    /// <summary>True when playing <paramref name="name"/> now would start it (and so, in time, finish it).</summary>
    public bool CanPlay(string name) =>
        SceneObject.ActiveInHierarchy && HasAnimationStateWithName(name) && Helper!.GetAnimator()!.Enabled;

    private AnimatorHelper? Helper => Component.IsAlive(m_animatorHelper) ? m_animatorHelper : null;
}
