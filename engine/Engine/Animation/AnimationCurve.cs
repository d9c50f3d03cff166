using System;
using System.Collections.Generic;

namespace Engine.Animation;

/// <summary>
/// A float over time: keys joined by cubic Hermite segments, held at the first and last key's value outside them.
/// </summary>
/// <remarks>Keys are kept in time order; a template must list them in that order.</remarks>
public sealed class AnimationCurve
{
    private List<Keyframe> m_keys = new();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (int i = 0; i < keys.Length; i++)
        {
            AddKey(keys[i]);
        }
    }

    /// <summary>The keys in time order. Changing them directly is allowed as long as the order stays.</summary>
    public List<Keyframe> Keys => m_keys ??= new List<Keyframe>();

    public int Length => m_keys?.Count ?? 0;

    public Keyframe this[int index] => m_keys[index];

    /// <summary>The time of the last key, or 0 without keys.</summary>
    public float EndTime => Length == 0 ? 0f : m_keys[^1].Time;

    /// <summary>Inserts a key in time order (after keys of the same time) and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        List<Keyframe> keys = Keys;
        int index = keys.Count;
        while (index > 0 && keys[index - 1].Time > key.Time)
        {
            index--;
        }

        keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        List<Keyframe>? keys = m_keys;
        int count = keys?.Count ?? 0;
        if (count == 0)
        {
            return 0f;
        }

        Keyframe first = keys![0];
        if (count == 1 || time <= first.Time)
        {
            return first.Value;
        }

        Keyframe last = keys[count - 1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        // The last key whose time is at or before the given time.
        int lo = 0;
        int hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Hermite(keys[lo], keys[lo + 1], time);
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float span = timeEnd - timeStart;
        float slope = span == 0f ? 0f : (valueEnd - valueStart) / span;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A flat curve of <paramref name="value"/> between the two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A smooth step from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
}
