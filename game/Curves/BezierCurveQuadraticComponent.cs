using Engine;

namespace Game;

/// <summary>A curve placed by three child points in a template, kept up to date as they move.</summary>
public sealed class BezierCurveQuadraticComponent : Component
{
    private readonly CurvePoints m_points = new();

#pragma warning disable IDE1006 // The game's lower-case property name.
    /// <summary>The curve through the children's world positions; null when the children are not three.</summary>
    public BezierCurveQuadratic? bezierCurve => m_points.Curve;
#pragma warning restore IDE1006

    protected override void OnCreate() => m_points.Find(this);

    protected override void OnUpdate(float deltaTime) => m_points.Refresh();
}
