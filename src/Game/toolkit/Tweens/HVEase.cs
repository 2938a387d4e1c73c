/*
 * Turns progress into eased progress, by equations that take 0 to 0 and 1 to 1 apart from float
 * rounding. The tweens come in through GetEase, which picks a function from s_byType by the enum's
 * number or binds a curve's Evaluate; TweenTiming.Progress then calls the result. The functions
 * hold no state and do not limit their input or output: the back and elastic ones leave 0..1 on
 * the way, and Progress clamps that when asked.
 */
namespace HVGameplay;

/// <summary>The standard easing equations, and the lookup from an easing type to its function.</summary>
public static class HVEase
{
    public delegate float EaseFunction(float value);

    public enum Type
    {
        /// <summary>
        /// The numbers are indexes into s_byType, so a new easing needs its value and its function
        /// at the same position.
        /// </summary>
        LINEAR = 0,
        IN_SINE = 1,
        OUT_SINE = 2,
        IN_OUT_SINE = 3,
        IN_BACK = 4,
        OUT_BACK = 5,
        IN_OUT_BACK = 6,
        IN_QUAD = 7,
        OUT_QUAD = 8,
        IN_OUT_QUAD = 9,
        IN_CUBIC = 10,
        OUT_CUBIC = 11,
        IN_OUT_CUBIC = 12,
        IN_QUART = 13,
        OUT_QUART = 14,
        IN_OUT_QUART = 15,
        IN_QUINT = 16,
        OUT_QUINT = 17,
        IN_OUT_QUINT = 18,
        IN_EXPO = 19,
        OUT_EXPO = 20,
        IN_OUT_EXPO = 21,
        IN_CIRC = 22,
        OUT_CIRC = 23,
        IN_OUT_CIRC = 24,
        IN_ELASTIC = 25,
        OUT_ELASTIC = 26,
        IN_OUT_ELASTIC = 27,
        IN_BOUNCE = 28,
        OUT_BOUNCE = 29,
        IN_OUT_BOUNCE = 30,
        /// <summary>
        /// One past the table's last index, 30, so GetEase falls through to Linear.
        /// </summary>
        NONE = 31,
    }

    public const float IN_BACK_C1 = 1.70158f;
    public const float OUT_BACK_C1 = 1.70158f;
    public const float IN_OUT_BACK_C1 = 1.70158f;
    /// <summary>
    /// C1 + 1 is what makes EaseInBack(1) = C3 - C1 = 1, and EaseOutBack(0) = 1 - C3 + C1 = 0.
    /// Another C1 changes the overshoot but keeps the end points.
    /// </summary>
    public const float IN_BACK_C3 = IN_BACK_C1 + 1f;
    public const float OUT_BACK_C3 = OUT_BACK_C1 + 1f;
    public const float IN_OUT_BACK_C2 = IN_OUT_BACK_C1 * 1.525f;
    public const float OUT_BOUNCE_N1 = 7.5625f;
    public const float OUT_BOUNCE_D1 = 2.75f;
    /// <summary>
    /// One full sine turn per 3 units of 10x, so the elastic swing repeats every 0.3 of progress;
    /// C5 gives one per 4.5 units of 20x, or 0.225.
    /// </summary>
    private const float C4 = 2f * MathF.PI / 3f;
    private const float C5 = 2f * MathF.PI / 4.5f;

    private static readonly EaseFunction[] s_byType =
    [
        Linear, EaseInSine, EaseOutSine, EaseInOutSine, EaseInBack, EaseOutBack, EaseInOutBack,
        EaseInQuad, EaseOutQuad, EaseInOutQuad, EaseInCubic, EaseOutCubic, EaseInOutCubic,
        EaseInQuart, EaseOutQuart, EaseInOutQuart, EaseInQuint, EaseOutQuint, EaseInOutQuint,
        EaseInExpo, EaseOutExpo, EaseInOutExpo, EaseInCirc, EaseOutCirc, EaseInOutCirc,
        EaseInElastic, EaseOutElastic, EaseInOutElastic, EaseInBounce, EaseOutBounce, EaseInOutBounce,
    ];

    /// <summary>The function of an easing type; anything outside 0..30 (NONE among them) is linear.</summary>
    public static EaseFunction GetEase(Type type) =>
        (int)type >= 0 && (int)type < s_byType.Length ? s_byType[(int)type] : Linear;

    /// <summary>A function that evaluates <paramref name="curve"/>; no curve gives linear.</summary>
    public static EaseFunction GetEase(Searchlight.Engine.AnimationCurve? curve) =>
        curve == null ? GetEase(Type.LINEAR) : curve.Evaluate;

    public static float Linear(float x) => x;
    public static float EaseInSine(float x) => 1f - MathF.Cos(x * MathF.PI / 2f);
    public static float EaseOutSine(float x) => MathF.Sin(x * MathF.PI / 2f);
    public static float EaseInOutSine(float x) => -(MathF.Cos(MathF.PI * x) - 1f) / 2f;
    public static float EaseInBack(float x) => IN_BACK_C3 * x * x * x - IN_BACK_C1 * x * x;

    public static float EaseOutBack(float x)
    {
        float m = x - 1f;
        return 1f + OUT_BACK_C3 * m * m * m + OUT_BACK_C1 * m * m;
    }

    public static float EaseInOutBack(float x)
    {
        const float c2 = IN_OUT_BACK_C2;
        // Both halves give 0.5 at x = 0.5, so there is no jump. At x = 0.25 the first gives about
        // -0.1, a pull back before the start.
        return x < 0.5f
            ? MathF.Pow(2f * x, 2f) * ((c2 + 1f) * 2f * x - c2) / 2f
            : (MathF.Pow(2f * x - 2f, 2f) * ((c2 + 1f) * (x * 2f - 2f) + c2) + 2f) / 2f;
    }

    public static float EaseInQuad(float x) => x * x;
    public static float EaseOutQuad(float x) => 1f - (1f - x) * (1f - x);
    /// <summary>
    /// The factor 2 brings the first half to 0.5 at x = 0.5, where the second gives 1 - 1/2. The
    /// cubic, quart and quint forms use 4, 8 and 16 for the same reason.
    /// </summary>
    public static float EaseInOutQuad(float x) => x < 0.5f ? 2f * x * x : 1f - MathF.Pow(-2f * x + 2f, 2f) / 2f;
    public static float EaseInCubic(float x) => x * x * x;
    public static float EaseOutCubic(float x) => 1f - MathF.Pow(1f - x, 3f);
    public static float EaseInOutCubic(float x) => x < 0.5f ? 4f * x * x * x : 1f - MathF.Pow(-2f * x + 2f, 3f) / 2f;
    public static float EaseInQuart(float x) => x * x * x * x;
    public static float EaseOutQuart(float x) => 1f - MathF.Pow(1f - x, 4f);
    public static float EaseInOutQuart(float x) => x < 0.5f ? 8f * x * x * x * x : 1f - MathF.Pow(-2f * x + 2f, 4f) / 2f;
    public static float EaseInQuint(float x) => x * x * x * x * x;
    public static float EaseOutQuint(float x) => 1f - MathF.Pow(1f - x, 5f);
    public static float EaseInOutQuint(float x) => x < 0.5f ? 16f * x * x * x * x * x : 1f - MathF.Pow(-2f * x + 2f, 5f) / 2f;
    /// <summary>
    /// The power alone gives 2^-10, about 0.001, at 0, so the exact zero is returned separately;
    /// EaseOutExpo does the same for 1.
    /// </summary>
    public static float EaseInExpo(float x) => x == 0f ? 0f : MathF.Pow(2f, 10f * x - 10f);
    public static float EaseOutExpo(float x) => x == 1f ? 1f : 1f - MathF.Pow(2f, -10f * x);

    public static float EaseInOutExpo(float x) =>
        x == 0f ? 0f
        : x == 1f ? 1f
        : x < 0.5f ? MathF.Pow(2f, 20f * x - 10f) / 2f
        : (2f - MathF.Pow(2f, -20f * x + 10f)) / 2f;

    /// <summary>
    /// Needs x within -1..1: beyond that the root's argument is negative and the result is NaN.
    /// </summary>
    public static float EaseInCirc(float x) => 1f - MathF.Sqrt(1f - x * x);
    public static float EaseOutCirc(float x) => MathF.Sqrt(1f - (x - 1f) * (x - 1f));

    public static float EaseInOutCirc(float x) =>
        x < 0.5f
            ? (1f - MathF.Sqrt(1f - MathF.Pow(2f * x, 2f))) / 2f
            : (MathF.Sqrt(1f - MathF.Pow(-2f * x + 2f, 2f)) + 1f) / 2f;

    public static float EaseInElastic(float x) =>
        x == 0f ? 0f : x == 1f ? 1f : -MathF.Pow(2f, 10f * x - 10f) * MathF.Sin((x * 10f - 10.75f) * C4);

    public static float EaseOutElastic(float x) =>
        x == 0f ? 0f : x == 1f ? 1f : MathF.Pow(2f, -10f * x) * MathF.Sin((x * 10f - 0.75f) * C4) + 1f;

    public static float EaseInOutElastic(float x) =>
        x == 0f ? 0f
        : x == 1f ? 1f
        : x < 0.5f ? -(MathF.Pow(2f, 20f * x - 10f) * MathF.Sin((20f * x - 11.125f) * C5)) / 2f
        : MathF.Pow(2f, -20f * x + 10f) * MathF.Sin((20f * x - 11.125f) * C5) / 2f + 1f;

    public static float EaseInBounce(float x) => 1f - EaseOutBounce(1f - x);

    public static float EaseOutBounce(float x)
    {
        const float n = OUT_BOUNCE_N1;
        const float d = OUT_BOUNCE_D1;
        if (x < 1f / d)
        {
            return n * x * x;
        }
        // n / (d * d) is 1, so neighbouring arcs meet at height 1. For x = 0.5 this arc applies: x
        // becomes about -0.0455, and n * x * x + 0.75 gives 0.765625.
        if (x < 2f / d)
        {
            x -= 1.5f / d;
            return n * x * x + 0.75f;
        }
        if (x < 2.5f / d)
        {
            x -= 2.25f / d;
            return n * x * x + 0.9375f;
        }
        x -= 2.625f / d;
        return n * x * x + 0.984375f;
    }

    /// <summary>
    /// Each half runs a full bounce at double speed and half height: x = 0.25 gives (1 - 0.765625)
    /// / 2, about 0.117.
    /// </summary>
    public static float EaseInOutBounce(float x) =>
        x < 0.5f ? (1f - EaseOutBounce(1f - 2f * x)) / 2f : (1f + EaseOutBounce(2f * x - 1f)) / 2f;
}
