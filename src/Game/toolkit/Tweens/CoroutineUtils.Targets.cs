/*
 * Binds tweens to the object they change and lets a caller shape them with an easing type or an
 * animation curve. HVEase.GetEase turns either one into an ease delegate, so the code after that
 * step does not care which was given. Graphic, sprite and canvas group forms then meet in private
 * overloads that take the delegate, while the transform, material and renderer curve forms wrap an
 * inner routine in Run. Tweens of a target's colour or alpha pass a setter lambda and, except for
 * bare materials, an IsDestroyed test. Materials and base colours are read during the call.
 */
using System.Collections;
using System.Numerics;
using Searchlight.Engine;
using Color = Searchlight.Engine.Color;

namespace HVGameplay;

/// <summary>Tweens of interface graphics, sprites and canvas groups, and the curve-shaped form of every tween.</summary>
public static partial class CoroutineUtils
{
    // ----- typed forms on interface and sprite targets -----

    public static IEnumerator LerpGraphicColour(Graphic graphic, Color startColour, Color endColour, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        LerpGraphicColour(graphic, startColour, endColour, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// GetEase returns an EaseFunction, which fits neither the Type nor the AnimationCurve
    /// parameter, so this call binds to the private overload below instead of calling itself.
    /// </summary>
    public static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color startColour, Color endColour, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        LerpSpriteColour(sprite, startColour, endColour, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>Tweens a graphic's alpha, keeping the colour it had when the task was made.</summary>
    public static IEnumerator LerpAlpha(Graphic graphic, float startAlpha, float endAlpha, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        LerpAlpha(graphic, startAlpha, endAlpha, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// The group's present alpha is not read: startAlpha is used as given, so a group standing at
    /// 0.6 and faded from 1 to 0 jumps up before it fades. Pass the present value as startAlpha to
    /// continue from it.
    /// </summary>
    public static IEnumerator LerpAlpha(CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        LerpAlpha(canvasGroup, startAlpha, endAlpha, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime);

    // ----- curve forms -----

    public static IEnumerator MoveTo(Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(MoveInner(transform, origin, target, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime, local: false));

    /// <summary>
    /// Differs from MoveTo only in local: true, so origin and target are both meant in the parent's
    /// space.
    /// </summary>
    public static IEnumerator MoveToLocal(Transform transform, Vector3 origin, Vector3 target, float duration, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(MoveInner(transform, origin, target, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime, local: true));

    /// <summary>
    /// The curve takes the place of an easing function, so it is sampled by progress, with keys
    /// spanning 0 to 1 rather than seconds. Its heights matter too: a curve that stands at 0.8 at
    /// its end yields 0.8 of the way, where the built-in easings give 1.
    /// </summary>
    public static IEnumerator ScaleTo(Transform transform, Vector3 startScale, Vector3 endScale, float duration, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(ScaleInner(transform, startScale, endScale, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// There is no duration and no clamp parameter: rotationSpeed is progress per second, so 0.5
    /// stands for about two seconds. It must be above zero for the progress to reach its end.
    /// </summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool unscaledTime = false) =>
        Run(RotateInner(transform, targetRot, rotationSpeed, HVEase.GetEase(curve), onValueChanged, finishedCallback, unscaledTime));

    public static IEnumerator RotateTo(Transform transform, Vector3 targetRot, float duration, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(RotateToInner(transform, targetRot, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime, local: false));

    public static IEnumerator RotateToLocal(Transform transform, Vector3 targetRot, float duration, AnimationCurve curve,
        Action<Vector3>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(RotateToInner(transform, targetRot, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime, local: true));

    /// <summary>
    /// finishedCallback has no default here because the required curve follows it, and C# wants
    /// optional parameters last. Pass null when no completion is needed.
    /// </summary>
    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback, AnimationCurve curve, bool clamp = true, bool unscaledTime = false) =>
        Run(LerpFloatInner(startValue, endValue, duration, valueChangedCallback, finishedCallback, HVEase.GetEase(curve), clamp, unscaledTime));

    /// <summary>
    /// The curve comes before finishedCallback, the reverse of LerpFloat, so an argument list
    /// cannot be copied from one to the other.
    /// </summary>
    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback,
        AnimationCurve curve, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(LerpVectorInner(startValue, endValue, duration, valueChangedCallback, HVEase.GetEase(curve), finishedCallback, clamp, unscaledTime));

    public static IEnumerator LerpColour(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback,
        AnimationCurve curve, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(LerpColourInner(startColour, endColour, duration, valueChangedCallback, HVEase.GetEase(curve), finishedCallback, clamp, unscaledTime));

    /// <summary>
    /// The given colour supplies only red, green and blue; its own alpha is replaced at both ends.
    /// Fading a colour of alpha 0.3 from 0 to 1 therefore starts at 0, and the callback receives
    /// whole colours, not alphas.
    /// </summary>
    public static IEnumerator LerpAlpha(Color color, float startAlpha, float endAlpha, float duration, Action<Color> valueChangedCallback,
        AnimationCurve curve, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        LerpColour(color.WithAlpha(startAlpha), color.WithAlpha(endAlpha), duration, valueChangedCallback, curve, finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpGraphicColour(Graphic graphic, Color startColour, Color endColour, float duration, AnimationCurve curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        LerpGraphicColour(graphic, startColour, endColour, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color startColour, Color endColour, float duration, AnimationCurve curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        LerpSpriteColour(sprite, startColour, endColour, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    /// <summary>
    /// The last argument is null where graphics, sprites and renderers give an IsDestroyed test, so
    /// the caller must keep the material usable, or stop the routine, for as long as the tween
    /// runs.
    /// </summary>
    public static IEnumerator LerpMaterialColour(Material material, Color startColour, Color endColour, float duration, AnimationCurve curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(ApplyColour(c => material.Color = c, startColour, endColour, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime, null));

    public static IEnumerator LerpRendererColour(MeshRenderer renderer, Color startColour, Color endColour, float duration, AnimationCurve curve,
        Action<Color>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
    {
        // Read once and captured, so each step writes to the same material. Reading
        // renderer.Material inside the lambda would instead follow a material swapped in while the
        // tween runs.
        var material = renderer.Material;
        // The setter touches the material but the test asks the renderer. The lambda is evaluated
        // when called, so it sees a destruction that happens after this line.
        return Run(ApplyColour(c => material.Color = c, startColour, endColour, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime,
            () => renderer.IsDestroyed));
    }

    public static IEnumerator LerpAlpha(Graphic graphic, float startAlpha, float endAlpha, float duration, AnimationCurve curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        LerpAlpha(graphic, startAlpha, endAlpha, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    public static IEnumerator LerpAlpha(Material material, float startAlpha, float endAlpha, float duration, AnimationCurve curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
    {
        // The base colour is taken now, not at the first step, and each step writes it back whole.
        // A change to the material's red, green or blue after this line is overwritten by the
        // tween's next value.
        var rgb = material.Color;
        return Run(ApplyAlpha(a => material.Color = rgb.WithAlpha(a), startAlpha, endAlpha, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime, null));
    }

    public static IEnumerator LerpAlpha(MeshRenderer renderer, float startAlpha, float endAlpha, float duration, AnimationCurve curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false)
    {
        var material = renderer.Material;
        var rgb = material.Color;
        return Run(ApplyAlpha(a => material.Color = rgb.WithAlpha(a), startAlpha, endAlpha, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime,
            () => renderer.IsDestroyed));
    }

    public static IEnumerator LerpAlpha(CanvasGroup canvasGroup, float startAlpha, float endAlpha, float duration, AnimationCurve curve,
        Action<float>? onValueChanged = null, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        LerpAlpha(canvasGroup, startAlpha, endAlpha, duration, HVEase.GetEase(curve), onValueChanged, finishedCallback, clamp, unscaledTime);

    // ----- shared bodies of the target forms -----

    private static IEnumerator LerpGraphicColour(Graphic graphic, Color start, Color end, float duration, HVEase.EaseFunction ease,
        Action<Color>? onValueChanged, Action? finished, bool clamp, bool unscaledTime) =>
        Run(ApplyColour(c => graphic.Color = c, start, end, duration, ease, onValueChanged, finished, clamp, unscaledTime, () => graphic.IsDestroyed));

    private static IEnumerator LerpSpriteColour(SpriteRenderer sprite, Color start, Color end, float duration, HVEase.EaseFunction ease,
        Action<Color>? onValueChanged, Action? finished, bool clamp, bool unscaledTime) =>
        Run(ApplyColour(c => sprite.Color = c, start, end, duration, ease, onValueChanged, finished, clamp, unscaledTime, () => sprite.IsDestroyed));

    private static IEnumerator LerpAlpha(Graphic graphic, float start, float end, float duration, HVEase.EaseFunction ease,
        Action<float>? onValueChanged, Action? finished, bool clamp, bool unscaledTime)
    {
        // Being in a method that is not an iterator, this read happens when the caller makes the
        // task. A colour tween on the same graphic therefore conflicts with this one, which keeps
        // restoring the red, green and blue captured here.
        var rgb = graphic.Color;
        return Run(ApplyAlpha(a => graphic.Color = rgb.WithAlpha(a), start, end, duration, ease, onValueChanged, finished, clamp, unscaledTime, () => graphic.IsDestroyed));
    }

    /// <summary>
    /// A group's alpha is a single number, so there is no colour to capture and nothing but Alpha
    /// is written; a colour tween on a graphic inside the group can run at the same time.
    /// </summary>
    private static IEnumerator LerpAlpha(CanvasGroup group, float start, float end, float duration, HVEase.EaseFunction ease,
        Action<float>? onValueChanged, Action? finished, bool clamp, bool unscaledTime) =>
        Run(ApplyAlpha(a => group.Alpha = a, start, end, duration, ease, onValueChanged, finished, clamp, unscaledTime, () => group.IsDestroyed));
}
