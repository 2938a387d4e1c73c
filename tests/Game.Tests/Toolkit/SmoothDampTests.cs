/*
 * Checks critically damped smoothing for floats, angles and vectors, and the holder classes that
 * keep value and velocity between calls. Most tests call the static functions in a loop, feeding
 * back the returned value and the velocity passed by reference, and check each step as well as the
 * final value. The last test drives the holders through a host clock, because they take their time
 * step from the frame instead of an argument.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class SmoothDampTests
{
    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f)]
    [InlineData(10f, -4f, 1f, 1f / 60f)]
    [InlineData(0f, 10f, 0.05f, 0.1f)] // steps longer than the smooth time
    public void Float_approaches_monotonically_never_passes_and_settles_on_the_target(float start, float target, float smoothTime, float dt)
    {
        float value = start;
        float velocity = 0f;
        // Multiplying by the sign of the journey lets the same two comparisons serve both rising
        // and falling cases.
        float sign = MathF.Sign(target - start);
        float previous = start;
        for (int i = 0; i < 600; i++)
        {
            // An infinite maximum speed turns the limit off, so only the smoothing itself is under
            // test.
            value = Damping.SmoothDamp(value, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            Assert.True((value - previous) * sign >= 0f, $"moved backwards at step {i}");
            Assert.True((target - value) * sign >= 0f, $"passed the target at step {i}: {value}");
            previous = value;
        }
        Assert.Equal(target, value, 3);
        Assert.Equal(0f, velocity, 3);
    }

    [Fact]
    public void Smooth_time_is_roughly_the_time_to_arrive()
    {
        float value = 0f, velocity = 0f;
        // Sixty steps of 1/60 s add up to one smooth time, so omega * t = 2. The share still to go
        // is (1 + 2) * e^-2, about 0.41, and the range leaves room for the approximation and the
        // stepping.
        for (int i = 0; i < 60; i++)
        {
            value = Damping.SmoothDamp(value, 1f, ref velocity, 1f, float.PositiveInfinity, 1f / 60f);
        }
        // A critically damped spring with omega = 2 / smoothTime has covered 1 - 3e^-2 ≈ 0.59 after one smooth time.
        Assert.InRange(value, 0.55f, 0.65f);
    }

    [Fact]
    public void The_velocity_state_carries_motion_between_calls()
    {
        float velocity = 0f;
        float value = Damping.SmoothDamp(0f, 10f, ref velocity, 0.5f, float.PositiveInfinity, 0.05f);
        Assert.True(velocity > 0f);

        // With the target now where the value is, a kept velocity still carries it on; a fresh one does not move.
        float fresh = 0f;
        // Target and value are equal here, so any movement can come only from the velocity left by
        // the first call.
        float withState = Damping.SmoothDamp(value, value, ref velocity, 0.5f, float.PositiveInfinity, 0.05f);
        float withoutState = Damping.SmoothDamp(value, value, ref fresh, 0.5f, float.PositiveInfinity, 0.05f);
        Assert.Equal(value, withoutState);
        Assert.NotEqual(value, withState);
    }

    [Fact]
    public void Max_speed_limits_each_step()
    {
        float value = 0f, velocity = 0f, step = 0f;
        for (int i = 0; i < 100; i++)
        {
            float before = value;
            value = Damping.SmoothDamp(value, 1000f, ref velocity, 0.1f, 5f, 0.02f);
            step = value - before;
            // At 5 units per second a step of 0.02 s may cover 0.1 at most, plus a little for
            // float rounding. A hundred such steps cover no more than about 10 of the 1000 units,
            // so the value is still far from its target when the last step is measured.
            Assert.True(step <= 5f * 0.02f + 1e-4f);
        }
        // Far from the target it cruises just under the limit.
        Assert.InRange(step, 0.085f, 0.1001f);
    }

    [Fact]
    public void A_step_of_no_time_changes_nothing()
    {
        // A step of 0 s invites a division by zero when velocity is derived from distance over
        // time. The float starts on its target with speed 3 and must keep both. The vector starts
        // away from its target and must stay put.
        float velocity = 3f;
        Assert.Equal(2f, Damping.SmoothDamp(2f, 2f, ref velocity, 0.2f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, velocity);

        var v3 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(5f), Damping.SmoothDamp(new Vector3(5f), Vector3.Zero, ref v3, 0.2f, float.PositiveInfinity, 0f));
    }

    /// <summary>
    /// The result is not wrapped back into 0 to 360. From 350 to 10 the short difference is +20, so
    /// the value ends at 370. From -170 to 170 the raw difference of 340 becomes -20, which ends at
    /// -190.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]  // up through 360
    [InlineData(10f, 350f, -10f)]  // down through 0
    [InlineData(-170f, 170f, -190f)]
    public void Angle_takes_the_short_way_round(float start, float target, float arrival)
    {
        float value = start, velocity = 0f;
        for (int i = 0; i < 300; i++)
        {
            float next = Damping.SmoothDampAngle(value, target, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
            // Each short way is 20 degrees, so measuring from the fixed start catches both a turn
            // in the wrong direction and an overshoot.
            Assert.True(MathF.Abs(next - start) <= 20.001f, $"went the long way: {next}");
            value = next;
        }
        Assert.Equal(arrival, value, 2);
    }

    [Fact]
    public void Vector_converges_along_the_line_without_overshoot()
    {
        var target = new Vector3(3f, -4f, 12f);
        var value = Vector3.Zero;
        var velocity = Vector3.Zero;
        for (int i = 0; i < 300; i++)
        {
            value = Damping.SmoothDamp(value, target, ref velocity, 0.3f, float.PositiveInfinity, 0.1f);
            // The path starts at the origin, so the remaining vector points along the target until
            // it is passed, when the dot product turns negative. The cross product stays near zero
            // only while the value is on the line, which fails if the axes are smoothed at
            // different rates.
            Assert.True(Vector3.Dot(target - value, target) >= -1e-4f, $"passed the target at step {i}");
            Assert.True(Vector3.Cross(value, target).Length() < 1e-3f, "left the line to the target");
        }
        Assert.True(Vector3.Distance(value, target) < 1e-3f);
        Assert.True(velocity.Length() < 1e-3f);
    }

    [Fact]
    public void Holders_step_on_the_scaled_frame_time()
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        var f = new SmoothDampFloat(0f, 0.2f);
        var a = new SmoothDampAngle(350f, 0.2f);
        var v = new SmoothDampVector3(Vector3.Zero, 0.2f);

        host.Step();
        float expectedVelocity = 0f;
        // Repeats the holder's first step with the static function and an explicit 0.05 s. The
        // results must be exactly equal, which ties the holder to the frame time.
        float expected = Damping.SmoothDamp(0f, 1f, ref expectedVelocity, 0.2f, float.PositiveInfinity, 0.05f);
        Assert.Equal(expected, f.SmoothDamp(1f));
        Assert.Equal(f.CurrentValue, expected);

        // With game time stopped the frame lasts 0 s, so the holder must return its old value even
        // though the target is still ahead.
        host.World.Clock.TimeScale = 0f;
        host.Step();
        Assert.Equal(expected, f.SmoothDamp(1f));

        host.World.Clock.TimeScale = 1f;
        // Sixty frames of 0.05 s are 3 s, or fifteen smooth times, enough for all three holders to
        // settle. The angle ends at 370 because it climbs through 360.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            f.SmoothDamp(1f);
            a.SmoothDamp(10f);
            v.SmoothDamp(Vector3.One);
        }
        Assert.Equal(1f, f.CurrentValue, 3);
        Assert.Equal(370f, a.CurrentValue, 2);
        Assert.True(Vector3.Distance(Vector3.One, v.CurrentValue) < 1e-3f);

        // A longer smooth time is slower from the same start.
        var slow = new SmoothDampFloat(0f, 0.2f);
        // Changes the smooth time before the first step, so this step can be compared with the
        // first step of f, which had the same start, target and frame time.
        slow.SetSmoothTime(2f);
        host.Step();
        Assert.True(slow.SmoothDamp(1f) < expected);
    }
}
