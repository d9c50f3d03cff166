/*
 * Runs a small state machine: a countdown in OnUpdate starts a punch tween, and the tween's
 * callback resets the scale and starts the next countdown. One timer serves both the initial and
 * the loop delay.
 */
using System;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>Punches an object's scale after an initial delay and then again after every loop delay.</summary>
public sealed class BounceEffect : Component
{
    private static readonly Vector3 s_punch = new(0.15f, 0.15f, 0.15f);
    private const int c_vibrato = 7;
    private const float c_elasticity = 0.7f;

    private Transform? m_rectTransform;
    private float m_initialDelay;
    private float m_loopDelay = 5f;
    private float m_duration = 0.5f;
    private State m_state = State.InitialDelay;
    private float m_time;

    private readonly Korvel.Framework.Tween m_tween = new();
    private Action? m_onBounced;

    public enum State
    {
        InitialDelay = 0,
        Bouncing = 1,
        LoopDelay = 2,
    }

#pragma warning disable IDE1006 // The game's lower-case property names.
    public float initialDelay
    {
        set => m_initialDelay = value;
    }

    public float loopDelay
    {
        set => m_loopDelay = value;
    }
#pragma warning restore IDE1006

    public State CurrentState => m_state;

    /// <summary>
    /// The delay is copied once, so setting initialDelay after this point does not alter the
    /// running countdown.
    /// </summary>
    protected override void OnStart() => m_time = m_initialDelay;

    protected override void OnUpdate(float deltaTime)
    {
        // The timer stands still during a bounce; only OnBounced leaves this state.
        if (m_state == State.Bouncing)
        {
            return;
        }

        m_time -= deltaTime;
        if (m_time <= 0f)
        {
            m_state = State.Bouncing;
            // The delegate is created once and reused, so later bounces do not allocate another.
            m_onBounced ??= OnBounced;
            m_tween.Punch(m_rectTransform, s_punch, m_duration, c_vibrato, c_elasticity, m_onBounced);
        }
    }

    private void OnBounced()
    {
        if (m_rectTransform is not null)
        {
            // Restores the exact resting scale, which this effect takes to be one on each axis.
            m_rectTransform.LocalScale = Vector3.One;
        }

        m_state = State.LoopDelay;
        m_time = m_loopDelay;
    }
}
