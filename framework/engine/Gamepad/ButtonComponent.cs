using System;
using Engine;

namespace Korvel.Framework.Gamepad;

/// <summary>
/// An on-screen gamepad button: a press on it is <see cref="InputState.Down"/> for the frame of the press, then
/// <see cref="InputState.Held"/> until the finger lifts. A press and release within one frame still gives its one
/// frame of down, and the release shows in the next.
/// </summary>
public sealed class ButtonComponent : Component
{
    private Action<InputState> m_callback = delegate { };
    private bool m_isPointerDown;
    private bool m_isReleasePending;
    private int m_pointerId = -1;
    private long m_polledFrame = -1;

    public InputState State { get; private set; } = InputState.Up;

    /// <summary>Called with each change of state.</summary>
    public void SetCallback(Action<InputState> callback) => m_callback = callback ?? throw new ArgumentNullException(nameof(callback));

    /// <summary>Reads this frame's touches once; later calls in the same frame do nothing.</summary>
    public void Poll()
    {
        long frame = Scene.Time.FrameCount;
        if (frame == m_polledFrame)
        {
            return;
        }

        m_polledFrame = frame;
        bool pressed = false;
        var touches = Scene.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            TouchPoint touch = touches[i];
            if (m_pointerId < 0 && touch.Phase == TouchPhase.Began && PointerControl.IsOn(this, touch.Position))
            {
                m_pointerId = touch.PointerId;
                pressed = true;
            }
            else if (touch.PointerId == m_pointerId && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                m_isReleasePending = true;
            }
        }

        if (pressed)
        {
            m_isPointerDown = true;
            SetState(InputState.Down);
        }
        else if (m_isReleasePending)
        {
            m_isReleasePending = false;
            m_isPointerDown = false;
            m_pointerId = -1;
            SetState(InputState.Up);
        }
        else if (m_isPointerDown)
        {
            SetState(InputState.Held);
        }
    }

    protected override void OnUpdate(float deltaTime) => Poll();

    private void SetState(InputState state)
    {
        if (state != State)
        {
            State = state;
            m_callback(state);
        }
    }
}
