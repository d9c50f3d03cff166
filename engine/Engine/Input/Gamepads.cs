using System;
using System.Numerics;

namespace Engine;

/// <summary>The axes of a gamepad. Sticks run from -1 to 1 with y up; triggers from 0 (released) to 1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}

/// <summary>The buttons of a gamepad, named by their place; the face buttons are A (down), B (right), X (left) and Y (up) on most pads.</summary>
public enum GamepadButton
{
    FaceDown = 0,
    FaceRight = 1,
    FaceLeft = 2,
    FaceUp = 3,
    LeftShoulder = 4,
    RightShoulder = 5,
    Back = 6,
    Start = 7,
    DPadUp = 8,
    DPadDown = 9,
    DPadLeft = 10,
    DPadRight = 11,
    LeftStick = 12,
    RightStick = 13,
}

/// <summary>One gamepad slot as the current frame sees it.</summary>
public sealed class GamepadState
{
    internal const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    private readonly float[] m_axes = new float[AxisCount];
    private readonly float[] m_queuedAxes = new float[AxisCount];
    private int m_held;
    private int m_down;
    private int m_up;
    private int m_queuedHeld;
    private int m_queuedPressed;
    private bool m_queuedConnected;

    public bool IsConnected { get; private set; }

    public float GetAxis(GamepadAxis axis) => m_axes[(int)axis];

    /// <summary>The left or right stick as a vector (y up).</summary>
    public Vector2 GetStick(bool right) => right
        ? new Vector2(m_axes[(int)GamepadAxis.RightX], m_axes[(int)GamepadAxis.RightY])
        : new Vector2(m_axes[(int)GamepadAxis.LeftX], m_axes[(int)GamepadAxis.LeftY]);

    public bool GetButton(GamepadButton button) => (m_held & Bit(button)) != 0;

    /// <summary>True in the frame in which the button went down.</summary>
    public bool GetButtonDown(GamepadButton button) => (m_down & Bit(button)) != 0;

    /// <summary>True in the frame in which the button went up.</summary>
    public bool GetButtonUp(GamepadButton button) => (m_up & Bit(button)) != 0;

    /// <summary>
    /// Host side: the pad as read since the last frame. <paramref name="pressed"/> holds the buttons that went down
    /// in between even if they are up again, so a press shorter than a frame is still seen.
    /// </summary>
    public void Queue(bool connected, ReadOnlySpan<float> axes, int held, int pressed = 0)
    {
        m_queuedConnected = connected;
        axes[..Math.Min(axes.Length, AxisCount)].CopyTo(m_queuedAxes);
        m_queuedHeld = held;
        m_queuedPressed |= pressed;
    }

    /// <summary>The bit of <paramref name="button"/> in the masks <see cref="Queue"/> takes.</summary>
    public static int Bit(GamepadButton button) => 1 << (int)button;

    internal void BeginFrame()
    {
        IsConnected = m_queuedConnected;
        int held = IsConnected ? m_queuedHeld : 0;
        int pressed = IsConnected ? m_queuedPressed : 0;
        m_down = (held & ~m_held) | (pressed & ~m_held);
        m_up = (m_held & ~held) | (pressed & ~held & ~m_held);
        m_held = held;
        m_queuedPressed = 0;
        if (IsConnected)
        {
            m_queuedAxes.CopyTo(m_axes.AsSpan());
        }
        else
        {
            Array.Clear(m_axes);
        }
    }
}

public sealed partial class InputState
{
    /// <summary>How many gamepads the engine follows.</summary>
    public const int GamepadCount = 4;

    private readonly GamepadState[] m_gamepads = { new(), new(), new(), new() };

    /// <summary>The gamepad in slot <paramref name="index"/> (0 to 3); see <see cref="GamepadState.IsConnected"/>.</summary>
    public GamepadState GetGamepad(int index) => m_gamepads[index];

    /// <summary>
    /// The device's acceleration in units of gravity, device axes: x to the right of the screen, y up the screen,
    /// z out of its face. A phone held upright reads about (0, -1, 0). The host sets it before each frame.
    /// </summary>
    public Vector3 Acceleration { get; set; } = new(0f, -1f, 0f);

    /// <summary>The device's location service; one that the user has not enabled until the host gives another.</summary>
    public ILocationService Location { get; set; } = NoLocationService.Instance;

    private void BeginGamepadFrame()
    {
        foreach (GamepadState gamepad in m_gamepads)
        {
            gamepad.BeginFrame();
        }
    }
}
