using System.Numerics;

namespace Game;

/// <summary>A quadratic Bézier curve through three 3D points: it starts at P0, bends towards P1 and ends at P2.</summary>
public sealed class BezierCurveQuadratic
{
    public BezierCurveQuadratic(Vector3 startPosition, Vector3 middlePosition, Vector3 endPosition)
    {
        StartPosition = startPosition;
        MiddlePosition = middlePosition;
        EndPosition = endPosition;
    }

    public Vector3 StartPosition { get; }

    public Vector3 MiddlePosition { get; }

    public Vector3 EndPosition { get; }

    /// <summary>The point at <paramref name="time"/> (0 at the start, 1 at the end).</summary>
    public Vector3 Evaluate(float time)
    {
        float u = 1f - time;
        return (u * ((u * StartPosition) + (time * MiddlePosition))) + (time * ((u * MiddlePosition) + (time * EndPosition)));
    }
}
