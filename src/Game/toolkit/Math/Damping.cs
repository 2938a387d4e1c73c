using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Critically damped smoothing towards a target. The caller keeps the velocity state between calls; the smooth
/// time is roughly how long the value takes to reach the target. The value never passes the target: when a step
/// would carry it past, it stops on the target with zero velocity.
/// <para>Timing: <c>deltaTime</c> defaults to <see cref="Time.DeltaTime"/>, the scaled frame time (the physics step
/// inside a physics step). A step of zero time (time scale 0) leaves value and velocity unchanged.</para>
/// </summary>
public static class Damping
{
    /// <summary>Shortest smooth time accepted; shorter ones would make the spring infinitely stiff.</summary>
    public const float MIN_SMOOTH_TIME = 0.0001f;

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity, float? deltaTime = null)
    {
        float dt = deltaTime ?? Time.DeltaTime;
        if (!(dt > 0f))
        {
            return current;
        }
        smoothTime = MathF.Max(MIN_SMOOTH_TIME, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Decay(omega * dt);

        float maxChange = maxSpeed * smoothTime;
        float change = Math.Clamp(current - target, -maxChange, maxChange);
        float limitedTarget = current - change;

        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float next = limitedTarget + (change + temp) * decay;

        // The spring can cross the target within one long step; stop on it instead.
        if (target - current > 0f == next > target)
        {
            next = target;
            velocity = 0f;
        }
        return next;
    }

    /// <summary>As <see cref="SmoothDamp(float, float, ref float, float, float, float?)"/> for angles in degrees,
    /// taking the shorter way around the circle. The result is not wrapped into [0, 360): it moves on from
    /// <paramref name="current"/> continuously.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity, float? deltaTime = null)
    {
        float nearTarget = current + DeltaAngle(current, target);
        return SmoothDamp(current, nearTarget, ref velocity, smoothTime, maxSpeed, deltaTime);
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity, float? deltaTime = null)
    {
        float dt = deltaTime ?? Time.DeltaTime;
        if (!(dt > 0f))
        {
            return current;
        }
        smoothTime = MathF.Max(MIN_SMOOTH_TIME, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Decay(omega * dt);

        var change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float length = change.Length();
        if (length > maxChange)
        {
            change *= maxChange / length;
        }
        var limitedTarget = current - change;

        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var next = limitedTarget + (change + temp) * decay;

        if (Vector3.Dot(target - current, next - target) > 0f)
        {
            next = target;
            velocity = Vector3.Zero;
        }
        return next;
    }

    /// <summary>The signed shortest turn from <paramref name="current"/> to <paramref name="target"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = (target - current) % 360f;
        if (delta < 0f)
        {
            delta += 360f;
        }
        return delta > 180f ? delta - 360f : delta;
    }

    // exp(-x), closely approximated by a polynomial that stays exact enough for frame-sized steps.
    private static float Decay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
}
