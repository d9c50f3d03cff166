/*
 * Checks `EasingFunctions.Evaluate`, which maps a progress from 0 to 1 to an eased value. Fixed
 * samples pin each listed curve and the effect of the optional overshoot or amplitude and period.
 * Two further tests run over the enum through `AllCurves` and check what the curves share: exact
 * ends, clamping outside the range and no jumps. A new enum member therefore joins those two by
 * itself but needs its own sample rows.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class EasingFunctionsTests
{
    /// <summary>
    /// Named so the flash rows below can pass it explicitly together with a period; a const is
    /// needed because attribute arguments must be constants.
    /// </summary>
    private const float c_backOvershoot = 1.70158f;

    // Values worked out by hand from the equations (elastic with amplitude 1.70158 numerically).
    [Theory]
    [InlineData(Easing.Linear, 0.3f, 0.3f)]
    [InlineData(Easing.INTERNAL_Custom, 0.3f, 0.3f)]
    [InlineData(Easing.Unset, 0.5f, 0.75f)]
    [InlineData(Easing.InSine, 0.5f, 0.2928932f)]
    [InlineData(Easing.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Easing.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Easing.InOutSine, 0.5f, 0.5f)]
    [InlineData(Easing.InQuad, 0.5f, 0.25f)]
    [InlineData(Easing.OutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Easing.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Easing.InCubic, 0.5f, 0.125f)]
    [InlineData(Easing.OutCubic, 0.5f, 0.875f)]
    [InlineData(Easing.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Easing.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Easing.InQuart, 0.5f, 0.0625f)]
    [InlineData(Easing.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Easing.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Easing.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Easing.InQuint, 0.5f, 0.03125f)]
    [InlineData(Easing.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Easing.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Easing.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Easing.InExpo, 0.5f, 0.03125f)]
    [InlineData(Easing.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Easing.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Easing.InOutExpo, 0.75f, 0.984375f)]
    [InlineData(Easing.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Easing.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Easing.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Easing.InOutCirc, 0.75f, 0.9330127f)]
    [InlineData(Easing.InElastic, 0.5f, -0.0528837f)]
    [InlineData(Easing.InElastic, 0.75f, -0.1223789f)]
    [InlineData(Easing.OutElastic, 0.25f, 0.7008444f)]
    [InlineData(Easing.OutElastic, 0.5f, 0.9783663f)]
    [InlineData(Easing.InOutElastic, 0.25f, 0.0257967f)]
    [InlineData(Easing.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Easing.InOutElastic, 0.75f, 1.0018578f)]
    [InlineData(Easing.InBack, 0.5f, -0.0876975f)]
    [InlineData(Easing.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Easing.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Easing.InOutBack, 0.75f, 1.0996818f)]
    [InlineData(Easing.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Easing.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Easing.InBounce, 0.5f, 0.234375f)]
    [InlineData(Easing.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Easing.InOutBounce, 0.75f, 0.8828125f)]
    [InlineData(Easing.Flash, 0.5f, 0.5f)]
    [InlineData(Easing.Flash, 0.25f, 0.8535534f)]
    [InlineData(Easing.InFlash, 0.25f, 0.7777851f)]
    [InlineData(Easing.InFlash, 0.5f, 0.1464466f)]
    [InlineData(Easing.OutFlash, 0.5f, 0.8535534f)]
    [InlineData(Easing.InOutFlash, 0.25f, 0.7777851f)]
    [InlineData(Easing.InOutFlash, 0.75f, 0.2222149f)]
    [InlineData(Easing.INTERNAL_Zero, 0f, 1f)]
    [InlineData(Easing.INTERNAL_Zero, 0.4f, 1f)]
    public void CurveMatchesItsEquation(Easing ease, float t, float expected)
    {
        // The tolerance absorbs float rounding in the sines, roots and powers. For instance,
        // OutBack at 0.5 is 1 + 0.25 * (2.70158 * -0.5 + 1.70158) = 1.0876975.
        Assert.Equal(expected, EasingFunctions.Evaluate(ease, t), 1e-5f);
    }

    /// <summary>
    /// With an overshoot of 0, OutBack loses its swing and becomes OutCubic, 0.875 at the middle.
    /// For Flash the value sets how many times the curve goes up and down: 1 gives a single rise,
    /// 1.70158 peaks at 1/3 and is back at 0 at 2/3, and 3 peaks at 0.2 and is back at 0 at 0.4.
    /// </summary>
    [Theory]
    [InlineData(Easing.InElastic, 0.5f, 1f, 0.3f, -0.015625f)]
    [InlineData(Easing.OutElastic, 0.5f, 1f, 0.3f, 1.015625f)]
    [InlineData(Easing.OutBack, 0.5f, 0f, 0f, 0.875f)]
    [InlineData(Easing.Flash, 1f / 3f, c_backOvershoot, 0f, 1f)]
    [InlineData(Easing.Flash, 2f / 3f, c_backOvershoot, 0f, 0f)]
    [InlineData(Easing.Flash, 0.2f, 3f, 0f, 1f)]
    [InlineData(Easing.Flash, 0.4f, 3f, 0f, 0f)]
    [InlineData(Easing.Flash, 0.5f, 1f, 0f, 0.5f)]
    public void ParametersShapeTheCurve(Easing ease, float t, float overshootOrAmplitude, float period, float expected)
    {
        Assert.Equal(expected, EasingFunctions.Evaluate(ease, t, overshootOrAmplitude, period), 1e-5f);
    }

    public static IEnumerable<object[]> AllCurves()
    {
        foreach (Easing ease in Enum.GetValues<Easing>())
        {
            // Left out because it is 1 from the very start, so it can't meet the check that a
            // curve begins at 0.
            if (ease != Easing.INTERNAL_Zero)
            {
                yield return new object[] { ease };
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EveryCurveStartsAtZeroAndEndsAtOneExactly(Easing ease)
    {
        // Compared without tolerance. A bare exponential such as 2^(10 * (t - 1)) is still about
        // 0.001 at t = 0, so the ends have to be exact by design and not by rounding.
        Assert.Equal(0f, EasingFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EasingFunctions.Evaluate(ease, 1f));
        // Progress outside the range must hold the end values, even for curves that overshoot
        // inside it.
        Assert.Equal(0f, EasingFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EasingFunctions.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EveryCurveIsContinuousAcrossItsRange(Easing ease)
    {
        // Catches a wrong branch constant: no jump between neighbouring samples.
        float previous = EasingFunctions.Evaluate(ease, 0f);
        for (int i = 1; i <= 1000; i++)
        {
            float value = EasingFunctions.Evaluate(ease, i / 1000f);
            // The limit is tight against the steepest curves: InCirc climbs by about 0.0447
            // between 0.999 and 1, since the root of 1 - 0.999² is 0.0447. A coarser sampling
            // would need a larger limit.
            Assert.True(MathF.Abs(value - previous) < 0.05f, $"{ease} jumps from {previous} to {value} at t = {i / 1000f}.");
            previous = value;
        }
    }
}
