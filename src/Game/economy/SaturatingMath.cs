namespace HVGameplay;

/// <summary>
/// Sums and narrowings of coin amounts that stop at the ends of their range instead of wrapping round: a cost
/// that wrapped would turn negative, and a negative cost is a purchase that pays the player.
/// </summary>
public static class SaturatingMath
{
    public static long Add(long a, long b)
    {
        long sum = unchecked(a + b);
        // Overflow only when both signs agree and the sum's differs.
        if (((a ^ sum) & (b ^ sum)) < 0)
        {
            return a < 0 ? long.MinValue : long.MaxValue;
        }
        return sum;
    }

    public static long Subtract(long a, long b) => b == long.MinValue ? Add(Add(a, long.MaxValue), 1) : Add(a, -b);

    public static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>A non-negative cost from a formula's result; NaN and +∞ make it unaffordable rather than free.</summary>
    public static long ToCost(double value)
    {
        if (double.IsNaN(value) || value >= long.MaxValue)
        {
            return long.MaxValue;
        }
        return value <= 0 ? 0 : (long)value;
    }
}
