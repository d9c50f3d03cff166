using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>How a <see cref="Gradient"/> moves between its keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>Each key's value holds until the next key's time.</summary>
    Fixed = 1,
}

/// <summary>A colour (red, green, blue) at a time from 0 to 1 of a <see cref="Gradient"/>.</summary>
public struct GradientColorKey
{
    private Color m_color;
    private float m_time;

    public GradientColorKey(Color color, float time)
    {
        m_color = color;
        m_time = time;
    }

    public Color Color
    {
        readonly get => m_color;
        set => m_color = value;
    }

    public float Time
    {
        readonly get => m_time;
        set => m_time = value;
    }
}

/// <summary>An alpha at a time from 0 to 1 of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey
{
    private float m_alpha;
    private float m_time;

    public GradientAlphaKey(float alpha, float time)
    {
        m_alpha = alpha;
        m_time = time;
    }

    public float Alpha
    {
        readonly get => m_alpha;
        set => m_alpha = value;
    }

    public float Time
    {
        readonly get => m_time;
        set => m_time = value;
    }
}

/// <summary>
/// A colour over normalised time 0 to 1, from colour keys and separate alpha keys (each in time order).
/// No colour keys is white, no alpha keys is opaque.
/// </summary>
public sealed class Gradient
{
    private List<GradientColorKey> m_colorKeys = new();
    private List<GradientAlphaKey> m_alphaKeys = new();
    private GradientMode m_mode;

    public List<GradientColorKey> ColorKeys => m_colorKeys ??= new List<GradientColorKey>();

    public List<GradientAlphaKey> AlphaKeys => m_alphaKeys ??= new List<GradientAlphaKey>();

    public GradientMode Mode
    {
        get => m_mode;
        set => m_mode = value;
    }

    /// <summary>Replaces every key; each list must be in time order.</summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        ColorKeys.Clear();
        ColorKeys.AddRange(colorKeys);
        AlphaKeys.Clear();
        AlphaKeys.AddRange(alphaKeys);
    }

    /// <summary>A blend from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var gradient = new Gradient();
        gradient.SetKeys(
            [new GradientColorKey(start, 0f), new GradientColorKey(end, 1f)],
            [new GradientAlphaKey(start.A, 0f), new GradientAlphaKey(end.A, 1f)]);
        return gradient;
    }

    public Color Evaluate(float time)
    {
        Color color = EvaluateColor(time);
        color.A = EvaluateAlpha(time);
        return color;
    }

    private Color EvaluateColor(float time)
    {
        List<GradientColorKey>? keys = m_colorKeys;
        int count = keys?.Count ?? 0;
        if (count == 0)
        {
            return Color.White;
        }

        if (time <= keys![0].Time)
        {
            return keys[0].Color;
        }

        for (int i = 1; i < count; i++)
        {
            GradientColorKey next = keys[i];
            if (time < next.Time)
            {
                GradientColorKey previous = keys[i - 1];
                if (m_mode == GradientMode.Fixed)
                {
                    return previous.Color;
                }

                float span = next.Time - previous.Time;
                return Color.Lerp(previous.Color, next.Color, span <= 0f ? 1f : (time - previous.Time) / span);
            }
        }

        return keys[count - 1].Color;
    }

    private float EvaluateAlpha(float time)
    {
        List<GradientAlphaKey>? keys = m_alphaKeys;
        int count = keys?.Count ?? 0;
        if (count == 0)
        {
            return 1f;
        }

        if (time <= keys![0].Time)
        {
            return keys[0].Alpha;
        }

        for (int i = 1; i < count; i++)
        {
            GradientAlphaKey next = keys[i];
            if (time < next.Time)
            {
                GradientAlphaKey previous = keys[i - 1];
                if (m_mode == GradientMode.Fixed)
                {
                    return previous.Alpha;
                }

                float span = next.Time - previous.Time;
                float t = span <= 0f ? 1f : (time - previous.Time) / span;
                return previous.Alpha + ((next.Alpha - previous.Alpha) * t);
            }
        }

        return keys[count - 1].Alpha;
    }
}
