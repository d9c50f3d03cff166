using System;
using System.Numerics;
using Engine;

namespace Korvel.Framework.Gamepad;

/// <summary>Shows an on-screen button: its overlay image appears while the button is pressed.</summary>
public sealed class ButtonVisual : Component, IButtonVisual
{
    private IButton? m_button;
    private Image? m_imageButtonOverlay;

    public void Init(IButton button) => m_button = button ?? throw new ArgumentNullException(nameof(button));

    public void Update(float deltaTime)
    {
        if (m_button is not null && m_imageButtonOverlay is not null)
        {
            m_imageButtonOverlay.SceneObject.SetActive(m_button.GetInputState() != InputState.Up);
        }
    }
}

/// <summary>Shows an on-screen joystick: the knob sits at the stick's position times half the base's width.</summary>
public sealed class JoystickVisual : Component, IJoystickVisual
{
    private IJoystick? m_joystick;
    private Image? m_imageBase;
    private Image? m_imageKnob;
    private float m_baseHalfWidth;

    public void Init(IJoystick joystick)
    {
        m_joystick = joystick ?? throw new ArgumentNullException(nameof(joystick));
        if (m_imageBase is not null)
        {
            m_baseHalfWidth = m_imageBase.Transform.Rect.Width * 0.5f;
        }
    }

    public void Update(float deltaTime)
    {
        if (m_joystick is not null && m_imageKnob is not null)
        {
            Vector2 at = m_joystick.GetPosition() * m_baseHalfWidth;
            m_imageKnob.Transform.AnchoredPosition = at;
        }
    }
}

/// <summary>
/// The on-screen gamepad set up in a scene: two joysticks and the buttons A, B, X and Y with their visuals, from
/// which <see cref="CreateController"/> builds the controller a gamepad input manager reads.
/// </summary>
public sealed class ControllerComponent : Component
{
    private JoystickComponent? m_joystickLeft;
    private JoystickVisual? m_joystickLeftVisual;
    private JoystickComponent? m_joystickRight;
    private JoystickVisual? m_joystickRightVisual;
    private ButtonComponent? m_buttonA;
    private ButtonVisual? m_buttonAVisual;
    private ButtonComponent? m_buttonB;
    private ButtonVisual? m_buttonBVisual;
    private ButtonComponent? m_buttonX;
    private ButtonVisual? m_buttonXVisual;
    private ButtonComponent? m_buttonY;
    private ButtonVisual? m_buttonYVisual;

    /// <summary>Sets the parts in code, as a template sets them by field name.</summary>
    public void SetParts(
        (JoystickComponent Control, JoystickVisual Visual) left,
        (JoystickComponent Control, JoystickVisual Visual) right,
        (ButtonComponent Control, ButtonVisual Visual) a,
        (ButtonComponent Control, ButtonVisual Visual) b,
        (ButtonComponent Control, ButtonVisual Visual) x,
        (ButtonComponent Control, ButtonVisual Visual) y)
    {
        (m_joystickLeft, m_joystickLeftVisual) = left;
        (m_joystickRight, m_joystickRightVisual) = right;
        (m_buttonA, m_buttonAVisual) = a;
        (m_buttonB, m_buttonBVisual) = b;
        (m_buttonX, m_buttonXVisual) = x;
        (m_buttonY, m_buttonYVisual) = y;
    }

    public IController CreateController() => new Controller(
        new Device.Joystick(Need(m_joystickLeft), Need(m_joystickLeftVisual)),
        new Device.Joystick(Need(m_joystickRight), Need(m_joystickRightVisual)),
        new Device.Button(Need(m_buttonA), Need(m_buttonAVisual)),
        new Device.Button(Need(m_buttonB), Need(m_buttonBVisual)),
        new Device.Button(Need(m_buttonX), Need(m_buttonXVisual)),
        new Device.Button(Need(m_buttonY), Need(m_buttonYVisual)));

    private T Need<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException($"The controller on '{Name}' is missing a {typeof(T).Name}.");
}
