/*
 * Starts tweens as extension calls on the object to animate: each method builds a routine with the
 * matching CoroutineUtils method and passes it to Run, which starts it on the shared
 * CoroutineHelper. Arguments go through unchanged, so easing, clamping and callbacks are handled
 * by the routine. Nothing here records the tasks, so a new tween does not end an earlier one on
 * the same target, and a caller that needs a handle must keep the returned FrameTask. AutoLerpTo
 * is the exception in shape: it has no target object and reports only through its callback.
 */
using System.Numerics;
using HVCore.Utils;
using Searchlight.Engine;
using Color = Searchlight.Engine.Color;

namespace HVGameplay;

/// <summary>One-call tweens started on the shared task host, which outlives scenes; each returns the running task.</summary>
public static class AutoExtensions
{
    /// <summary>
    /// Reads the host on each call. The null-forgiving operator only silences the compiler and
    /// checks nothing at run time, so the CoroutineHelper instance has to exist before a tween is
    /// started.
    /// </summary>
    private static FrameTask Run(System.Collections.IEnumerator routine) => CoroutineHelper.Instance!.Run(routine);

    /// <summary>
    /// The path starts at the origin given, not at a position read here; pass the transform's
    /// current position to continue from where it stands. Optional arguments can be skipped by
    /// name, as in AutoMoveTo(a, b, 1f, unscaledTime: true), which keeps linear easing and no
    /// callbacks.
    /// </summary>
    public static FrameTask AutoMoveTo(this Transform transform, Vector3 origin, Vector3 target, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.MoveTo(transform, origin, target, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The curve stands where the other overload has its ease type but has no default, so a call
    /// that gives neither binds to the ease type overload and runs linearly.
    /// </summary>
    public static FrameTask AutoMoveTo(this Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.MoveTo(transform, origin, target, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Origin and target are local positions here. Mixing in a world position gives a wrong path as
    /// soon as the parent is moved, turned or scaled.
    /// </summary>
    public static FrameTask AutoMoveToLocal(this Transform transform, Vector3 origin, Vector3 target, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.MoveToLocal(transform, origin, target, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Local counterpart of the curve-shaped move; the choice of space lies in the routine called,
    /// not in an argument, so switching space means switching method.
    /// </summary>
    public static FrameTask AutoMoveToLocal(this Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.MoveToLocal(transform, origin, target, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Both scales are local ones and both must be given; the scale the transform has at the time
    /// of the call is not read here.
    /// </summary>
    public static FrameTask AutoScaleTo(this Transform transform, Vector3 startScale, Vector3 endScale, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.ScaleTo(transform, startScale, endScale, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The finished callback comes after the value callback, so a caller that wants only the former
    /// passes null first or names the argument.
    /// </summary>
    public static FrameTask AutoScaleTo(this Transform transform, Vector3 startScale, Vector3 endScale, float duration, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.ScaleTo(transform, startScale, endScale, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Takes a speed where the other tweens take a duration, so the running time is not stated by
    /// the caller. It also offers no clamp argument.
    /// </summary>
    public static FrameTask AutoRotate(this Transform transform, Vector3 targetRot, float rotationSpeed, HVEase.Type type = HVEase.Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false) =>
        Run(CoroutineUtils.Rotate(transform, targetRot, rotationSpeed, type, onValueChanged, finishedCallback, unscaledTime));

    /// <summary>
    /// The curve-shaped routine behind this overload fixes clamping to true, which is why no such
    /// choice appears in the signature.
    /// </summary>
    public static FrameTask AutoRotate(this Transform transform, Vector3 targetRot, float rotationSpeed, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false) =>
        Run(CoroutineUtils.Rotate(transform, targetRot, rotationSpeed, curve, onValueChanged, finishedCallback, unscaledTime));

    /// <summary>
    /// Use this rather than AutoRotate when the turn must fit a set time, for example alongside a
    /// move of the same duration. No start rotation can be passed, unlike the moves and scales,
    /// which need both ends.
    /// </summary>
    public static FrameTask AutoRotateTo(this Transform transform, Vector3 targetRot, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.RotateTo(transform, targetRot, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The value callback receives a Vector3, as the position and scale tweens do, although the
    /// thing animated is a rotation.
    /// </summary>
    public static FrameTask AutoRotateTo(this Transform transform, Vector3 targetRot, float duration, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.RotateTo(transform, targetRot, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The target is a local rotation, so the parent's own rotation comes on top of it.
    /// </summary>
    public static FrameTask AutoRotateToLocal(this Transform transform, Vector3 targetRot, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.RotateToLocal(transform, targetRot, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Differs from the world form only in the routine chosen; the argument lists are identical, so
    /// the compiler cannot catch a mix-up of the two.
    /// </summary>
    public static FrameTask AutoRotateToLocal(this Transform transform, Vector3 targetRot, float duration, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.RotateToLocal(transform, targetRot, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The colour overloads are told apart by the static type of the receiver. Both colours are
    /// whole values including alpha, so a fade of the alpha alone is better left to
    /// AutoLerpAlphaTo.
    /// </summary>
    public static FrameTask AutoLerpColourTo(this Graphic graphic, Color start, Color end, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpGraphicColour(graphic, start, end, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The start colour is given by the caller, so one that differs from the graphic's present
    /// colour shows as a jump.
    /// </summary>
    public static FrameTask AutoLerpColourTo(this Graphic graphic, Color start, Color end, float duration, AnimationCurve curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpGraphicColour(graphic, start, end, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Sprites have no alpha-only overload in this class; to fade one, pass two colours that differ
    /// only in alpha.
    /// </summary>
    public static FrameTask AutoLerpColourTo(this SpriteRenderer sprite, Color start, Color end, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpSpriteColour(sprite, start, end, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Calls the sprite routine, which has its own name; the colour routines are named by target,
    /// while the alpha routines are all overloads of LerpAlpha.
    /// </summary>
    public static FrameTask AutoLerpColourTo(this SpriteRenderer sprite, Color start, Color end, float duration, AnimationCurve curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpSpriteColour(sprite, start, end, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The target is the Material object passed in, not a renderer that uses it.
    /// </summary>
    public static FrameTask AutoLerpColourTo(this Material material, Color start, Color end, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpMaterialColour(material, start, end, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The value callback receives the colour as a Color, which lets a caller copy the same tint to
    /// other objects.
    /// </summary>
    public static FrameTask AutoLerpColourTo(this Material material, Color start, Color end, float duration, AnimationCurve curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpMaterialColour(material, start, end, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Here the ease type has no default, unlike in the other ease type overloads, so a call on a
    /// MeshRenderer must name an ease type or a curve even for a linear tween.
    /// </summary>
    public static FrameTask AutoLerpColourTo(this MeshRenderer renderer, Color start, Color end, float duration, HVEase.Type type,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpRendererColour(renderer, start, end, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Takes the renderer itself, so the caller need not fetch a material first.
    /// </summary>
    public static FrameTask AutoLerpColourTo(this MeshRenderer renderer, Color start, Color end, float duration, AnimationCurve curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpRendererColour(renderer, start, end, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The ends are plain alpha numbers and the value callback receives a float, not a Color as in
    /// the colour tweens.
    /// </summary>
    public static FrameTask AutoLerpAlphaTo(this Graphic graphic, float start, float end, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpAlpha(graphic, start, end, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// LerpAlpha is resolved by the type of its first argument, so the right routine depends on the
    /// parameter type declared here.
    /// </summary>
    public static FrameTask AutoLerpAlphaTo(this Graphic graphic, float start, float end, float duration, AnimationCurve curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpAlpha(graphic, start, end, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// No colour needs to be supplied, since only the two alpha values reach the routine.
    /// </summary>
    public static FrameTask AutoLerpAlphaTo(this Material material, float start, float end, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpAlpha(material, start, end, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// To fade out, pass the higher alpha as start, for example 1 then 0; the two ends are not
    /// sorted here.
    /// </summary>
    public static FrameTask AutoLerpAlphaTo(this Material material, float start, float end, float duration, AnimationCurve curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpAlpha(material, start, end, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Unlike the colour tween for a MeshRenderer, this one can be called without an ease type and
    /// then runs linearly.
    /// </summary>
    public static FrameTask AutoLerpAlphaTo(this MeshRenderer renderer, float start, float end, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpAlpha(renderer, start, end, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// Passes the renderer on as it is; the choice of what the alpha is written to belongs to the
    /// routine.
    /// </summary>
    public static FrameTask AutoLerpAlphaTo(this MeshRenderer renderer, float start, float end, float duration, AnimationCurve curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpAlpha(renderer, start, end, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// A CanvasGroup has only alpha tweens in this class, with no colour counterpart.
    /// </summary>
    public static FrameTask AutoLerpAlphaTo(this CanvasGroup group, float start, float end, float duration, HVEase.Type type = HVEase.Type.LINEAR,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpAlpha(group, start, end, duration, type, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// A null curve written as a bare literal still selects this overload, because the ease type is
    /// an enum and cannot be null.
    /// </summary>
    public static FrameTask AutoLerpAlphaTo(this CanvasGroup group, float start, float end, float duration, AnimationCurve curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(CoroutineUtils.LerpAlpha(group, start, end, duration, curve, onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>The float tween in scaled time, started on the shared host.</summary>
    public static FrameTask AutoLerpTo(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback = null, HVEase.Type type = HVEase.Type.LINEAR, bool clamp = true) =>
        Run(CoroutineUtils.LerpFloat(startValue, endValue, duration, valueChangedCallback, finishedCallback, type, clamp, unscaledTime: false));
}
