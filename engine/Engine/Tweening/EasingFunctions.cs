using System;

namespace Engine.Tweening;

/// <summary>Pure easing curves: normalised time 0..1 to progress, exactly 0 at the start and 1 at the end.</summary>
/// <remarks>
/// Sine to bounce are the classic easing equations. Elastic takes the amplitude and period from the two
/// parameters (an amplitude below 1 counts as 1; period 0 means 0.3, or 0.45 for in-out); back takes the
/// overshoot. <see cref="Easing.INTERNAL_Zero"/> is the one exception to the end points: it is 1 everywhere.
/// <para>
/// Flash: with N = the overshoot rounded (at least 1; the default gives 2), the progress is
/// (1 − cos(π·(2N − 1)·g(t))) / 2, a smooth swing that reaches the end value N times and falls back to
/// the start N − 1 times in between, ending on the end value. g warps time: t for <see cref="Easing.Flash"/>,
/// 1 − (1 − t)² for <see cref="Easing.InFlash"/> (flashes crowd the start), t² for <see cref="Easing.OutFlash"/>
/// (they crowd the end) and 0.5 + 4(t − 0.5)³ for <see cref="Easing.InOutFlash"/> (they crowd both ends).
/// </para>
/// </remarks>
public static class EasingFunctions
{
    /// <summary>The overshoot of the back curves when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float c_halfPi = MathF.PI / 2f;
    private const float c_twoPi = MathF.PI * 2f;

    /// <summary>Maps <paramref name="t"/> (clamped to 0..1) to progress along <paramref name="ease"/>.</summary>
    public static float Evaluate(Easing ease, float t, float overshootOrAmplitude = DefaultOvershoot, float period = 0f)
    {
        if (ease == Easing.INTERNAL_Zero)
        {
            return 1f;
        }

        // The end points are exact for every curve, whatever rounding the formulas would give.
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Easing.Linear:
            case Easing.INTERNAL_Custom:
                return t;
            case Easing.InSine:
                return 1f - MathF.Cos(t * c_halfPi);
            case Easing.OutSine:
                return MathF.Sin(t * c_halfPi);
            case Easing.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Easing.InQuad:
                return t * t;
            case Easing.Unset:
            case Easing.OutQuad:
                return -t * (t - 2f);
            case Easing.InOutQuad:
                return InOutPower(t, 2);
            case Easing.InCubic:
                return t * t * t;
            case Easing.OutCubic:
                return OutPower(t, 3);
            case Easing.InOutCubic:
                return InOutPower(t, 3);
            case Easing.InQuart:
                return t * t * t * t;
            case Easing.OutQuart:
                return OutPower(t, 4);
            case Easing.InOutQuart:
                return InOutPower(t, 4);
            case Easing.InQuint:
                return t * t * t * t * t;
            case Easing.OutQuint:
                return OutPower(t, 5);
            case Easing.InOutQuint:
                return InOutPower(t, 5);
            case Easing.InExpo:
                return MathF.Pow(2f, 10f * (t - 1f));
            case Easing.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Easing.InOutExpo:
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, (20f * t) - 10f)
                    : 0.5f * (2f - MathF.Pow(2f, (-20f * t) + 10f));
            case Easing.InCirc:
                return 1f - MathF.Sqrt(1f - (t * t));
            case Easing.OutCirc:
                return MathF.Sqrt(1f - ((t - 1f) * (t - 1f)));
            case Easing.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - (4f * t * t)))
                    : 0.5f * (MathF.Sqrt(1f - (((2f * t) - 2f) * ((2f * t) - 2f))) + 1f);
            case Easing.InElastic:
            case Easing.OutElastic:
            case Easing.InOutElastic:
                return Elastic(ease, t, overshootOrAmplitude, period);

            case Easing.InBack:
                return InBack(t, overshootOrAmplitude);
            case Easing.OutBack:
                return 1f - InBack(1f - t, overshootOrAmplitude);
            case Easing.InOutBack:
            {
                float s = overshootOrAmplitude * 1.525f;
                return t < 0.5f
                    ? 0.5f * InBack(2f * t, s)
                    : 1f - (0.5f * InBack(2f - (2f * t), s));
            }

            case Easing.InBounce:
                return 1f - OutBounce(1f - t);
            case Easing.OutBounce:
                return OutBounce(t);
            case Easing.InOutBounce:
                return t < 0.5f
                    ? 0.5f * (1f - OutBounce(1f - (2f * t)))
                    : (0.5f * OutBounce((2f * t) - 1f)) + 0.5f;
            case Easing.Flash:
                return Flash(t, overshootOrAmplitude);
            case Easing.InFlash:
                return Flash(1f - ((1f - t) * (1f - t)), overshootOrAmplitude);
            case Easing.OutFlash:
                return Flash(t * t, overshootOrAmplitude);
            case Easing.InOutFlash:
            {
                float centred = t - 0.5f;
                return Flash(0.5f + (4f * centred * centred * centred), overshootOrAmplitude);
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing curve.");
        }
    }

    private static float OutPower(float t, int power)
    {
        float u = 1f - t;
        float result = u;
        for (int i = 1; i < power; i++)
        {
            result *= u;
        }

        // Odd and even powers reach the same shape: 1 − (1 − t)^n.
        return 1f - result;
    }

    private static float InOutPower(float t, int power)
    {
        if (t < 0.5f)
        {
            float u = 2f * t;
            float result = u;
            for (int i = 1; i < power; i++)
            {
                result *= u;
            }

            return 0.5f * result;
        }

        return 0.5f + (0.5f * OutPower((2f * t) - 1f, power));
    }

    private static float Elastic(Easing ease, float t, float amplitude, float period)
    {
        if (period == 0f)
        {
            period = ease == Easing.InOutElastic ? 0.45f : 0.3f;
        }

        float s;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            s = period / 4f;
        }
        else
        {
            s = period / c_twoPi * MathF.Asin(1f / amplitude);
        }

        float omega = c_twoPi / period;
        switch (ease)
        {
            case Easing.InElastic:
                return -(amplitude * MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - s) * omega));
            case Easing.OutElastic:
                return (amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * omega)) + 1f;
            default:
            {
                float u = (2f * t) - 1f;
                float wave = amplitude * MathF.Sin((u - s) * omega);
                return u < 0f
                    ? -0.5f * MathF.Pow(2f, 10f * u) * wave
                    : (0.5f * MathF.Pow(2f, -10f * u) * wave) + 1f;
            }
        }
    }

    private static float InBack(float t, float overshoot) => t * t * (((overshoot + 1f) * t) - overshoot);

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    private static float Flash(float warped, float count)
    {
        int flashes = Math.Max(1, (int)MathF.Round(count));
        return 0.5f * (1f - MathF.Cos(MathF.PI * ((2 * flashes) - 1) * warped));
    }
}
