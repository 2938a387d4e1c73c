/*
 * Checks AnimationCurve against values worked out by hand. Each theory row names a curve, which
 * Make builds afresh, and gives a time and the value Evaluate must return there to five decimals.
 * A separate fact covers the order of the key list, the index AddKey returns, and curves with no
 * key or a single one.
 */
namespace Searchlight.Engine.Tests.Animation;

public class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // Straight line from (0, 0) to (1, 10), held outside.
        { "linear", -1f, 0f },
        { "linear", 0.5f, 5f },
        { "linear", 0.25f, 2.5f },
        { "linear", 2f, 10f },
        // Zero end slopes: smoothstep 3s² − 2s³.
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.75f, 0.84375f },
        { "constant", 0.3f, 4f },
        { "constant", 7f, 4f },
        // Tangents are slopes per unit of time: over a span of 2 they weigh twice.
        { "tangents", 1f, 0.5f },
        { "tangents", 0f, 0f },
        { "tangents", 2f, 0f },
        // An infinite tangent holds the earlier key until the next one.
        { "step", 0.99f, 1f },
        { "step", 1f, 3f },
        { "linear-tangents", 0.5f, 1f },
        { "linear-tangents", 2f, 2f },
        { "smooth-tangents", 0.5f, 0.625f },
        { "smooth-tangents", 1f, 1f },
    };

    private static AnimationCurve Make(string name)
    {
        switch (name)
        {
            case "linear":
                return AnimationCurve.Linear(0f, 0f, 1f, 10f);
            case "ease":
                return AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            case "constant":
                return AnimationCurve.Constant(0f, 1f, 4f);
            case "tangents":
                // Worked at time 1, halfway through the span: the out slope 1 weighs 0.125 and the
                // in slope -1 weighs -0.125, so the value is 2 × (0.125 + 0.125) = 0.5.
                return new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, -1f, 0f));
            case "step":
                return new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
            case "linear-tangents":
            {
                // The middle key needs slope 2 on its left and 0 on its right. One slope shared by
                // both sides would bend the segments, and the rows at 0.5 and 2 would miss 1 and
                // 2.
                var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f), new Keyframe(3f, 2f));
                c.SetLinearTangents();
                return c;
            }
            default:
            {
                // Peak in the middle: its smooth slope is flat; the ends take the slope towards it.
                var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f));
                // At 0.5 the two values give 0.5 and the first key's slope of 1 adds 0.125, hence
                // the 0.625 in the table.
                c.SmoothTangents();
                return c;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesHermiteSegmentsAndHoldsOutsideTheKeys(string curve, float time, float expected)
    {
        Assert.Equal(expected, Make(curve).Evaluate(time), 5);
    }

    [Fact]
    public void KeysStayInTimeOrderAndAKeyAtAnExistingTimeReplacesIt()
    {
        // The keys are passed latest first, so the constructor has to sort them.
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));
        int index = curve.AddKey(1f, 10f);
        // Time 2 already has a key of value 20. It is overwritten at index 2 and the count stays
        // at three, which is why the curve later holds 5 after its end.
        int replaced = curve.AddKey(2f, 5f);

        Assert.Equal(1, index);
        Assert.Equal(2, replaced);
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(5f, curve.Evaluate(3f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-5f));
    }
}
