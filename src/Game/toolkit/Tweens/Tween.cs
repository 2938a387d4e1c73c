using System.Collections;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// The one loop behind every tween. It steps once per frame, the first step inside the starting call, and each
/// step is evaluated from the tween's start time against the clock, so a value never depends on how the frames
/// before it were cut.
/// </summary>
internal static class Tween
{
    /// <param name="step">Gets each step's eased progress and delivers the value it stands for.</param>
    /// <param name="settle">Sets the exact end value before the completion, for the tweens that end on their target.</param>
    /// <param name="targetGone">True once the tween's target is destroyed: the next step then fails the task.</param>
    public static IEnumerator Play(TweenTiming timing, TweenOptions options, Action<float> step, Action? settle = null,
        Func<bool>? targetGone = null)
    {
        var clock = World.Current.Clock;
        bool unscaled = options.UnscaledTime;
        float frameDelta = unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        double start = (unscaled ? clock.RealSinceStart : clock.SinceStart) - (timing.CountsFirstFrame ? frameDelta : 0f);
        float shownAt = 0f;
        while (true)
        {
            if (targetGone != null && targetGone())
            {
                throw new InvalidOperationException("The tween's target was destroyed.");
            }
            float elapsed = (float)((unscaled ? clock.RealSinceStart : clock.SinceStart) - start);
            if (timing.HasEnded(timing.EndsAfterLastValue ? shownAt : elapsed))
            {
                settle?.Invoke();
                options.FinishedCallback?.Invoke();
                yield break;
            }
            step(timing.Progress(elapsed, in options));
            shownAt = elapsed;
            yield return null;
        }
    }

    /// <summary>A task that fails at its first step: a bare tween without its value callback has nothing to do.</summary>
    public static IEnumerator MissingCallback()
    {
        throw new ArgumentNullException("valueChangedCallback", "A value tween needs its value callback.");
#pragma warning disable CS0162
        yield break;
#pragma warning restore CS0162
    }
}

/// <summary>What every tween is given besides its values: the shape of its easing, its clock and its completion.</summary>
internal readonly record struct TweenOptions(HVEase.EaseFunction Ease, bool Clamp, bool UnscaledTime, Action? FinishedCallback);

/// <summary>
/// How a tween family turns elapsed time into progress and when it ends. The families differ on purpose: value
/// tweens complete the step after a value past their duration, rotations over a duration the step after one at
/// it, and the rotation at a speed shows its start first and ends in place of the step that reaches the end.
/// </summary>
internal readonly struct TweenTiming
{
    private enum Family
    {
        Value,
        RotationOverDuration,
        RotationAtSpeed,
    }

    private readonly Family m_family;
    private readonly float m_duration;
    private readonly float m_speed;

    private TweenTiming(Family family, float duration, float speed)
    {
        m_family = family;
        m_duration = duration;
        m_speed = speed;
    }

    public static TweenTiming Value(float duration) => new(Family.Value, duration, 0f);

    public static TweenTiming RotationOver(float duration) => new(Family.RotationOverDuration, duration, 0f);

    public static TweenTiming RotationAt(float speed) => new(Family.RotationAtSpeed, 0f, speed);

    /// <summary>The first step counts the frame the tween starts in; only the rotation at a speed first shows its start.</summary>
    public bool CountsFirstFrame => m_family != Family.RotationAtSpeed;

    /// <summary>Whether the end test looks at the time of the last value shown rather than at this step's time.</summary>
    public bool EndsAfterLastValue => m_family != Family.RotationAtSpeed;

    public bool HasEnded(float elapsed) => m_family switch
    {
        Family.Value => elapsed > m_duration,
        Family.RotationOverDuration => elapsed >= m_duration,
        _ => elapsed * m_speed >= 1f,
    };

    /// <summary>
    /// The eased progress at <paramref name="elapsed"/>. With clamp, value tweens limit the time and the eased value
    /// to 0..1 (so overshooting easings are cut off at the ends), rotations over a duration only the eased value;
    /// the rotation at a speed always limits the eased value.
    /// </summary>
    public float Progress(float elapsed, in TweenOptions options)
    {
        switch (m_family)
        {
            case Family.Value:
                float t = elapsed / m_duration;
                if (options.Clamp)
                {
                    t = float.IsNaN(t) ? 1f : Math.Clamp(t, 0f, 1f);
                }
                float e = options.Ease(t);
                return options.Clamp ? Math.Clamp(e, 0f, 1f) : e;
            case Family.RotationOverDuration:
                float r = options.Ease(elapsed / m_duration);
                return options.Clamp ? Math.Clamp(r, 0f, 1f) : r;
            default:
                return Math.Clamp(options.Ease(elapsed * m_speed), 0f, 1f);
        }
    }
}
