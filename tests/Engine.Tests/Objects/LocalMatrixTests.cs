/*
 * Compares Transform.ComposeLocal and UiFrame.LocalMatrix with the matrices System.Numerics gives
 * when scale, rotation and translation are multiplied in full. Each test run goes through 4000
 * generated inputs from a fixed seed, so a failing input comes back on the next run. Elements are
 * compared by their bits, with any NaN accepted for any other NaN. The helpers at the end supply
 * ordinary, extreme and non-finite numbers.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Objects;

/// <summary>The transform's local matrix is bit for bit the product of its scale, rotation and translation matrices.</summary>
public class LocalMatrixTests
{
    /// <summary>
    /// These are values for which a shortened formula can part from the full product: signed zeros,
    /// numbers whose products overflow (3e38 times -2.5 is minus infinity) and numbers whose
    /// products vanish (1e-30 times 1e-30 is 0).
    /// </summary>
    private static readonly float[] Specials = [0f, -0f, 1f, -1f, 0.5f, -2.5f, 1e-30f, -1e-30f, 3e38f, float.Epsilon];

    public static TheoryData<string> Cases => new() { "random", "special", "axis turns", "not finite" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Matches_the_full_product_bit_for_bit(string kind)
    {
        // The length of the name is the same in every run, unlike a .NET string hash code.
        // "random" gives 6 * 7919 = 47514.
        var random = new Random(kind.Length * 7919);
        for (int i = 0; i < 4000; i++)
        {
            // NaN also turns up in the "special" case: normalizing a quaternion of zeros
            // multiplies zero by infinity. The last case keeps its rotation finite, so there the
            // bad values enter through scale and translation.
            var (s, q, t) = kind switch
            {
                "random" => (RandomVector(random, 10f), Quaternion.Normalize(new Quaternion(RandomVector(random, 1f), random.NextSingle() * 2f - 1f)), RandomVector(random, 1000f)),
                "special" => (SpecialVector(random), Quaternion.Normalize(new Quaternion(SpecialVector(random), Pick(random))), SpecialVector(random)),
                "axis turns" => (SpecialVector(random), AxisTurn(random), SpecialVector(random)),
                _ => (WithNonFinite(random, RandomVector(random, 2f)), Quaternion.Normalize(new Quaternion(RandomVector(random, 1f), 0.5f)), WithNonFinite(random, RandomVector(random, 5f))),
            };
            // System.Numerics multiplies row vectors from the left, so the leftmost matrix acts
            // first: scale, then rotation, then translation.
            var expected = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);
            var actual = Transform.ComposeLocal(s, q, t);
            for (int e = 0; e < 16; e++)
            {
                // Comparing floats with == would let 0 pass for -0, and the bits tell them apart.
                uint want = BitConverter.SingleToUInt32Bits(Element(expected, e));
                uint got = BitConverter.SingleToUInt32Bits(Element(actual, e));
                // The sign and payload bits of a NaN can depend on the order of operations, so two
                // NaNs match whatever their bits.
                Assert.True(want == got || (float.IsNaN(Element(expected, e)) && float.IsNaN(Element(actual, e))),
                    $"element {e} for s {s}, q {q}, t {t}: expected {Element(expected, e)} ({want:X8}), got {Element(actual, e)} ({got:X8})");
            }
        }
    }

    [Fact]
    public void The_interface_mapping_matches_the_corner_of_the_full_product_bit_for_bit()
    {
        _ = new HeadlessHost();
        var t = new SceneObject("Panel").Transform;
        var random = new Random(17);
        float[] odd = [float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        for (int i = 0; i < 4000; i++)
        {
            t.LocalScale = i % 3 == 0 ? SpecialVector(random) : RandomVector(random, 4f);
            if (i % 50 == 0)
            {
                t.LocalScale = t.LocalScale with { Y = odd[random.Next(odd.Length)] };
            }
            // Rounds 0, 97, 194 and so on get a NaN rotation; of the rest, even rounds get a turn
            // about an axis and odd rounds a general one.
            t.LocalRotation = i % 97 == 0 ? new Quaternion(float.NaN, 0f, 0f, 1f)
                : i % 2 == 0 ? AxisTurn(random) : Quaternion.Normalize(new Quaternion(RandomVector(random, 1f), random.NextSingle()));
            // The expected matrix uses the values read back from the transform, so both sides
            // start from the same numbers even if a setter changed them.
            var full = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
            // The flat mapping keeps the upper left 2 by 2 corner, and its offset is the position
            // passed in, not the transform's own.
            var expected = new Matrix3x2(full.M11, full.M12, full.M21, full.M22, 3f, -4f);
            var actual = UiFrame.LocalMatrix(t, new Vector2(3f, -4f));
            float[] want = [expected.M11, expected.M12, expected.M21, expected.M22, expected.M31, expected.M32];
            float[] got = [actual.M11, actual.M12, actual.M21, actual.M22, actual.M31, actual.M32];
            for (int e = 0; e < want.Length; e++)
            {
                Assert.True(BitConverter.SingleToUInt32Bits(want[e]) == BitConverter.SingleToUInt32Bits(got[e]) || (float.IsNaN(want[e]) && float.IsNaN(got[e])),
                    $"element {e} for scale {t.LocalScale}, rotation {t.LocalRotation}: expected {want[e]}, got {got[e]}");
            }
        }
    }

    /// <summary>
    /// Elements are numbered row by row: e = 6 is row 1, column 2, which is M23.
    /// </summary>
    private static float Element(Matrix4x4 m, int e) => m[e / 4, e % 4];

    private static Vector3 RandomVector(Random r, float range) =>
        new((r.NextSingle() * 2f - 1f) * range, (r.NextSingle() * 2f - 1f) * range, (r.NextSingle() * 2f - 1f) * range);

    private static float Pick(Random r) => Specials[r.Next(Specials.Length)];

    private static Vector3 SpecialVector(Random r) => new(Pick(r), Pick(r), Pick(r));

    /// <summary>
    /// Turns by a multiple of 45 degrees, from 0 to 315, about a positive or negative axis. Two of
    /// the quaternion's vector parts are then zeros of either sign, which brings out sign errors in
    /// the shortened products.
    /// </summary>
    private static Quaternion AxisTurn(Random r)
    {
        var axis = r.Next(3) switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        return Quaternion.CreateFromAxisAngle(axis * (r.Next(2) == 0 ? 1f : -1f), r.Next(8) * MathF.PI / 4f);
    }

    private static Vector3 WithNonFinite(Random r, Vector3 v)
    {
        float bad = r.Next(3) switch { 0 => float.NaN, 1 => float.PositiveInfinity, _ => float.NegativeInfinity };
        return r.Next(3) switch { 0 => v with { X = bad }, 1 => v with { Y = bad }, _ => v with { Z = bad } };
    }
}
