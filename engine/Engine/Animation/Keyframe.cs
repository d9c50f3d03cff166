using System;

namespace Engine.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes on either side.</summary>
/// <remarks>An infinite tangent holds the value until the next key (a step).</remarks>
public struct Keyframe
{
    private float m_time;
    private float m_value;
    private float m_inTangent;
    private float m_outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        m_time = time;
        m_value = value;
        m_inTangent = inTangent;
        m_outTangent = outTangent;
    }

    public float Time
    {
        readonly get => m_time;
        set => m_time = value;
    }

    public float Value
    {
        readonly get => m_value;
        set => m_value = value;
    }

    /// <summary>The slope (value per second) arriving at the key.</summary>
    public float InTangent
    {
        readonly get => m_inTangent;
        set => m_inTangent = value;
    }

    /// <summary>The slope (value per second) leaving the key.</summary>
    public float OutTangent
    {
        readonly get => m_outTangent;
        set => m_outTangent = value;
    }

    public override readonly string ToString() => FormattableString.Invariant($"({m_time}, {m_value}, in {m_inTangent}, out {m_outTangent})");
}
