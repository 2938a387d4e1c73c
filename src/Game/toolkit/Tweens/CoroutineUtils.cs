/*
 * Builds iterators for simple waits and for tweens chosen by an easing type. A wait yields its
 * instruction and then calls its optional callback. A tween method packs easing, clamp, clock
 * choice and completion into TweenOptions through Options, hands the values and target to
 * TweenFamilies, and wraps the result in Run. The public tween methods are not iterators, so their
 * arguments, the TweenTargets objects included, are evaluated at the call, while the body of Run
 * waits for the host's first step.
 */
using System.Collections;
using System.Numerics;
using Searchlight.Engine;
using Color = Searchlight.Engine.Color;

namespace HVGameplay;

/// <summary>
/// Frame tasks that wait and then act, and tweens that carry a value from a start to an end over a duration.
/// Each call only creates the routine; the caller starts it on a host of its choice. Each step of a tween runs
/// once per frame, the first inside the starting call; the completion runs one frame after the last value.
/// Every tween runs its family's inner task (see <see cref="TweenFamilies"/>) and does nothing else.
/// </summary>
public static partial class CoroutineUtils
{
    // ----- waits -----

    public static IEnumerator Delay(float delayInSeconds, Action? finishedCallback = null)
    {
        // An iterator body does not run until its first step, so the delay counts from when the
        // host starts the routine, not from the call to Delay.
        yield return new WaitForSeconds(delayInSeconds);
        // Reached only if the host resumes the routine after the wait, so stopping it earlier
        // drops the callback; null is allowed for a plain wait.
        finishedCallback?.Invoke();
    }

    /// <summary>
    /// The body matches Delay except for the instruction it yields, which selects the clock. The
    /// tweens make the same choice through their unscaledTime flag.
    /// </summary>
    public static IEnumerator DelayRealtime(float delayInSeconds, Action? finishedCallback = null)
    {
        yield return new WaitForRealSeconds(delayInSeconds);
        finishedCallback?.Invoke();
    }

    public static IEnumerator WaitFrames(int frames, Action? finishedCallback = null)
    {
        // With frames = 2 the loop yields at n = 0 and n = 1, and the callback runs in the third
        // step. Zero or a negative count skips the loop, so the callback runs inside the first
        // step without waiting.
        for (int n = 0; n < frames; n++)
        {
            yield return null;
        }
        finishedCallback?.Invoke();
    }

    public static IEnumerator WaitForEndOfFrame(Action? finishedCallback = null)
    {
        // The full name is needed because inside this class a bare WaitForEndOfFrame means this
        // method, not the engine type.
        yield return Searchlight.Engine.WaitForEndOfFrame.Instance;
        finishedCallback?.Invoke();
    }

    // ----- tweens shaped by an easing type -----

    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback = null, HVEase.Type type = HVEase.Type.LINEAR, bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Bare(startValue, endValue, duration, TweenFamilies.Lerp,
            valueChangedCallback, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// No target is passed, so valueChangedCallback is the only way the value gets out, and it is
    /// required. Here type comes before finishedCallback, while LerpFloat takes them the other way
    /// round.
    /// </summary>
    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback,
        HVEase.Type type = HVEase.Type.LINEAR, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Bare(startValue, endValue, duration, TweenFamilies.Lerp,
            valueChangedCallback, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// By the value timing in TweenTiming, a duration of 1 with steps at elapsed 0.4, 0.8 and 1.2
    /// clamps the third step's time to 1, which shows the end colour; the fourth step finds 1.2
    /// &gt; 1 and completes. A clamped tween of zero duration likewise shows its end value first.
    /// </summary>
    public static IEnumerator LerpColour(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback,
        HVEase.Type type = HVEase.Type.LINEAR, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Bare(startColour, endColour, duration, TweenFamilies.Lerp,
            valueChangedCallback, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>The colour tween from <paramref name="color"/> at one alpha to the same colour at another.</summary>
    public static IEnumerator LerpAlpha(Color color, float startAlpha, float endAlpha, float duration, Action<Color> valueChangedCallback,
        HVEase.Type type = HVEase.Type.LINEAR, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        LerpColour(color.WithAlpha(startAlpha), color.WithAlpha(endAlpha), duration, valueChangedCallback, type, finishedCallback, clamp, unscaledTime);

    /// <summary>Moves in world space from <paramref name="origin"/> (not the current position) and ends exactly on the target.</summary>
    public static IEnumerator MoveTo(Transform transform, Vector3 origin, Vector3 target, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(origin, target, duration, TweenFamilies.Lerp, TweenTargets.Position(transform, local: false),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Both points are in the parent's space. With clamp on, an easing that pulls back is cut:
    /// EaseInBack(0.5) is about -0.088, which Progress limits to 0, so the transform rests at
    /// origin for that step.
    /// </summary>
    public static IEnumerator MoveToLocal(Transform transform, Vector3 origin, Vector3 target, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(origin, target, duration, TweenFamilies.Lerp, TweenTargets.Position(transform, local: true),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// The transform's present scale is not the start; startScale replaces it from the first step.
    /// A scale that should swell past endScale needs clamp: false, because EaseOutBack(0.5) is
    /// about 1.088 and would otherwise be cut to 1.
    /// </summary>
    public static IEnumerator ScaleTo(Transform transform, Vector3 startScale, Vector3 endScale, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startScale, endScale, duration, TweenFamilies.Lerp, TweenTargets.LocalScale(transform),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>Turns the world rotation towards Euler angles <paramref name="targetRot"/> at <paramref name="rotationSpeed"/> (1/seconds).</summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool unscaledTime = false) =>
        Run(TweenFamilies.Rotate(transform, targetRot, rotationSpeed, onValueChanged, Options(type, clamp: true, unscaledTime, finishedCallback)));

    /// <summary>
    /// Rotations over a duration end on &gt;= where value tweens use &gt;. With duration 1 and
    /// steps at 0.5 and 1.0, the third step completes, while a value tween would show one more
    /// value. A zero duration completes in the first step without showing progress.
    /// </summary>
    public static IEnumerator RotateTo(Transform transform, Vector3 targetRot, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.RotateTo(transform, targetRot, duration, local: false,
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    public static IEnumerator RotateToLocal(Transform transform, Vector3 targetRot, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.RotateTo(transform, targetRot, duration, local: true,
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    public static IEnumerator LerpGraphicColour(Graphic graphic, Color startColour, Color endColour, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startColour, endColour, duration, TweenFamilies.Lerp, TweenTargets.Colour(graphic),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    public static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color startColour, Color endColour, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startColour, endColour, duration, TweenFamilies.Lerp, TweenTargets.Colour(sprite),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// The colour lands on the given Material object itself, so anything else drawn with that
    /// object changes too; LerpRendererColour works on a renderer's own instance.
    /// </summary>
    public static IEnumerator LerpMaterialColour(Material material, Color startColour, Color endColour, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startColour, endColour, duration, TweenFamilies.Lerp, TweenTargets.Colour(material),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>Tweens the colour of the renderer's own material instance, taken when the task is made.</summary>
    public static IEnumerator LerpRendererColour(MeshRenderer renderer, Color startColour, Color endColour, float duration,
        HVEase.Type type, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startColour, endColour, duration, TweenFamilies.Lerp, TweenTargets.Colour(renderer),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>Tweens a graphic's alpha, keeping the colour it had when the task was made.</summary>
    public static IEnumerator LerpAlpha(Graphic graphic, float startAlpha, float endAlpha, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startAlpha, endAlpha, duration, TweenFamilies.Lerp, TweenTargets.Alpha(graphic),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>Tweens the alpha of a material's main colour, keeping the colour it had when the task was made.</summary>
    public static IEnumerator LerpAlpha(Material material, float startAlpha, float endAlpha, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startAlpha, endAlpha, duration, TweenFamilies.Lerp, TweenTargets.Alpha(material),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// onValueChanged gets the alpha as a float here, not the whole colour that LerpRendererColour
    /// reports.
    /// </summary>
    public static IEnumerator LerpAlpha(MeshRenderer renderer, float startAlpha, float endAlpha, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startAlpha, endAlpha, duration, TweenFamilies.Lerp, TweenTargets.Alpha(renderer),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// If game time stands still, the elapsed time does not grow and the fade cannot finish;
    /// unscaledTime: true makes Tween.Play read RealSinceStart instead, which suits a menu shown
    /// over a paused game.
    /// </summary>
    public static IEnumerator LerpAlpha(CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startAlpha, endAlpha, duration, TweenFamilies.Lerp, TweenTargets.Alpha(canvasGroup),
            onValueChanged, Options(type, clamp, unscaledTime, finishedCallback)));

    // ----- shared -----

    /// <summary>The public task: it runs the family's inner task, which stops with it.</summary>
    private static IEnumerator Run(IEnumerator inner)
    {
        // Yielding the inner iterator hands it to the host, which has to step nested iterators for
        // the tween to advance. Nothing follows the yield, so the outer task ends as soon as the
        // host resumes it.
        yield return inner;
    }

    /// <summary>
    /// The easing is looked up when the task is made, and a type outside the table becomes linear
    /// rather than failing.
    /// </summary>
    private static TweenOptions Options(HVEase.Type type, bool clamp, bool unscaledTime, Action? finishedCallback) =>
        new(HVEase.GetEase(type), clamp, unscaledTime, finishedCallback);

    /// <summary>
    /// A null curve is accepted and gives linear easing, since GetEase tests for it.
    /// </summary>
    private static TweenOptions Options(AnimationCurve? curve, bool clamp, bool unscaledTime, Action? finishedCallback) =>
        new(HVEase.GetEase(curve), clamp, unscaledTime, finishedCallback);
}
