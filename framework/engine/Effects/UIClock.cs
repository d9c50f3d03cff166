/*
 * Counts down each frame and, at zero, starts a tween whose callback writes the swinging angle to
 * the hand's z rotation.
 */
using System;
using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>A clock hand that ticks a quarter turn back every 1.3 s with a springy swing.</summary>
public sealed class UIClock : Component
{
    private const float c_resetTime = 1.3f;
    private const float c_rotationDuration = 0.3f;
    private const float c_rotationAngle = -90f;

    private Transform? m_hand;
    /// <summary>
    /// The first tick comes after 1 s, later ones after 1.3 s.
    /// </summary>
    private float m_time = 1f;
    private float m_rotationZ;
    private Tween? m_tween;
    private Action<float>? m_onRotate;

    protected override void OnUpdate(float deltaTime)
    {
        m_time -= deltaTime;
        if (m_time > 0f)
        {
            return;
        }

        m_onRotate ??= Rotate;
        m_tween ??= new Tween(Scene.Tweens);
        ((ITween)m_tween).FloatTo(m_rotationZ, m_rotationZ + c_rotationAngle, c_rotationDuration, m_onRotate, Ease.InOutBack);
        // Moves to the target at once, not when the swing ends, so successive swings start at 0,
        // -90, -180.
        m_rotationZ += c_rotationAngle;
        // Overshoot is dropped: a countdown ending at -0.2 still restarts at the full 1.3 s.
        m_time = c_resetTime;
    }

    private void Rotate(float angle)
    {
        if (m_hand is null || m_hand.IsDestroyed)
        {
            return;
        }

        Vector3 angles = m_hand.LocalEulerAngles;
        m_hand.LocalEulerAngles = new Vector3(angles.X, angles.Y, angle);
    }
}
