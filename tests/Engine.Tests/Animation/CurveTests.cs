/*
 * Checks curves and colour gradients by evaluating them at chosen times. Curve cases come from one
 * generator, each with a label, a curve, a time and the value worked out by hand, and a single
 * theory runs them all. Separate tests cover the order of added keys and gradients, whose colour
 * and alpha keys are interpolated independently.
 */
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Engine.Tests.Animation;

public sealed class CurveTests
{
    public static IEnumerable<object[]> CurveCases()
    {
        // Rises by 10 per second from 10 at time 1, so time 1.5 gives 15. Times outside 1 to 3
        // take the nearest end value instead of continuing the line.
        AnimationCurve linear = AnimationCurve.Linear(1f, 10f, 3f, 30f);
        yield return new object[] { "linear before", linear, 0f, 10f };
        yield return new object[] { "linear start", linear, 1f, 10f };
        yield return new object[] { "linear quarter", linear, 1.5f, 15f };
        yield return new object[] { "linear middle", linear, 2f, 20f };
        yield return new object[] { "linear after", linear, 9f, 30f };

        // Flat at both ends, so the value is 3s² - 2s³: at 0.75 that is 1.6875 - 0.84375 =
        // 0.84375.
        AnimationCurve ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        yield return new object[] { "ease quarter", ease, 0.25f, 0.15625f };
        yield return new object[] { "ease middle", ease, 0.5f, 0.5f };
        yield return new object[] { "ease three quarters", ease, 0.75f, 0.84375f };

        yield return new object[] { "constant", AnimationCurve.Constant(0f, 2f, 7f), 1.3f, 7f };
        yield return new object[] { "no keys", new AnimationCurve(), 0.5f, 0f };

        // A steep leaving slope lifts the midpoint above the straight line.
        var tangents = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f));
        // The ends contribute 0.5, and the leaving slope of 4 adds 4 * 0.125 = 0.5, which makes 1.
        yield return new object[] { "out tangent", tangents, 0.5f, 1f };

        var threeKeys = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 2f, 0f, 0f), new Keyframe(2f, 0f, 0f, 0f));
        yield return new object[] { "second segment", threeKeys, 1.5f, 1f };
        yield return new object[] { "on middle key", threeKeys, 1f, 2f };

        // Infinite tangents turn the segment into a step: the first value holds right up to the
        // second key, whose value applies from its exact time.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f, float.PositiveInfinity, 0f));
        yield return new object[] { "step holds", step, 0.99f, 1f };
        yield return new object[] { "step lands", step, 1f, 5f };
    }

    [Theory]
    [MemberData(nameof(CurveCases))]
    public void CurveEvaluatesHermiteSegmentsAndClampsOutside(string what, AnimationCurve curve, float time, float expected)
    {
        // The label goes into the message because a failed comparison of floats would not say
        // which case it was.
        Assert.True(System.MathF.Abs(curve.Evaluate(time) - expected) < 1e-4f, $"{what}: {curve.Evaluate(time)} != {expected}");
    }

    [Fact]
    public void AddKeyKeepsTimeOrder()
    {
        var curve = new AnimationCurve();
        curve.AddKey(2f, 20f);
        curve.AddKey(0f, 0f);
        curve.AddKey(1f, 10f);

        Assert.Equal(new[] { 0f, 1f, 2f }, new[] { curve[0].Time, curve[1].Time, curve[2].Time });
        Assert.Equal(10f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(GradientMode.Blend, 0f, 1f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.5f, 0.75f)]
    [InlineData(GradientMode.Blend, 0.75f, 0f, 1f, 0.25f)]
    [InlineData(GradientMode.Blend, 2f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 0.75f, 0f, 1f, 1f)]
    public void GradientBlendsColourAndAlphaKeysApart(GradientMode mode, float time, float red, float green, float alpha)
    {
        // At 0.25 the colour is halfway to its second key at 0.5, while alpha is only a quarter of
        // the way from 1 to 0, hence 0.5, 0.5 and 0.75. In Fixed mode at 0.75 alpha stays at 1,
        // the value of the key already passed.
        var gradient = new Gradient { Mode = mode };
        gradient.SetKeys(
            [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 0.5f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);

        Color color = gradient.Evaluate(time);

        Assert.Equal(red, color.R, 4);
        Assert.Equal(green, color.G, 4);
        Assert.Equal(alpha, color.A, 4);
    }
}
