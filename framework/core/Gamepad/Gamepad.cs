/*
 * Turns per-frame input into joystick positions and button press events. The owner calls
 * InputManager.Update once a frame; it updates the Controller, which updates each joystick and
 * button, and each of those reads its input through a method its subclass supplies and then
 * refreshes its visual. InputManager then looks at the four buttons and tells its listeners about
 * those that are Down. Positions are not sent as events; callers ask for them and get the value of
 * the last update.
 */
using System;
using System.Numerics;

namespace Korvel.Framework.Gamepad;

public enum ButtonCode
{
    None = 0,
    A = 1,
    B = 2,
    X = 3,
    Y = 4,
}

/// <summary>A button's state in a frame: down in the frame it was pressed, held afterwards, up otherwise.</summary>
public enum InputState
{
    Up = 0,
    Down = 1,
    Held = 2,
}

/// <summary>What shows a button.</summary>
public interface IButtonVisual
{
    /// <summary>
    /// Called from the button's base constructor, before the subclass constructor's body has run,
    /// so an implementation should keep the reference and not yet rely on the subclass's own setup.
    /// </summary>
    void Init(IButton button);

    void Update(float deltaTime);
}

public interface IButton
{
    void Update(float deltaTime);

    InputState GetInputState();
}

/// <summary>A gamepad button: each update reads its state, then refreshes its visual.</summary>
public abstract class Button : IButton
{
    private readonly IButtonVisual m_visual;

    protected Button(IButtonVisual visual)
    {
        ArgumentNullException.ThrowIfNull(visual);
        m_visual = visual;
        visual.Init(this);
    }

    /// <summary>
    /// Written by the subclass in UpdateInputState. It must be Down for a single frame per press,
    /// because InputManager raises an event in each frame where it reads Down.
    /// </summary>
    protected InputState m_inputState = InputState.Up;

    public void Update(float deltaTime)
    {
        // The state comes first so that the visual shows this frame's input and not the previous
        // one's.
        UpdateInputState(deltaTime);
        m_visual.Update(deltaTime);
    }

    public InputState GetInputState() => m_inputState;

    protected abstract void UpdateInputState(float deltaTime);
}

/// <summary>What shows a joystick.</summary>
public interface IJoystickVisual
{
    void Init(IJoystick joystick);

    void Update(float deltaTime);
}

public interface IJoystick
{
    void Update(float deltaTime);

    /// <summary>The stick's position, at most 1 long; (0, 0) at rest.</summary>
    Vector2 GetPosition();
}

/// <summary>A joystick: each update reads its position, then refreshes its visual.</summary>
public abstract class Joystick : IJoystick
{
    private readonly IJoystickVisual m_visual;

    protected Joystick(IJoystickVisual visual)
    {
        ArgumentNullException.ThrowIfNull(visual);
        m_visual = visual;
        // As with buttons, this runs before the subclass constructor's body; a visual that asks
        // for the position here gets (0, 0) unless a subclass field initializer changed things.
        visual.Init(this);
    }

    /// <summary>
    /// Nothing here limits the length, so the subclass must keep it at most 1 to honour what
    /// IJoystick promises.
    /// </summary>
    protected Vector2 m_position;

    public void Update(float deltaTime)
    {
        UpdatePosition(deltaTime);
        m_visual.Update(deltaTime);
    }

    public Vector2 GetPosition() => m_position;

    protected abstract void UpdatePosition(float deltaTime);
}

public interface IController
{
    void Update(float deltaTime);

    IJoystick GetLeftJoystick();

    IJoystick GetRightJoystick();

    IButton GetButtonA();

    IButton GetButtonB();

    IButton GetButtonX();

    IButton GetButtonY();
}

/// <summary>Two joysticks and the buttons A, B, X and Y, updated in that order.</summary>
public class Controller : IController
{
    private readonly IJoystick m_joystickLeft;
    private readonly IJoystick m_joystickRight;
    private readonly IButton m_buttonA;
    private readonly IButton m_buttonB;
    private readonly IButton m_buttonX;
    private readonly IButton m_buttonY;

    /// <summary>
    /// Each argument should be its own instance: one button passed for both A and B would be
    /// updated twice per frame.
    /// </summary>
    public Controller(IJoystick joystickLeft, IJoystick joystickRight, IButton buttonA, IButton buttonB, IButton buttonX, IButton buttonY)
    {
        m_joystickLeft = joystickLeft ?? throw new ArgumentNullException(nameof(joystickLeft));
        m_joystickRight = joystickRight ?? throw new ArgumentNullException(nameof(joystickRight));
        m_buttonA = buttonA ?? throw new ArgumentNullException(nameof(buttonA));
        m_buttonB = buttonB ?? throw new ArgumentNullException(nameof(buttonB));
        m_buttonX = buttonX ?? throw new ArgumentNullException(nameof(buttonX));
        m_buttonY = buttonY ?? throw new ArgumentNullException(nameof(buttonY));
    }

    public void Update(float deltaTime)
    {
        m_joystickLeft.Update(deltaTime);
        m_joystickRight.Update(deltaTime);
        m_buttonA.Update(deltaTime);
        m_buttonB.Update(deltaTime);
        m_buttonX.Update(deltaTime);
        m_buttonY.Update(deltaTime);
    }

    public IJoystick GetLeftJoystick() => m_joystickLeft;

    public IJoystick GetRightJoystick() => m_joystickRight;

    public IButton GetButtonA() => m_buttonA;

    public IButton GetButtonB() => m_buttonB;

    public IButton GetButtonX() => m_buttonX;

    public IButton GetButtonY() => m_buttonY;
}

public interface IButtonEvent
{
    ButtonCode GetButtonCode();

    InputState GetInputState();
}

/// <summary>
/// Cannot change after construction, which lets InputManager hand the same instances to every
/// listener again and again.
/// </summary>
public sealed class ButtonEvent : IButtonEvent
{
    private readonly ButtonCode m_buttonCode;
    private readonly InputState m_inputState;

    public ButtonEvent(ButtonCode buttonCode, InputState inputState)
    {
        m_buttonCode = buttonCode;
        m_inputState = inputState;
    }

    public ButtonCode GetButtonCode() => m_buttonCode;

    public InputState GetInputState() => m_inputState;
}

/// <summary>Updates a controller every frame and raises one event for each button pressed in that frame.</summary>
public sealed class InputManager
{
    /// <summary>
    /// Ready-made events, so a press allocates nothing. The order must match the indexes that
    /// Update passes to Raise: 0 is A, 1 is B, 2 is X, 3 is Y.
    /// </summary>
    private static readonly ButtonEvent[] s_downEvents =
    {
        new(ButtonCode.A, InputState.Down), new(ButtonCode.B, InputState.Down),
        new(ButtonCode.X, InputState.Down), new(ButtonCode.Y, InputState.Down),
    };

    private readonly IController m_controller;
    private Action<IButtonEvent>? m_buttonCallback;

    public InputManager(IController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        m_controller = controller;
    }

    /// <summary>
    /// A callback added twice is called twice per press, and each removal takes away one of them.
    /// </summary>
    public void AddButtonListener(Action<IButtonEvent> callback) => m_buttonCallback += callback;

    public void RemoveButtonListener(Action<IButtonEvent> callback) => m_buttonCallback -= callback;

    /// <summary>Called once per frame by the owner.</summary>
    public void Update(float deltaTime)
    {
        // Must come before the buttons are examined; otherwise a press would be reported a frame
        // late.
        m_controller.Update(deltaTime);
        Raise(m_controller.GetButtonA(), 0);
        Raise(m_controller.GetButtonB(), 1);
        Raise(m_controller.GetButtonX(), 2);
        Raise(m_controller.GetButtonY(), 3);
    }

    public Vector2 GetLeftJoystickPosition() => m_controller.GetLeftJoystick().GetPosition();

    public Vector2 GetRightJoystickPosition() => m_controller.GetRightJoystick().GetPosition();

    private void Raise(IButton button, int index)
    {
        // Held and Up raise nothing: a button pressed and kept down for ten frames reads Down once
        // and Held nine times, which gives one event.
        if (button.GetInputState() == InputState.Down)
        {
            // Null while nobody listens. Listeners run inside Update, and one added or removed
            // during a call counts from the next button raised, even in the same frame.
            m_buttonCallback?.Invoke(s_downEvents[index]);
        }
    }
}
