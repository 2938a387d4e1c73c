/*
 * Pins down the results of the maths helpers: angle wrapping and clamping, range mapping,
 * directions and circles in a plane, closest-point search and colour conversion. Most calls depend
 * on their arguments alone. Those that use frame time, scene objects, the log or random numbers
 * need a HeadlessHost created first. Units differ between groups: angles between points and
 * rotations are in degrees, the circle helpers take and return radians. The 3D circle helpers work
 * in x-z, the plain ones in x-y.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class MathHelperTests
{
    /// <summary>
    /// Whole turns are added or removed: -725 + 3 × 360 = 355. For -1e-6 the sum rounds to 360 as a
    /// float, which must come out as 0 because the range excludes 360.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 0f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(-1e-6f, 0f)] // would round to 360 itself
    [InlineData(-725f, 355f)]
    public void NormalizeAngle_lands_in_0_to_360(float angle, float expected)
    {
        float result = MathHelper.NormalizeAngle(angle);
        Assert.Equal(expected, result, 3);
        Assert.InRange(result, 0f, 359.99999f);
    }

    /// <summary>
    /// The limits move by whole turns to suit the angle, which is not wrapped itself: 370 lies
    /// within 315..405 and stays 370. 200 is more than half a turn from the middle of the limits,
    /// 0, so it goes up to 315, while 100 goes down to 45.
    /// </summary>
    [Theory]
    [InlineData(370f, -45f, 45f, 370f)]
    [InlineData(300f, -45f, 45f, 315f)]
    [InlineData(200f, -45f, 45f, 315f)]
    [InlineData(100f, -45f, 45f, 45f)]
    [InlineData(10f, 0f, 90f, 10f)]
    public void ClampAngle_clamps_within_the_turn_around_the_limits(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MathHelper.ClampAngle(angle, min, max), 3);

    [Fact]
    public void Maps_remaps_and_key_interpolation()
    {
        // 15 is one and a half times the input range, so the unclamped result is 1.5 and the
        // clamped one stops at 1.
        Assert.Equal(1f, MathHelper.MapFloatClamped(15f, 0f, 10f, 0f, 1f));
        Assert.Equal(1.5f, MathHelper.MapFloatUnclamped(15f, 0f, 10f, 0f, 1f));
        Assert.Equal(0f, MathHelper.MapFloatClamped(15f, 0f, 10f, 1f, 0f)); // reversed output range
        Assert.Equal(7.5f, MathHelper.Remap(5f, 0f, 10f, 5f, 10f));
        Assert.Equal(20f, MathHelper.KeyInterpolate(-3f, 0f, 10f, 20f, 40f));
        Assert.Equal(30f, MathHelper.KeyInterpolate(5f, 0f, 10f, 20f, 40f));
        Assert.Equal(40f, MathHelper.KeyInterpolate(99f, 0f, 10f, 20f, 40f));
        // Keys at the same place leave no span to divide by; the end value is returned.
        Assert.Equal(40f, MathHelper.KeyInterpolate(5f, 5f, 5f, 20f, 40f));
    }

    /// <summary>
    /// Any overflow drops the high bits without an exception: 2^64 needs a 65th bit, so 0 is left.
    /// </summary>
    [Theory]
    [InlineData(2L, 0, 1L)]
    [InlineData(3L, 4, 81L)]
    [InlineData(-2L, 3, -8L)]
    [InlineData(2L, 64, 0L)] // wraps
    public void LongPower(long a, int n, long expected) => Assert.Equal(expected, MathHelper.LongPower(a, n));

    [Fact]
    public void Angles_between_points()
    {
        Assert.Equal(45f, MathHelper.AngleBetween(new Vector2(1f, 1f), new Vector2(2f, 2f)), 3);
        Assert.Equal(-135f, MathHelper.AngleBetween(Vector2.Zero, new Vector2(-1f, -1f)), 3);
        // Two equal points have no direction; the result is 0, not an error, unlike DirectionTo
        // below.
        Assert.Equal(0f, MathHelper.AngleBetween(Vector2.One, Vector2.One));
        // The 3D form measures in x-y and takes its sign from z.
        Assert.Equal(-90f, MathHelper.AngleBetween3D(Vector3.Zero, new Vector3(0f, 5f, -1f)), 3);
        // In x-y both targets lie 90° from +x, so only the z of -1 or 1 decides the sign.
        Assert.Equal(90f, MathHelper.AngleBetween3D(Vector3.Zero, new Vector3(0f, 5f, 1f)), 3);
    }

    [Fact]
    public void Directions_and_rotations_in_the_plane()
    {
        AssertNear(new Vector3(0f, 0.6f, 0.8f), MathHelper.DirectionTo(Vector3.One, Vector3.One + new Vector3(0f, 3f, 4f)));
        // A zero offset can't be normalised, so this throws instead of returning NaN.
        Assert.Throws<ArgumentException>(() => MathHelper.DirectionTo(Vector3.One, Vector3.One));

        // The left result is (y, -x) and the right one (-y, x). The length is kept and z is
        // dropped, so the 7 does not show.
        Assert.Equal(new Vector3(2f, -1f, 0f), MathHelper.PerpendicularVector2D(new Vector3(1f, 2f, 7f), left: true));
        Assert.Equal(new Vector3(-2f, 1f, 0f), MathHelper.PerpendicularVector2D(new Vector3(1f, 2f, 7f), left: false));

        AssertNear(Vector3.UnitY, MathHelper.RotateDirectionByAngle(Vector3.UnitX, 90f));
        // LookAt2D turns the object's down side (−y) to the target.
        var look = MathHelper.LookAt2D(Vector3.Zero, new Vector3(-3f, 0f, 0f));
        AssertNear(-Vector3.UnitX, Vector3.Transform(-Vector3.UnitY, look));
        AssertNear(Vector3.UnitY, Vector3.Transform(-Vector3.UnitY, MathHelper.LookAt2D(Vector3.One, new Vector3(1f, 5f, 1f))));

        // 37.5 is exactly 2.5 steps of 15 and gives 2 steps, 30. 38 is 2.53 steps and gives 3, 45.
        Assert.Equal(30f, Rotation.ToEuler(MathHelper.RoundRotation2D(Rotation.Euler(0f, 0f, 37.5f), 15f)).Z, 2); // tie goes down
        Assert.Equal(45f, Rotation.ToEuler(MathHelper.RoundRotation2D(Rotation.Euler(0f, 0f, 38f), 15f)).Z, 2);
    }

    [Fact]
    public void Circles()
    {
        var c = new Vector3(1f, 2f, 3f);
        Assert.Equal(MathF.PI / 2f, MathHelper.AngleOnCircle(c, c + Vector3.UnitY), 5);
        Assert.Equal(-MathF.PI / 2f, MathHelper.AngleOnCircle3D(c, c - Vector3.UnitZ), 5);
        // The circle has radius 1 around the given centre, and the axis outside its plane is set
        // to 0, not kept: z = 3 is lost here and y = 2 in the 3D form.
        AssertNear(new Vector3(1f, 3f, 0f), MathHelper.PointOnCircle(c, MathF.PI / 2f));
        AssertNear(new Vector3(0f, 0f, 3f), MathHelper.PointOnCircle3D(c, MathF.PI));
        // The start angle and the step add up to π/2, a point one unit along z from the centre.
        AssertNear(new Vector3(1f, 0f, 4f), MathHelper.MoveInCircleByAngle3D(c, MathF.PI / 4f, MathF.PI / 4f));
        // Only the x-z direction counts: y is dropped and the length of 5 becomes 1, so +x turned
        // by a quarter is +z.
        AssertNear(Vector3.UnitZ, MathHelper.RotateByAngle(new Vector3(5f, 9f, 0f), MathF.PI / 2f));

        // MoveInCircle takes its time step from the host, so the frame time has to be set and a
        // frame run before the calls.
        var host = new HeadlessHost { FrameTime = 0.1f };
        host.Step();
        // Half a radian per second for 0.1 s, from angle 0, on a circle of radius 2; reversed goes the other way.
        AssertNear(new Vector3(1f + 2f * MathF.Cos(0.05f), 2f + 2f * MathF.Sin(0.05f), 0f), MathHelper.MoveInCircle(c, 2f, 0f, 0.5f, false));
        AssertNear(new Vector3(1f + 2f * MathF.Cos(0.05f), 2f - 2f * MathF.Sin(0.05f), 0f), MathHelper.MoveInCircle(c, 2f, 0f, 0.5f, true));
    }

    [Fact]
    public void GetClosest_of_objects_needs_them_strictly_within_range_and_keeps_the_first_of_equals()
    {
        _ = new HeadlessHost();
        var a = At("a", new Vector3(3f, 0f, 0f));
        var b = At("b", new Vector3(0f, 3f, 0f));
        var far = At("far", new Vector3(10f, 0f, 0f));
        var gone = At("gone", new Vector3(1f, 0f, 0f));
        // gone would be the nearest at distance 1, so finding a shows that destroyed objects are
        // passed over.
        SceneObject.DestroyImmediate(gone);

        Assert.Same(a, MathHelper.GetClosest(Vector3.Zero, [far, gone, a, b], 5f));
        // Both objects are exactly 3 away, and the range excludes its own limit.
        Assert.Null(MathHelper.GetClosest(Vector3.Zero, [a, b], 3f));
        Assert.Same(far, MathHelper.GetClosest(new Vector3(9f, 0f, 0f), [a, b, far, null], 5f));

        // The form for points has no range. The second and third are both 1 away, and the earlier
        // one is kept.
        Assert.Equal(new Vector3(0f, 1f, 0f), MathHelper.GetClosest(Vector3.Zero, [new Vector3(2f), new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f)]));
        // A Vector3 can't be null, so negative infinity in each component means nothing was found.
        // Callers need to test for it before using the result.
        Assert.Equal(new Vector3(float.NegativeInfinity), MathHelper.GetClosest(Vector3.Zero, Array.Empty<Vector3>()));
    }

    [Fact]
    public void LimitMagnitude_and_abs()
    {
        Assert.Equal(new Vector3(3f, 4f, 0f), MathHelper.LimitMagnitude(new Vector3(3f, 4f, 0f), 5f));
        AssertNear(new Vector3(0.6f, 0.8f, 0f), MathHelper.LimitMagnitude(new Vector3(3f, 4f, 0f), 1f));
        Assert.Equal(new Vector3(1f, 2f, 3f), MathHelper.Abs(new Vector3(-1f, 2f, -3f)));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), MathHelper.Abs(new Vector4(-1f, -2f, 3f, -4f)));
    }

    /// <summary>
    /// The channels differ by exactly 0.25, which a float holds without rounding, so the first case
    /// really meets the limit. The colours differ once in alpha and once in red, so alpha counts
    /// too.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false)] // exactly the tolerance: not equal
    [InlineData(0.2500001f, true)]
    [InlineData(0.2f, false)]
    public void AreColoursEqual_needs_every_channel_strictly_within_tolerance(float tolerance, bool equal)
    {
        Assert.Equal(equal, MathHelper.AreColoursEqual(new Color(0.5f, 0.5f, 0.5f, 1f), new Color(0.5f, 0.5f, 0.5f, 0.75f), tolerance));
        Assert.Equal(equal, MathHelper.AreColoursEqual(new Color(0.75f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f), tolerance));
    }

    [Fact]
    public void Hex_colours_round_trip_and_bad_text_gives_black()
    {
        var host = new HeadlessHost();
        // The order is red, green, blue, alpha, two digits each: 128 is 80 and 64 is 40 in hex.
        Assert.Equal("FF800040", MathHelper.ColorToHex(new Color(1f, 128f / 255f, 0f, 64f / 255f)));
        // Channels are limited to 0..1 first, so 2 becomes FF and -1 becomes 00.
        Assert.Equal("FF0000FF", MathHelper.ColorToHex(new Color(2f, -1f, 0f, 1f)));
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 64f / 255f), MathHelper.HexToColor("FF800040"));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), MathHelper.HexToColor("ff0000"));
        // In the short forms each digit is doubled, and a fourth digit is alpha. Without alpha
        // digits the colour is opaque.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), MathHelper.HexToColor("f00"));
        Assert.Equal("AABBCCDD", MathHelper.ColorToHex(MathHelper.HexToColor("abcd")));

        // Read before the call, so that only the one warning from the bad text is counted. The
        // call itself does not throw.
        int warnings = host.World.Log.WarningCount;
        Assert.Equal(Color.Black, MathHelper.HexToColor("nope"));
        Assert.Equal(warnings + 1, host.World.Log.WarningCount);
    }

    [Fact]
    public void Random_colours_keep_to_their_hue_saturation_and_value_and_repeat_per_seed()
    {
        _ = new HeadlessHost();
        var first = Enumerable.Range(0, 200).Select(_ => MathHelper.MakeRandomColour()).ToList();
        foreach (var c in first)
        {
            float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
            float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            Assert.InRange(max, 0.8f, 1f);               // value
            // Saturation is the spread between channels over the largest one. That one was just
            // shown to be at least 0.8, so the division can't be by zero.
            Assert.InRange((max - min) / max, 0.5f - 1e-5f, 0.8f + 1e-5f); // saturation
            Assert.Equal(1f, c.A);
            // Hue runs 0..1 round the colour circle, so stopping at 0.8 leaves out what lies
            // beyond 288°.
            Assert.InRange(Hue(c, max, min), 0f, 0.8f + 1e-5f);
        }
        Assert.True(first.Select(c => c.R).Distinct().Count() > 100);

        // A new host starts the random sequence again, so the same 200 colours must come out in
        // the same order.
        _ = new HeadlessHost();
        Assert.Equal(first, Enumerable.Range(0, 200).Select(_ => MathHelper.MakeRandomColour()).ToList());
    }

    /// <summary>
    /// Turns red, green and blue back into a hue of 0..1. The largest channel picks a sector from 0
    /// to 6: pure green gives 0 + 2, so 2 / 6 = 0.333. Red with some blue gives a negative sector,
    /// which is moved up by 6. max must exceed min, which the saturation check ensures before the
    /// call.
    /// </summary>
    private static float Hue(Color c, float max, float min)
    {
        float d = max - min;
        float sector = max == c.R ? (c.G - c.B) / d : max == c.G ? (c.B - c.R) / d + 2f : (c.R - c.G) / d + 4f;
        return (sector < 0f ? sector + 6f : sector) / 6f;
    }

    private static SceneObject At(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>
    /// Compares by distance because sines, cosines and quaternions leave rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
