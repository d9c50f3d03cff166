namespace Korvel.Framework;

/// <summary>slope × x + intercept.</summary>
public sealed class MathFunctionLinear : IMathFunction
{
    private readonly float m_slope;
    private readonly float m_intercept;

    public MathFunctionLinear(float slope = 1f, float intercept = 0f)
    {
        m_slope = slope;
        m_intercept = intercept;
    }

    public float Evaluate(float x) => (m_slope * x) + m_intercept;
}

/// <summary>
/// A linear function described in code or set on a template (an authored description takes slope 1 and
/// intercept 0 unless it sets them).
/// </summary>
[System.Serializable]
public sealed class MathFunctionLinearConfig : IMathFunctionConfig
{
    private float m_slope = 1f;
    private float m_intercept;

    public MathFunctionLinearConfig()
    {
    }

    public MathFunctionLinearConfig(float slope, float intercept)
    {
        m_slope = slope;
        m_intercept = intercept;
    }

    public IMathFunction ToFunction() => new MathFunctionLinear(m_slope, m_intercept);
}
