using System;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>A score that rises 150 units in 0.5 s, then flies along a sideways curve to its end in 0.15 s; advanced by its owner.</summary>
public sealed class UIScoreEffect : Component
{
    private const float c_riseDuration = 0.5f;
    private const float c_moveDuration = 0.15f;
    private const float c_riseAmount = 150f;

    private Text? m_text;
    private State m_state;
    private Vector3 m_startPosition;
    private BezierCurveQuadratic? m_bezierCurve;
    private float m_time;

    public enum State
    {
        None = 0,
        Rise = 1,
        Move = 2,
    }

    /// <summary>Raised with the effect when it has reached its end.</summary>
    public event Action<UIScoreEffect>? OnAnimationCompleteEvent;

    public State CurrentState => m_state;

    public BezierCurveQuadratic? Curve => m_bezierCurve;

    /// <summary>Shows <paramref name="score"/> and plans the flight from <paramref name="startPosition"/> to <paramref name="endPosition"/> (world positions).</summary>
    public void Init(int score, Vector3 startPosition, Vector3 endPosition)
    {
        RequireText().SetNumber(score);
        m_startPosition = startPosition;
        Vector3 top = startPosition + new Vector3(0f, c_riseAmount, 0f);
        Vector3 d = endPosition - top;
        float a = d.Length();
        Vector3 n = a <= 0.00001f ? Vector3.Zero : d / a;
        Vector3 control = top - (d * 0.25f) + (a * Vector3.Cross(n, Vector3.UnitZ) * 0.5f);
        m_bezierCurve = new BezierCurveQuadratic(top, control, endPosition);
        Rise();
    }

    public void UpdateAnimation(float deltaTime)
    {
        if (m_state == State.None)
        {
            return;
        }

        m_time += deltaTime;
        if (m_state == State.Rise)
        {
            // NOTE: the time is taken as a share of the rise so the score is at the curve's start when the rise ends.
            Transform.Position = m_startPosition + (Vector3.UnitY * (Math.Min(m_time, c_riseDuration) / c_riseDuration * c_riseAmount));
            if (m_time >= c_riseDuration)
            {
                Move();
            }
        }
        else
        {
            BezierCurveQuadratic curve = m_bezierCurve ?? throw new InvalidOperationException($"UIScoreEffect on '{Name}' moves without a curve; call Init first.");
            Transform.Position = curve.Evaluate(Math.Min(m_time, c_moveDuration) / c_moveDuration);
            if (m_time >= c_moveDuration)
            {
                HandleAnimationComplete();
            }
        }
    }

    public void Rise()
    {
        m_state = State.Rise;
        m_time = 0f;
    }

    public void Move()
    {
        m_state = State.Move;
        m_time = 0f;
    }

    public void Reset()
    {
        m_state = State.None;
        m_bezierCurve = null;
        m_time = 0f;
        m_startPosition = Vector3.Zero;
        if (m_text is not null)
        {
            m_text.Value = string.Empty;
        }
    }

    public void HandleAnimationComplete()
    {
        m_state = State.None;
        OnAnimationCompleteEvent?.Invoke(this);
    }

    private Text RequireText() => m_text ?? throw new InvalidOperationException($"UIScoreEffect on '{Name}' has no text; set m_text in its template.");
}
