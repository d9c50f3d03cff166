using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvel.Framework.TouchInput;

/// <summary>The phase of a hold.</summary>
public enum PhaseHold
{
    None = 0,
    Began = 1,
    Continued = 2,
    Ended = 3,
}

/// <summary>A gesture that tells its listeners when it is recognised.</summary>
public interface IGesture
{
    void AddListener(Action<IGesture> callback);

    void RemoveListener(Action<IGesture> callback);
}

public interface IGestureSwipe : IGesture
{
    /// <summary>The expected direction, normalised.</summary>
    Vector2 GetDirection();
}

public interface IGestureHold : IGesture
{
    PhaseHold GetPhase();
}

/// <summary>
/// A gesture recognised from the touches of one input manager. It listens from construction until
/// <see cref="Dispose"/>, which its owner calls when it no longer wants the gesture.
/// </summary>
public abstract class Gesture : IGesture, IDisposable
{
    private readonly IInputManager m_inputManager;
    private readonly Action<ITouch> m_onTouch;
    private Action<IGesture>? m_listeners;
    private bool m_isDisposed;

    protected Gesture(IInputManager inputManager)
    {
        ArgumentNullException.ThrowIfNull(inputManager);
        m_inputManager = inputManager;
        m_onTouch = OnTouch;
        inputManager.AddTouchListener(m_onTouch);
    }

    public void AddListener(Action<IGesture> callback) => m_listeners += callback;

    public void RemoveListener(Action<IGesture> callback) => m_listeners -= callback;

    /// <summary>Raises the listeners with <paramref name="gesture"/>.</summary>
    public void InvokeGesture(IGesture gesture) => m_listeners?.Invoke(gesture);

    /// <summary>Stops listening to the input manager.</summary>
    public void Dispose()
    {
        if (!m_isDisposed)
        {
            m_isDisposed = true;
            m_inputManager.RemoveTouchListener(m_onTouch);
        }

        GC.SuppressFinalize(this);
    }

    protected abstract void OnTouch(ITouch touch);
}

/// <summary>
/// A touch that ends within <c>m_maxTime</c> seconds close to where it began. Close means within the slop radius,
/// since a finger never lifts exactly where it landed.
/// </summary>
public sealed class GestureTap : Gesture
{
    /// <summary>How far a tap may wander, in the input's units (the engine's canvas is 1080 wide).</summary>
    public const float c_defaultSlopRadius = 20f;

    private readonly float m_maxTime;
    private readonly float m_slopRadius;

    public GestureTap(float maxTime, IInputManager inputManager, float slopRadius = c_defaultSlopRadius)
        : base(inputManager)
    {
        m_maxTime = maxTime;
        m_slopRadius = slopRadius;
    }

    protected override void OnTouch(ITouch touch)
    {
        if (touch.GetPhase() == Phase.Ended && touch.GetDeltaPosition().Length() <= m_slopRadius && touch.GetDeltaTime() <= m_maxTime)
        {
            InvokeGesture(this);
        }
    }
}

/// <summary>A touch that ends within <c>m_maxTime</c> after moving at least as far as <c>m_diff</c>, in its direction give or take <c>m_maxAngle</c>.</summary>
public sealed class GestureSwipe : Gesture, IGestureSwipe
{
    private readonly float m_maxTime;
    private readonly Vector2 m_diff;
    private readonly float m_maxAngle;

    public GestureSwipe(float maxTime, Vector2 diff, float maxAngle, IInputManager inputManager)
        : base(inputManager)
    {
        m_maxTime = maxTime;
        m_diff = diff;
        m_maxAngle = maxAngle;
    }

    public Vector2 GetDirection() => Vector2.Normalize(m_diff);

    protected override void OnTouch(ITouch touch)
    {
        if (touch.GetPhase() != Phase.Ended || touch.GetDeltaTime() > m_maxTime)
        {
            return;
        }

        Vector2 moved = touch.GetDeltaPosition();
        if (moved.Length() < m_diff.Length() || moved == Vector2.Zero)
        {
            return;
        }

        Vector2 a = Vector2.Normalize(moved);
        Vector2 b = GetDirection();
        float angle = MathF.Atan2((a.X * b.Y) - (a.Y * b.X), Vector2.Dot(a, b));
        if (MathF.Abs(angle) <= m_maxAngle)
        {
            InvokeGesture(this);
        }
    }
}

/// <summary>A finger kept still for at least <c>m_minTime</c>: began, continued while it stays, ended when it lifts or is cancelled.</summary>
public sealed class GestureHold : Gesture, IGestureHold
{
    private readonly float m_minTime;
    private PhaseHold m_phase = PhaseHold.None;

    public GestureHold(float minTime, IInputManager inputManager)
        : base(inputManager)
    {
        m_minTime = minTime;
    }

    public PhaseHold GetPhase() => m_phase;

    protected override void OnTouch(ITouch touch)
    {
        if (touch.GetDeltaTime() < m_minTime)
        {
            return;
        }

        switch (touch.GetPhase())
        {
            case Phase.Stationary:
                m_phase = m_phase == PhaseHold.None ? PhaseHold.Began : PhaseHold.Continued;
                InvokeGesture(this);
                break;
            case Phase.Ended:
            case Phase.Canceled:
                if (m_phase == PhaseHold.None)
                {
                    // No hold had begun: there is nothing to end.
                    return;
                }

                m_phase = PhaseHold.Ended;
                InvokeGesture(this);
                m_phase = PhaseHold.None;
                break;
        }
    }
}

public interface IGestureManager
{
    void AddListener(Action<IGesture> callback);

    void RemoveListener(Action<IGesture> callback);
}

/// <summary>Hands every gesture that any of its gestures raises on to its own listeners, until disposed.</summary>
public sealed class GestureManager : IGestureManager, IDisposable
{
    private readonly List<IGesture> m_gestures;
    private readonly Action<IGesture> m_onGesture;
    private Action<IGesture>? m_listeners;

    public GestureManager(IEnumerable<IGesture> gestures)
    {
        ArgumentNullException.ThrowIfNull(gestures);
        m_gestures = new List<IGesture>(gestures);
        m_onGesture = InvokeGesture;
        foreach (IGesture gesture in m_gestures)
        {
            gesture.AddListener(m_onGesture);
        }
    }

    public void AddListener(Action<IGesture> callback) => m_listeners += callback;

    public void RemoveListener(Action<IGesture> callback) => m_listeners -= callback;

    public void InvokeGesture(IGesture gesture) => m_listeners?.Invoke(gesture);

    public void Dispose()
    {
        foreach (IGesture gesture in m_gestures)
        {
            gesture.RemoveListener(m_onGesture);
        }

        m_gestures.Clear();
    }
}
