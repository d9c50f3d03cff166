using System;

namespace Korvel.Framework.Gamepad.Device;

/// <summary>A gamepad button read from an on-screen button control.</summary>
public sealed class Button : Gamepad.Button
{
    private readonly ButtonComponent m_control;

    public Button(ButtonComponent control, IButtonVisual visual)
        : base(visual)
    {
        m_control = control ?? throw new ArgumentNullException(nameof(control));
    }

    protected override void UpdateInputState(float deltaTime)
    {
        m_control.Poll();
        m_inputState = m_control.State;
    }
}

/// <summary>A joystick read from an on-screen joystick control: the last position it reported.</summary>
public sealed class Joystick : Gamepad.Joystick
{
    private readonly JoystickComponent m_control;

    public Joystick(JoystickComponent control, IJoystickVisual visual)
        : base(visual)
    {
        m_control = control ?? throw new ArgumentNullException(nameof(control));
    }

    protected override void UpdatePosition(float deltaTime)
    {
        m_control.Poll();
        m_position = m_control.Position;
    }
}
