using System;
using System.Collections.Generic;

namespace Engine.Animation;

/// <summary>How a <see cref="Gradient"/> moves between its keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>Each key's value holds until the next key's time.</summary>
    Fixed = 1,
}

/// <summary>A colour (red, green, blue) at a time from 0 to 1 of a <see cref="Gradient"/>.</summary>
public struct GradientColorKey : ITimedKey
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
public struct GradientAlphaKey : ITimedKey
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
        if (keys is null || keys.Count == 0)
        {
            return Color.White;
        }

        int i = Segment(keys, time, out float t);
        return t <= 0f ? keys[i].Color : Color.Lerp(keys[i].Color, keys[i + 1].Color, t);
    }

    private float EvaluateAlpha(float time)
    {
        List<GradientAlphaKey>? keys = m_alphaKeys;
        if (keys is null || keys.Count == 0)
        {
            return 1f;
        }

        int i = Segment(keys, time, out float t);
        return t <= 0f ? keys[i].Alpha : keys[i].Alpha + ((keys[i + 1].Alpha - keys[i].Alpha) * t);
    }

    /// <summary>
    /// The key at or before <paramref name="time"/> in a non-empty list, with the fraction <paramref name="t"/>
    /// toward the next key; 0 before the first key, after the last and in fixed mode.
    /// </summary>
    private int Segment<TKey>(List<TKey> keys, float time, out float t)
        where TKey : struct, ITimedKey
    {
        t = 0f;
        if (time <= keys[0].Time)
        {
            return 0;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            float next = keys[i].Time;
            if (time < next)
            {
                if (m_mode != GradientMode.Fixed)
                {
                    float previous = keys[i - 1].Time;
                    float span = next - previous;
                    t = span <= 0f ? 1f : (time - previous) / span;
                }

                return i - 1;
            }
        }

        return keys.Count - 1;
    }
}

/// <summary>A gradient key's place on the gradient's 0 to 1 time.</summary>
internal interface ITimedKey
{
    float Time { get; }
}
