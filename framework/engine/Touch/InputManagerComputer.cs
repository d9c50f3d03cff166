using System;
using System.Numerics;
using Engine;

namespace Korvel.Framework.TouchInput;

/// <summary>
/// Touch records from the mouse: finger 0 follows it while its button is held. While a shift key is held, finger 1
/// follows the mouse mirrored across the screen's vertical centre line, for trying two-finger gestures; releasing
/// shift cancels both, and the press then gives no more touches until the button is released.
/// </summary>
public sealed class InputManagerComputer : InputManager
{
    private readonly Engine.InputState m_input;
    private readonly float m_screenWidth;

    /// <param name="input">The scene's input (<c>scene.Input</c>).</param>
    /// <param name="screenWidth">The width of the screen the positions are in; the engine's reference canvas by default.</param>
    public InputManagerComputer(Engine.InputState input, float screenWidth = Scene.ReferenceWidth)
    {
        ArgumentNullException.ThrowIfNull(input);
        m_input = input;
        m_screenWidth = screenWidth;
    }

    public override void Update(float deltaTime)
    {
        bool shiftReleased = m_input.GetKeyUp(Key.LeftShift) || m_input.GetKeyUp(Key.RightShift);
        bool shift = m_input.GetKey(Key.LeftShift) || m_input.GetKey(Key.RightShift)
            || m_input.GetKeyDown(Key.LeftShift) || m_input.GetKeyDown(Key.RightShift);
        if (shiftReleased && !shift)
        {
            ClearTouches();
            return;
        }

        var touches = m_input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            TouchPoint mouse = touches[i];
            if (mouse.PointerId != 0)
            {
                continue;
            }

            Vector2 mirrored = Mirror(mouse.Position);
            switch (mouse.Phase)
            {
                case TouchPhase.Began:
                    Begin(0, mouse.Position);
                    if (shift)
                    {
                        Begin(1, mirrored);
                    }

                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (Move(0, deltaTime, mouse.Position))
                    {
                        // Shift pressed while the button is held brings the second finger down now.
                        if (shift && !Move(1, deltaTime, mirrored))
                        {
                            Begin(1, mirrored);
                        }
                    }

                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    bool cancelled = mouse.Phase == TouchPhase.Canceled;
                    Finish(0, deltaTime, mouse.Position, cancelled);
                    Finish(1, deltaTime, mirrored, cancelled);
                    break;
            }
        }
    }

    /// <summary>The point mirrored across the vertical centre line, the half width in whole units.</summary>
    private Vector2 Mirror(Vector2 position)
    {
        float half = MathF.Floor(m_screenWidth / 2f);
        return new Vector2(half - position.X + half, position.Y);
    }
}
