using System.Collections;
using System.Numerics;
using Searchlight.Engine;
using Color = Searchlight.Engine.Color;

namespace HVGameplay;

/// <summary>The inner task of each tween family, all played by <see cref="Tween.Play"/>.</summary>
internal static class TweenFamilies
{
    public static float Lerp(float a, float b, float e) => a + (b - a) * e;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float e) => a + (b - a) * e;

    public static Color Lerp(Color a, Color b, float e) => Color.LerpUnclamped(a, b, e);

    /// <summary>A value carried from start to end and written to a target; the value is handed on after it is written.</summary>
    public static IEnumerator Value<T>(T start, T end, float duration, Func<T, T, float, T> lerp, TweenTarget<T> target,
        Action<T>? onValueChanged, TweenOptions options) =>
        Tween.Play(TweenTiming.Value(duration), options, e =>
        {
            var value = lerp(start, end, e);
            target.Set(value);
            onValueChanged?.Invoke(value);
        }, target.EndsOnTarget ? () => target.Set(end) : null, target.Gone);

    /// <summary>A value only handed to its callback, which the tween cannot do without.</summary>
    public static IEnumerator Bare<T>(T start, T end, float duration, Func<T, T, float, T> lerp, Action<T>? valueChangedCallback,
        TweenOptions options) =>
        valueChangedCallback == null
            ? Tween.MissingCallback()
            : Value(start, end, duration, lerp, new TweenTarget<T>(valueChangedCallback), null, options);

    /// <summary>Turns from the rotation the transform has when the tween first runs to the Euler angles <paramref name="targetRot"/>.</summary>
    public static IEnumerator RotateTo(Transform transform, Vector3 targetRot, float duration, bool local,
        Action<Vector3>? onValueChanged, TweenOptions options)
    {
        var end = Rotation.Euler(targetRot);
        Quaternion? start = null;
        return Tween.Play(TweenTiming.RotationOver(duration), options, e =>
        {
            start ??= local ? transform.LocalRotation : transform.Rotation;
            var q = Nlerp(start.Value, end, e);
            SetRotation(transform, q, local);
            onValueChanged?.Invoke(Rotation.ToEuler(q));
        }, () => SetRotation(transform, end, local), () => transform.SceneObject.IsDestroyed);
    }

    /// <summary>Turns the world rotation towards <paramref name="targetRot"/> at <paramref name="rotationSpeed"/>, taking 1/speed seconds.</summary>
    public static IEnumerator Rotate(Transform transform, Vector3 targetRot, float rotationSpeed,
        Action<Vector3>? onValueChanged, TweenOptions options)
    {
        var end = Rotation.Euler(targetRot);
        Quaternion? start = null;
        return Tween.Play(TweenTiming.RotationAt(rotationSpeed), options, e =>
        {
            start ??= transform.Rotation;
            var q = Quaternion.Slerp(start.Value, end, e);
            transform.Rotation = q;
            onValueChanged?.Invoke(Rotation.ToEuler(q));
        }, () => transform.Rotation = end, () => transform.SceneObject.IsDestroyed);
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
}
