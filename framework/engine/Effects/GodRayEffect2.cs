/*
 * Each frame adds rate times elapsed time to two running angles and writes them as z rotations, so
 * turning speed does not depend on frame rate.
 */
using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>Two layers of god rays turning against each other, at their own fixed rates.</summary>
public sealed class GodRayEffect2 : Component
{
    private const float c_clockwiseRotationRate = -30f;
    private const float c_counterClockwiseRotationRate = 15f;

    private Transform? m_godRaysClockwise;
    private Transform? m_godRaysCounterClockwise;
    /// <summary>
    /// Both angles start at 0 and are never read back, so the first update overwrites whatever z
    /// angle the transforms had.
    /// </summary>
    private float m_clockwiseRotation;
    private float m_counterClockwiseRotation;

    protected override void OnUpdate(float deltaTime)
    {
        m_clockwiseRotation += c_clockwiseRotationRate * deltaTime;
        m_counterClockwiseRotation += c_counterClockwiseRotationRate * deltaTime;
        SetZ(m_godRaysClockwise, m_clockwiseRotation);
        SetZ(m_godRaysCounterClockwise, m_counterClockwiseRotation);
    }

    private static void SetZ(Transform? target, float angle)
    {
        // An unset layer is skipped while the other keeps turning.
        if (target is null)
        {
            return;
        }

        Vector3 angles = target.LocalEulerAngles;
        target.LocalEulerAngles = new Vector3(angles.X, angles.Y, angle);
    }
}
