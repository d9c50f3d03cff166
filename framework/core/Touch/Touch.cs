using System;
using System.Numerics;

namespace Korvel.Framework.TouchInput;

/// <summary>The phase of a touch.</summary>
public enum Phase
{
    Began = 0,
    Stationary = 1,
    Moved = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger on the screen, from where it began to where it is now.</summary>
public interface ITouch
{
    int GetID();

    Vector2 GetPosition();

    Phase GetPhase();

    /// <summary>Seconds since the touch began.</summary>
    float GetDeltaTime();

    /// <summary>The current position minus the position where the touch began.</summary>
    Vector2 GetDeltaPosition();

    void Update(float deltaTime, Vector2 position);

    void End();

    void Cancel();
}

/// <summary>A touch record with its own phase, age and displacement.</summary>
public class Touch : ITouch
{
    private readonly int m_id;
    private readonly Vector2 m_touchBeganPosition;
    private Vector2 m_position;
    private Phase m_phase = Phase.Began;
    private float m_deltaTime;

    public Touch(int id, Vector2 position)
    {
        m_id = id;
        m_touchBeganPosition = position;
        m_position = position;
    }

    public int GetID() => m_id;

    public Vector2 GetPosition() => m_position;

    public Phase GetPhase() => m_phase;

    public float GetDeltaTime() => m_deltaTime;

    public Vector2 GetDeltaPosition() => m_position - m_touchBeganPosition;

    /// <summary>Adds the frame's time; the phase becomes stationary when the position did not change and moved otherwise.</summary>
    public void Update(float deltaTime, Vector2 position)
    {
        m_deltaTime += deltaTime;
        m_phase = position == m_position ? Phase.Stationary : Phase.Moved;
        m_position = position;
    }

    public void End() => m_phase = Phase.Ended;

    public void Cancel() => m_phase = Phase.Canceled;

    public override string ToString() => FormattableString.Invariant($"touch {m_id} {m_phase} at {m_position}");
}
