/*
 * Builds tween routines whose progress is shaped by an AnimationCurve. Each method picks a
 * TweenFamilies builder, packs the curve, clamp, time and finish settings with Options, and wraps
 * the result with Run. Bare serves tweens that only report to a callback, Value those that also
 * write to a target from TweenTargets, and the rotations have builders of their own. None of these
 * methods is an iterator itself, so builders and targets are called at once, while the returned
 * routine still has to be run, as AutoExtensions does with its task host.
 */
using System.Collections;
using System.Numerics;
using Searchlight.Engine;
using Color = Searchlight.Engine.Color;

namespace HVGameplay;

/// <summary>The curve-shaped form of every tween: the same as its typed form, eased by evaluating the curve.</summary>
public static partial class CoroutineUtils
{
    // ----- tweens shaped by an animation curve -----

    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback, AnimationCurve curve, bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Bare(startValue, endValue, duration, TweenFamilies.Lerp,
            valueChangedCallback, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// The callback is required, since without a target it is the only outlet for the values. The
    /// curve comes before the finished callback here, whereas LerpFloat takes the finished callback
    /// first and without a default, so positional arguments cannot be carried over from one to the
    /// other.
    /// </summary>
    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback,
        AnimationCurve curve, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Bare(startValue, endValue, duration, TweenFamilies.Lerp,
            valueChangedCallback, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Interpolates whole colours, alpha included, and writes to no object; the caller applies each
    /// value in the callback.
    /// </summary>
    public static IEnumerator LerpColour(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback,
        AnimationCurve curve, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Bare(startColour, endColour, duration, TweenFamilies.Lerp,
            valueChangedCallback, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Both ends are copies of one colour that differ only in alpha, so the fade can reuse
    /// LerpColour. The callback therefore receives a full Color, unlike the LerpAlpha overloads
    /// with a target, which report a float. The alpha that the given colour already has is replaced
    /// at both ends.
    /// </summary>
    public static IEnumerator LerpAlpha(Color color, float startAlpha, float endAlpha, float duration, Action<Color> valueChangedCallback,
        AnimationCurve curve, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        LerpColour(color.WithAlpha(startAlpha), color.WithAlpha(endAlpha), duration, valueChangedCallback, curve, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// The false flag selects the world position. Value receives the target as well as the
    /// callback, so the callback may be null and the transform still moves.
    /// </summary>
    public static IEnumerator MoveTo(Transform transform, Vector3 origin, Vector3 target, float duration,
        AnimationCurve curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(origin, target, duration, TweenFamilies.Lerp, TweenTargets.Position(transform, local: false),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Same builder as MoveTo with the flag turned, so origin and target must both be local
    /// positions.
    /// </summary>
    public static IEnumerator MoveToLocal(Transform transform, Vector3 origin, Vector3 target, float duration,
        AnimationCurve curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(origin, target, duration, TweenFamilies.Lerp, TweenTargets.Position(transform, local: true),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Writes the local scale; the start scale comes from the argument, not from the transform.
    /// </summary>
    public static IEnumerator ScaleTo(Transform transform, Vector3 startScale, Vector3 endScale, float duration,
        AnimationCurve curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startScale, endScale, duration, TweenFamilies.Lerp, TweenTargets.LocalScale(transform),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Works from a speed, so there is no duration to pass on. Clamping is fixed to true because
    /// the signature gives the caller no say in it.
    /// </summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed,
        AnimationCurve curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool unscaledTime = false) =>
        Run(TweenFamilies.Rotate(transform, targetRot, rotationSpeed, onValueChanged, Options(curve, clamp: true, unscaledTime, finishedCallback)));

    /// <summary>
    /// Without a start value in the signature, the builder receives the transform itself, unlike
    /// the Value tweens, which are given both ends.
    /// </summary>
    public static IEnumerator RotateTo(Transform transform, Vector3 targetRot, float duration,
        AnimationCurve curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.RotateTo(transform, targetRot, duration, local: false,
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Shares its builder with RotateTo; the flag alone decides that the target rotation is read as
    /// local.
    /// </summary>
    public static IEnumerator RotateToLocal(Transform transform, Vector3 targetRot, float duration,
        AnimationCurve curve, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.RotateTo(transform, targetRot, duration, local: true,
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// The colour tweens from here on differ only in the overload of TweenTargets.Colour that their
    /// parameter type selects; a change to one usually belongs in the others.
    /// </summary>
    public static IEnumerator LerpGraphicColour(Graphic graphic, Color startColour, Color endColour, float duration,
        AnimationCurve curve, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startColour, endColour, duration, TweenFamilies.Lerp, TweenTargets.Colour(graphic),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Named for its target, unlike the LerpAlpha overloads, so a sprite cannot be passed to the
    /// wrong colour routine unnoticed.
    /// </summary>
    public static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color startColour, Color endColour, float duration,
        AnimationCurve curve, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startColour, endColour, duration, TweenFamilies.Lerp, TweenTargets.Colour(sprite),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Animates the material handed in, without going through a renderer.
    /// </summary>
    public static IEnumerator LerpMaterialColour(Material material, Color startColour, Color endColour, float duration,
        AnimationCurve curve, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startColour, endColour, duration, TweenFamilies.Lerp, TweenTargets.Colour(material),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Hands over the renderer rather than a material, leaving the colour's destination to
    /// TweenTargets.
    /// </summary>
    public static IEnumerator LerpRendererColour(MeshRenderer renderer, Color startColour, Color endColour, float duration,
        AnimationCurve curve, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startColour, endColour, duration, TweenFamilies.Lerp, TweenTargets.Colour(renderer),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Interpolates a single float, so no colour has to be known by the caller, and the callback
    /// sees that float.
    /// </summary>
    public static IEnumerator LerpAlpha(Graphic graphic, float startAlpha, float endAlpha, float duration,
        AnimationCurve curve, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startAlpha, endAlpha, duration, TweenFamilies.Lerp, TweenTargets.Alpha(graphic),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Kept apart from the Color overload by its first parameter: a Material is a target to write
    /// to, a Color only a start value.
    /// </summary>
    public static IEnumerator LerpAlpha(Material material, float startAlpha, float endAlpha, float duration,
        AnimationCurve curve, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startAlpha, endAlpha, duration, TweenFamilies.Lerp, TweenTargets.Alpha(material),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// Start and end are used in the order given, so 1 to 0 fades out and 0 to 1 fades in.
    /// </summary>
    public static IEnumerator LerpAlpha(MeshRenderer renderer, float startAlpha, float endAlpha, float duration,
        AnimationCurve curve, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startAlpha, endAlpha, duration, TweenFamilies.Lerp, TweenTargets.Alpha(renderer),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));

    /// <summary>
    /// The alpha belongs to the group, so this form suits fading several interface elements
    /// together instead of running one tween for each.
    /// </summary>
    public static IEnumerator LerpAlpha(CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration,
        AnimationCurve curve, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(TweenFamilies.Value(startAlpha, endAlpha, duration, TweenFamilies.Lerp, TweenTargets.Alpha(canvasGroup),
            onValueChanged, Options(curve, clamp, unscaledTime, finishedCallback)));
}
