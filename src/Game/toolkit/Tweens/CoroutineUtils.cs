using System.Collections;
using System.Numerics;
using Searchlight.Engine;
using Color = Searchlight.Engine.Color;

namespace HVGameplay;

/// <summary>
/// Frame tasks that wait and then act, and tweens that carry a value from a start to an end over a duration.
/// Each call only creates the routine; the caller starts it on a host of its choice. Each step of a tween runs
/// once per frame, the first inside the starting call; the completion runs one frame after the last value.
/// </summary>
public static partial class CoroutineUtils
{
    // ----- waits -----

    public static IEnumerator Delay(float delayInSeconds, Action? finishedCallback = null)
    {
        yield return new WaitForSeconds(delayInSeconds);
        finishedCallback?.Invoke();
    }

    public static IEnumerator DelayRealtime(float delayInSeconds, Action? finishedCallback = null)
    {
        yield return new WaitForRealSeconds(delayInSeconds);
        finishedCallback?.Invoke();
    }

    public static IEnumerator WaitFrames(int frames, Action? finishedCallback = null)
    {
        for (int n = 0; n < frames; n++)
        {
            yield return null;
        }
        finishedCallback?.Invoke();
    }

    public static IEnumerator WaitForEndOfFrame(Action? finishedCallback = null)
    {
        yield return Searchlight.Engine.WaitForEndOfFrame.Instance;
        finishedCallback?.Invoke();
    }

    // ----- the shared inner tasks -----

    private static float FrameDelta(bool unscaledTime) => unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    /// <summary>Progress e of a value tween at <paramref name="elapsed"/>: eased, and limited to 0..1 with clamp.</summary>
    private static float Progress(float elapsed, float duration, HVEase.EaseFunction ease, bool clamp)
    {
        float t = elapsed / duration;
        if (clamp)
        {
            t = float.IsNaN(t) ? 1f : Math.Clamp(t, 0f, 1f);
        }
        float e = ease(t);
        return clamp ? Math.Clamp(e, 0f, 1f) : e;
    }

    /// <summary>The value-tween loop: <paramref name="deliver"/> gets e each frame; <paramref name="finish"/> runs before the completion.</summary>
    private static IEnumerator ValueTween(float duration, HVEase.EaseFunction ease, bool clamp, bool unscaledTime,
        Action<float> deliver, Action? finish, Action? finishedCallback, Func<bool>? targetGone = null)
    {
        float elapsed = 0f;
        while (true)
        {
            if (targetGone != null && targetGone())
            {
                throw new InvalidOperationException("The tween's target was destroyed.");
            }
            if (elapsed > duration)
            {
                finish?.Invoke();
                finishedCallback?.Invoke();
                yield break;
            }
            elapsed += FrameDelta(unscaledTime);
            deliver(Progress(elapsed, duration, ease, clamp));
            yield return null;
        }
    }

    private static IEnumerator Run(IEnumerator inner)
    {
        yield return inner;
    }

    private static Func<bool> Gone(Transform t) => () => t.SceneObject.IsDestroyed;

    // ----- value tweens -----

    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action? finishedCallback = null, HVEase.Type type = HVEase.Type.LINEAR, bool clamp = true, bool unscaledTime = false) =>
        Run(LerpFloatInner(startValue, endValue, duration, valueChangedCallback, finishedCallback, HVEase.GetEase(type), clamp, unscaledTime));

    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback,
        HVEase.Type type = HVEase.Type.LINEAR, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(LerpVectorInner(startValue, endValue, duration, valueChangedCallback, HVEase.GetEase(type), finishedCallback, clamp, unscaledTime));

    public static IEnumerator LerpColour(Color startColour, Color endColour, float duration, Action<Color> valueChangedCallback,
        HVEase.Type type = HVEase.Type.LINEAR, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        Run(LerpColourInner(startColour, endColour, duration, valueChangedCallback, HVEase.GetEase(type), finishedCallback, clamp, unscaledTime));

    /// <summary>The colour tween from <paramref name="color"/> at one alpha to the same colour at another.</summary>
    public static IEnumerator LerpAlpha(Color color, float startAlpha, float endAlpha, float duration, Action<Color> valueChangedCallback,
        HVEase.Type type = HVEase.Type.LINEAR, Action? finishedCallback = null, bool clamp = true, bool unscaledTime = false) =>
        LerpColour(color.WithAlpha(startAlpha), color.WithAlpha(endAlpha), duration, valueChangedCallback, type, finishedCallback, clamp, unscaledTime);

    internal static IEnumerator LerpFloatInner(float start, float end, float duration, Action<float> cb, Action? finished,
        HVEase.EaseFunction ease, bool clamp, bool unscaledTime)
    {
        return cb == null
            ? MissingCallback()
            : ValueTween(duration, ease, clamp, unscaledTime, e => cb(start + (end - start) * e), null, finished);
    }

    internal static IEnumerator LerpVectorInner(Vector3 start, Vector3 end, float duration, Action<Vector3> cb,
        HVEase.EaseFunction ease, Action? finished, bool clamp, bool unscaledTime)
    {
        return cb == null
            ? MissingCallback()
            : ValueTween(duration, ease, clamp, unscaledTime, e => cb(start + (end - start) * e), null, finished);
    }

    internal static IEnumerator LerpColourInner(Color start, Color end, float duration, Action<Color> cb,
        HVEase.EaseFunction ease, Action? finished, bool clamp, bool unscaledTime)
    {
        return cb == null
            ? MissingCallback()
            : ValueTween(duration, ease, clamp, unscaledTime, e => cb(Color.LerpUnclamped(start, end, e)), null, finished);
    }

    /// <summary>A task that fails at its first step: a bare tween without its value callback has nothing to do.</summary>
    private static IEnumerator MissingCallback()
    {
        throw new ArgumentNullException("valueChangedCallback", "A value tween needs its value callback.");
#pragma warning disable CS0162
        yield break;
#pragma warning restore CS0162
    }

    // ----- transform tweens -----

    /// <summary>Moves in world space from <paramref name="origin"/> (not the current position) and ends exactly on the target.</summary>
    public static IEnumerator MoveTo(Transform transform, Vector3 origin, Vector3 target, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(MoveInner(transform, origin, target, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime, local: false));

    public static IEnumerator MoveToLocal(Transform transform, Vector3 origin, Vector3 target, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(MoveInner(transform, origin, target, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime, local: true));

    public static IEnumerator ScaleTo(Transform transform, Vector3 startScale, Vector3 endScale, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(ScaleInner(transform, startScale, endScale, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime));

    /// <summary>Turns the world rotation towards Euler angles <paramref name="targetRot"/> at <paramref name="rotationSpeed"/> (1/seconds).</summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool unscaledTime = false) =>
        Run(RotateInner(transform, targetRot, rotationSpeed, HVEase.GetEase(type), onValueChanged, finishedCallback, unscaledTime));

    public static IEnumerator RotateTo(Transform transform, Vector3 targetRot, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(RotateToInner(transform, targetRot, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime, local: false));

    public static IEnumerator RotateToLocal(Transform transform, Vector3 targetRot, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Vector3>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(RotateToInner(transform, targetRot, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime, local: true));

    internal static IEnumerator MoveInner(Transform transform, Vector3 origin, Vector3 target, float duration, HVEase.EaseFunction ease,
        Action<Vector3>? onValueChanged, Action? finished, bool clamp, bool unscaledTime, bool local)
    {
        void Set(Vector3 p)
        {
            if (local)
            {
                transform.LocalPosition = p;
            }
            else
            {
                transform.Position = p;
            }
        }
        return ValueTween(duration, ease, clamp, unscaledTime, e =>
        {
            var p = origin + (target - origin) * e;
            Set(p);
            onValueChanged?.Invoke(p);
        }, () => Set(target), finished, Gone(transform));
    }

    internal static IEnumerator ScaleInner(Transform transform, Vector3 start, Vector3 end, float duration, HVEase.EaseFunction ease,
        Action<Vector3>? onValueChanged, Action? finished, bool clamp, bool unscaledTime) =>
        ValueTween(duration, ease, clamp, unscaledTime, e =>
        {
            var s = start + (end - start) * e;
            transform.LocalScale = s;
            onValueChanged?.Invoke(s);
        }, () => transform.LocalScale = end, finished, Gone(transform));

    internal static IEnumerator RotateToInner(Transform transform, Vector3 targetRot, float duration, HVEase.EaseFunction ease,
        Action<Vector3>? onValueChanged, Action? finished, bool clamp, bool unscaledTime, bool local)
    {
        var start = local ? transform.LocalRotation : transform.Rotation;
        var end = Rotation.Euler(targetRot);
        float elapsed = 0f;
        while (true)
        {
            if (transform.SceneObject.IsDestroyed)
            {
                throw new InvalidOperationException("The tween's target was destroyed.");
            }
            if (elapsed >= duration)
            {
                SetRotation(transform, end, local);
                finished?.Invoke();
                yield break;
            }
            elapsed += FrameDelta(unscaledTime);
            float e = ease(elapsed / duration);
            if (clamp)
            {
                e = Math.Clamp(e, 0f, 1f);
            }
            var q = Nlerp(start, end, e);
            SetRotation(transform, q, local);
            onValueChanged?.Invoke(Rotation.ToEuler(q));
            yield return null;
        }
    }

    internal static IEnumerator RotateInner(Transform transform, Vector3 targetRot, float rotationSpeed, HVEase.EaseFunction ease,
        Action<Vector3>? onValueChanged, Action? finished, bool unscaledTime)
    {
        var start = transform.Rotation;
        var end = Rotation.Euler(targetRot);
        float p = 0f;
        while (true)
        {
            if (transform.SceneObject.IsDestroyed)
            {
                throw new InvalidOperationException("The tween's target was destroyed.");
            }
            var q = Quaternion.Slerp(start, end, Math.Clamp(ease(p), 0f, 1f));
            transform.Rotation = q;
            onValueChanged?.Invoke(Rotation.ToEuler(q));
            yield return null;
            p += FrameDelta(unscaledTime) * rotationSpeed;
            if (p >= 1f)
            {
                transform.Rotation = end;
                finished?.Invoke();
                yield break;
            }
        }
    }

    private static void SetRotation(Transform t, Quaternion q, bool local)
    {
        if (local)
        {
            t.LocalRotation = q;
        }
        else
        {
            t.Rotation = q;
        }
    }

    /// <summary>Normalised linear interpolation along the shorter arc; e outside 0..1 extrapolates.</summary>
    private static Quaternion Nlerp(Quaternion a, Quaternion b, float e)
    {
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }
        var q = new Quaternion(
            a.X + (b.X - a.X) * e, a.Y + (b.Y - a.Y) * e, a.Z + (b.Z - a.Z) * e, a.W + (b.W - a.W) * e);
        return q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : b;
    }

    // ----- colour targets -----

    public static IEnumerator LerpMaterialColour(Material material, Color startColour, Color endColour, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false) =>
        Run(ApplyColour(c => material.Color = c, startColour, endColour, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime, null));

    /// <summary>Tweens the colour of the renderer's own material instance, taken when the task is made.</summary>
    public static IEnumerator LerpRendererColour(MeshRenderer renderer, Color startColour, Color endColour, float duration,
        HVEase.Type type, Action<Color>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false)
    {
        var material = renderer.Material;
        return Run(ApplyColour(c => material.Color = c, startColour, endColour, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime,
            () => renderer.IsDestroyed));
    }

    /// <summary>Tweens the alpha of a material's main colour, keeping the colour it had when the task was made.</summary>
    public static IEnumerator LerpAlpha(Material material, float startAlpha, float endAlpha, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false)
    {
        var rgb = material.Color;
        return Run(ApplyAlpha(a => material.Color = rgb.WithAlpha(a), startAlpha, endAlpha, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime, null));
    }

    public static IEnumerator LerpAlpha(MeshRenderer renderer, float startAlpha, float endAlpha, float duration,
        HVEase.Type type = HVEase.Type.LINEAR, Action<float>? onValueChanged = null, Action? finishedCallback = null,
        bool clamp = true, bool unscaledTime = false)
    {
        var material = renderer.Material;
        var rgb = material.Color;
        return Run(ApplyAlpha(a => material.Color = rgb.WithAlpha(a), startAlpha, endAlpha, duration, HVEase.GetEase(type), onValueChanged, finishedCallback, clamp, unscaledTime,
            () => renderer.IsDestroyed));
    }

    internal static IEnumerator ApplyColour(Action<Color> apply, Color start, Color end, float duration, HVEase.EaseFunction ease,
        Action<Color>? onValueChanged, Action? finished, bool clamp, bool unscaledTime, Func<bool>? targetGone) =>
        ValueTween(duration, ease, clamp, unscaledTime, e =>
        {
            var c = Color.LerpUnclamped(start, end, e);
            apply(c);
            onValueChanged?.Invoke(c);
        }, null, finished, targetGone);

    internal static IEnumerator ApplyAlpha(Action<float> apply, float start, float end, float duration, HVEase.EaseFunction ease,
        Action<float>? onValueChanged, Action? finished, bool clamp, bool unscaledTime, Func<bool>? targetGone) =>
        ValueTween(duration, ease, clamp, unscaledTime, e =>
        {
            var a = start + (end - start) * e;
            apply(a);
            onValueChanged?.Invoke(a);
        }, null, finished, targetGone);
}
