namespace Korvel.Framework;

public interface IMathFunction
{
    float Evaluate(float x);
}

/// <summary>A description of a function that makes the function.</summary>
public interface IMathFunctionConfig
{
    IMathFunction ToFunction();
}
