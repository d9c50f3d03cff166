/*
 * Polls raylib once per frame and turns what it reports into engine input, all of it written to
 * the one InputState given to the constructor. Poll takes the mouse first, then touches, gamepads,
 * tilt, the wheel and last the watched keys. Mouse and touch positions pass through the letterbox,
 * so the engine sees canvas coordinates and not window ones. Pointer events, keys and pad states
 * are queued, while the tilt reading is assigned directly. The touch and axis buffers are reused
 * from frame to frame, and the last mouse position is kept to detect movement.
 */
using System;
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Turns the window's mouse and keyboard into the engine's queued pointer events and keys.</summary>
public sealed class DesktopInput
{
    /// <summary>
    /// Sizes the reused touch buffer and caps the count read in a frame; with 12 fingers down, the
    /// last two raylib lists are ignored.
    /// </summary>
    private const int c_maxTouchPoints = 10;
    /// <summary>
    /// Enum.GetValues builds a new array on each call, so the result is kept for the per-frame
    /// button loop.
    /// </summary>
    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();

    private readonly InputState m_input;
    private readonly TouchTracker m_touches = new();
    private readonly (int Id, Vector2 Position)[] m_touchPoints = new (int, Vector2)[c_maxTouchPoints];
    /// <summary>
    /// Indexed by the engine's GamepadAxis values, which must therefore stay within 0 to 5.
    /// PollGamepads refills it for each connected pad.
    /// </summary>
    private readonly float[] m_axes = new float[6];
    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first poll sees the mouse as
    /// moved wherever it is.
    /// </summary>
    private Vector2 m_lastCanvasPosition = new(float.NaN, float.NaN);

    public DesktopInput(InputState input)
    {
        m_input = input;
    }

    /// <summary>Reads what raylib gathered since the last frame; call once per frame, before the scene's frame.</summary>
    public void Poll(Letterbox letterbox)
    {
        Vector2 position = letterbox.WindowToCanvas(Raylib.GetMousePosition());
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // A press or release carries its own position, so no Move is queued beside it. The
        // position is still remembered below, so the next frame does not report that movement
        // late.
        if (position != m_lastCanvasPosition && !pressed && !released)
        {
            m_input.QueuePointer(new PointerEvent(PointerEventKind.Move, position));
        }

        // Down is queued before Up, so a click that begins and ends within one frame still arrives
        // in order.
        if (pressed)
        {
            m_input.QueuePointer(new PointerEvent(PointerEventKind.Down, position));
        }

        if (released)
        {
            m_input.QueuePointer(new PointerEvent(PointerEventKind.Up, position));
        }

        m_lastCanvasPosition = position;
        PollTouches(letterbox, position);
        PollGamepads();
        PollTilt();
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            m_input.QueuePointer(new PointerEvent(PointerEventKind.Scroll, position, wheel));
        }

        // Alt+Enter toggles full screen; it is the window's, not the game's.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        KeyboardKey[] keys = KeyMap.WatchedKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            KeyboardKey key = keys[i];
            if (Raylib.IsKeyPressed(key) && !(alt && key == KeyboardKey.Enter))
            {
                KeyDown(key);
            }

            if (Raylib.IsKeyReleased(key))
            {
                KeyUp(key);
            }
        }
    }

    /// <summary>The raylib gamepad button behind each of the engine's.</summary>
    public static Raylib_cs.GamepadButton ToRaylib(GamepadButton button) => button switch
    {
        GamepadButton.FaceDown => Raylib_cs.GamepadButton.RightFaceDown,
        GamepadButton.FaceRight => Raylib_cs.GamepadButton.RightFaceRight,
        GamepadButton.FaceLeft => Raylib_cs.GamepadButton.RightFaceLeft,
        GamepadButton.FaceUp => Raylib_cs.GamepadButton.RightFaceUp,
        GamepadButton.LeftShoulder => Raylib_cs.GamepadButton.LeftTrigger1,
        GamepadButton.RightShoulder => Raylib_cs.GamepadButton.RightTrigger1,
        GamepadButton.Back => Raylib_cs.GamepadButton.MiddleLeft,
        GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        GamepadButton.DPadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        GamepadButton.DPadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        GamepadButton.DPadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        GamepadButton.DPadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        GamepadButton.LeftStick => Raylib_cs.GamepadButton.LeftThumb,
        GamepadButton.RightStick => Raylib_cs.GamepadButton.RightThumb,
        _ => Raylib_cs.GamepadButton.Unknown,
    };

    private void PollTouches(Letterbox letterbox, Vector2 mouse)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), c_maxTouchPoints);
        for (int i = 0; i < count; i++)
        {
            m_touchPoints[i] = (Raylib.GetTouchPointId(i), letterbox.WindowToCanvas(Raylib.GetTouchPosition(i)));
        }

        // Only the entries filled just now are passed; those past count may still hold touches
        // from earlier frames.
        m_touches.Update(m_touchPoints.AsSpan(0, count), mouse, Raylib.IsMouseButtonDown(MouseButton.Left), m_input);
    }

    private void PollGamepads()
    {
        for (int pad = 0; pad < InputState.GamepadCount; pad++)
        {
            GamepadState state = m_input.GetGamepad(pad);
            if (!Raylib.IsGamepadAvailable(pad))
            {
                // An absent pad is still queued, as disconnected with no axes or buttons, rather
                // than being skipped.
                state.Queue(false, ReadOnlySpan<float>.Empty, 0);
                continue;
            }

            // raylib's sticks point y down and its triggers rest at -1; the engine's sticks point up and triggers rest at 0.
            m_axes[(int)Engine.GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX);
            m_axes[(int)Engine.GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY);
            m_axes[(int)Engine.GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX);
            m_axes[(int)Engine.GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY);
            // Maps -1..1 onto 0..1: rest gives (-1 + 1) * 0.5 = 0, half-way gives 0.5 and a full
            // pull gives 1.
            m_axes[(int)Engine.GamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            m_axes[(int)Engine.GamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
            int held = 0;
            int pressed = 0;
            foreach (GamepadButton button in s_buttons)
            {
                Raylib_cs.GamepadButton native = ToRaylib(button);
                // Each button is one bit in both masks: held stays set while the button is down,
                // pressed only in the frame it went down.
                held |= Raylib.IsGamepadButtonDown(pad, native) ? GamepadState.Bit(button) : 0;
                pressed |= Raylib.IsGamepadButtonPressed(pad, native) ? GamepadState.Bit(button) : 0;
            }

            state.Queue(true, m_axes, held, pressed);
        }
    }

    private void PollTilt()
    {
        // Opposite keys cancel out: Up and Down together give 1 - 1 = 0, which counts as no key
        // below.
        float pitch = (Raylib.IsKeyDown(KeyboardKey.Up) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Down) ? 1f : 0f);
        float roll = (Raylib.IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
        // Any net arrow tilt overrides the stick entirely; the two are never added. Only the first
        // pad is consulted.
        if (pitch == 0f && roll == 0f && Raylib.IsGamepadAvailable(0))
        {
            pitch = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            roll = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
        }

        // Set every frame, so letting go returns to upright: 0, 0 gives (0, -1, 0). Right alone is
        // a 60 degree roll, about (0.87, -0.5, 0).
        m_input.Acceleration = DesktopTilt.Acceleration(pitch, roll);
    }

    /// <summary>A keyboard key went down; the window path and tests both arrive here.</summary>
    public void KeyDown(KeyboardKey key)
    {
        Key engineKey = KeyMap.ToEngineKey(key);
        // Keys the map has no engine key for come back as None and are dropped here.
        if (engineKey != Key.None)
        {
            m_input.QueueKeyDown(engineKey);
        }
    }

    public void KeyUp(KeyboardKey key)
    {
        Key engineKey = KeyMap.ToEngineKey(key);
        if (engineKey != Key.None)
        {
            m_input.QueueKeyUp(engineKey);
        }
    }
}
