using System;
using Engine;

namespace Game;

/// <summary>How well one colour reads against another: the contrast ratio of their relative luminances (1 to 21).</summary>
public static class ColorContrast
{
    private const float c_lightenStep = 0.02f;

    /// <summary>The luminance of a colour's red, green and blue as the eye weighs them (0 black, 1 white); alpha is ignored.</summary>
    public static float RelativeLuminance(Color color) =>
        (0.2126f * Linear(color.R)) + (0.7152f * Linear(color.G)) + (0.0722f * Linear(color.B));

    /// <summary>The contrast ratio of two colours: 1 for equal luminance, 21 for black against white.</summary>
    public static float Ratio(Color a, Color b)
    {
        float la = RelativeLuminance(a);
        float lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The colour mixed toward white only as far as needed to reach <paramref name="minRatio"/> against both dark
    /// grounds; a colour that already reads comes back unchanged, so it keeps matching its use elsewhere.
    /// </summary>
    public static Color LightenToRead(Color color, Color ground, Color other, float minRatio)
    {
        for (float t = 0f; t < 1f; t += c_lightenStep)
        {
            Color mixed = Color.Lerp(color, Color.White.WithAlpha(color.A), t);
            if (Ratio(mixed, ground) >= minRatio && Ratio(mixed, other) >= minRatio)
            {
                return mixed;
            }
        }

        return Color.White.WithAlpha(color.A);
    }

    private static float Linear(float channel)
    {
        float c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
