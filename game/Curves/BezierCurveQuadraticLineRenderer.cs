/*
 * Samples a curve into points for a LineRenderer and recomputes them only when needed. OnCreate
 * fetches the renderer and lets CurvePoints find the child points; each OnUpdate then refreshes
 * the curve, resamples it if a point moved or the point count differs, and reapplies a changed
 * colour. Without a curve only the colour is applied.
 */
using System;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Draws the curve of three child points with the line renderer beside it, as a polyline of a set number of segments.</summary>
public sealed class BezierCurveQuadraticLineRenderer : Component
{
    /// <summary>
    /// Compared with a squared distance, so it stands for a distance of 1e-5 across the four
    /// channels.
    /// </summary>
    private const float c_colorEpsilon = 1e-10f;

    private int m_numSegments = 10;
    private Color m_color = new(0f, 0f, 1f, 1f);

    private readonly CurvePoints m_points = new();
    private LineRenderer? m_lineRenderer;
    private Vector3[] m_positions = Array.Empty<Vector3>();
    private Color m_appliedColor;
    /// <summary>
    /// Forces the first colour through, even one equal to the default value of m_appliedColor.
    /// </summary>
    private bool m_colorApplied;

    public BezierCurveQuadratic? bezierCurve => m_points.Curve;

    protected override void OnCreate()
    {
        m_lineRenderer = GetComponent<LineRenderer>()
            ?? throw new InvalidOperationException($"BezierCurveQuadraticLineRenderer on '{Transform.GetPath()}' needs a LineRenderer on the same object.");
        m_points.Find(this);
    }

    protected override void OnUpdate(float deltaTime)
    {
        LineRenderer line = m_lineRenderer!;
        bool changed = m_points.Refresh();
        BezierCurveQuadratic? curve = m_points.Curve;
        // Ten segments need 11 points; zero or a negative number still gives one segment with 2
        // points.
        int count = Math.Max(1, m_numSegments) + 1;
        // Find has already built the curve, so Refresh reports no change for points that have not
        // moved since; the empty m_positions is what triggers the first drawing.
        if (curve is not null && (changed || line.PositionCount != count || m_positions.Length != count))
        {
            if (m_positions.Length != count)
            {
                m_positions = new Vector3[count];
            }

            for (int i = 0; i < count; i++)
            {
                // Dividing by count - 1 makes the last sample exactly 1, the curve's end; with 11
                // points, index 5 gives 0.5.
                m_positions[i] = curve.Evaluate(i / (float)(count - 1));
            }

            line.SetPositions(m_positions);
        }

        if (!m_colorApplied || DistanceSquared(m_color, m_appliedColor) >= c_colorEpsilon)
        {
            line.StartColor = m_color;
            line.EndColor = m_color;
            m_appliedColor = m_color;
            m_colorApplied = true;
        }
    }

    private static float DistanceSquared(Color a, Color b)
    {
        float r = a.R - b.R;
        float g = a.G - b.G;
        float bl = a.B - b.B;
        float al = a.A - b.A;
        return (r * r) + (g * g) + (bl * bl) + (al * al);
    }
}
