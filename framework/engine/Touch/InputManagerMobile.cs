using System;
using Engine;

namespace Korvel.Framework.TouchInput;

/// <summary>Touch records from the device's touches (on a computer, the mouse is finger 0), one update per frame.</summary>
public sealed class InputManagerMobile : InputManager
{
    private readonly Engine.InputState m_input;

    /// <param name="input">The scene's input (<c>scene.Input</c>).</param>
    public InputManagerMobile(Engine.InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        m_input = input;
    }

    public override void Update(float deltaTime)
    {
        var touches = m_input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            TouchPoint touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Begin(touch.PointerId, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(touch.PointerId, deltaTime, touch.Position);
                    break;
                case TouchPhase.Ended:
                    Finish(touch.PointerId, deltaTime, touch.Position, cancelled: false);
                    break;
                case TouchPhase.Canceled:
                    // The system took the finger: listeners hear of it, so a hold in progress ends.
                    Finish(touch.PointerId, deltaTime, touch.Position, cancelled: true);
                    break;
            }
        }
    }
}
