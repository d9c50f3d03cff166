/*
 * Tests the on-screen gamepad from pointer input to InputManager. The constructor lays out a
 * canvas with two sticks and four buttons, joins them in a ControllerComponent, wraps its
 * controller in an InputManager and lets a FrameDriver update that manager every frame. Tests send
 * pointer events at the known centres and read stick positions, button states and the list of
 * button events. The host's pointer helpers each run a frame, so a result can be read straight
 * after them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Korvel.Framework.Gamepad;
using TestFixtures;
using Xunit;
using InputState = Korvel.Framework.Gamepad.InputState;

namespace Framework.Engine.Tests.Input;

public sealed class GamepadTests
{
    /// <summary>
    /// The parts are placed well apart, so a pointer put on one centre cannot land on another part.
    /// </summary>
    private static readonly Vector2 s_stickCentre = new(300, 400);
    private static readonly Vector2 s_buttonCentre = new(800, 400);

    private readonly HeadlessHost m_host = new();
    private readonly InputManager m_gamepad;
    private readonly ButtonComponent m_buttonA;
    private readonly List<ButtonCode> m_pressed = new();

    public GamepadTests()
    {
        var canvas = new SceneObject("Gamepad", m_host.Scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<PointerReceiver>();
        m_host.Scene.RunLayout();
        JoystickComponent left = Part<JoystickComponent>(canvas.Transform, "Left", s_stickCentre, 200);
        JoystickComponent right = Part<JoystickComponent>(canvas.Transform, "Right", new Vector2(300, 1500), 200);
        m_buttonA = Part<ButtonComponent>(canvas.Transform, "A", s_buttonCentre, 100);
        var controller = canvas.AddComponent<ControllerComponent>();
        controller.SetParts(
            (left, left.SceneObject.AddComponent<JoystickVisual>()),
            (right, right.SceneObject.AddComponent<JoystickVisual>()),
            (m_buttonA, m_buttonA.SceneObject.AddComponent<ButtonVisual>()),
            Button("B", 0),
            Button("X", 1),
            Button("Y", 2));
        m_gamepad = new InputManager(controller.CreateController());
        // Each event is recorded, whatever caused it, so comparing the full list catches repeats
        // while holding as well as events on release.
        m_gamepad.AddButtonListener(e => m_pressed.Add(e.GetButtonCode()));
        // Attaching also steps one frame, so the manager has been updated once, with no pointer
        // down, before a test begins.
        FrameDriver.Attach(m_host, m_gamepad.Update);

        (ButtonComponent, ButtonVisual) Button(string name, int row)
        {
            // Rows 0 to 2 give centres at 800, 950 and 1100; with a size of 100 this leaves 50
            // between neighbours.
            ButtonComponent button = Part<ButtonComponent>(canvas.Transform, name, new Vector2(950, 800 + (150 * row)), 100);
            return (button, button.SceneObject.AddComponent<ButtonVisual>());
        }
    }

    [Theory]
    [InlineData(30.0, 5.0, 1.0)] // far outside the base: length 1, and still 30 degrees
    [InlineData(0.0, 0.5, 0.5)] // a quarter of the base's width to the right
    [InlineData(90.0, 0.5, 0.5)]
    [InlineData(-135.0, 3.0, 1.0)]
    [InlineData(60.0, 0.8, 0.8)]
    public void TheStickKeepsTheDragsDirectionAndCutsItsLengthToOne(double degrees, double halfWidths, double length)
    {
        var direction = new Vector2((float)Math.Cos(degrees * Math.PI / 180), (float)Math.Sin(degrees * Math.PI / 180));

        m_host.PointerDown(s_stickCentre);
        // The base is 200 wide, so one half-width is 100: a factor of 0.5 drags 50 and reads as
        // length 0.5, while 5 drags 500 and is cut to 1.
        m_host.PointerMove(s_stickCentre + (direction * (float)(100 * halfWidths)));

        Vector2 position = m_gamepad.GetLeftJoystickPosition();
        Assert.Equal(length, position.Length(), 4);
        // Atan2 answers between -180 and 180 degrees, so the rows' angles, such as -135, compare
        // without wrapping.
        Assert.Equal(degrees, Math.Atan2(position.Y, position.X) * 180 / Math.PI, 3);
        m_host.PointerUp(s_stickCentre);
        // Letting go must bring the stick back to the centre, not leave the last position
        // standing.
        Assert.Equal(Vector2.Zero, m_gamepad.GetLeftJoystickPosition());
    }

    [Fact]
    public void APressOfAIsOneEventAndHoldingItGivesNoMore()
    {
        m_host.PointerDown(s_buttonCentre);
        // About thirty frames pass with the button down, each of them a chance to repeat the event
        // wrongly.
        m_host.RunFor(0.5f);
        Assert.Equal(InputState.Held, m_buttonA.State);
        m_host.PointerUp(s_buttonCentre);

        Assert.Equal(new[] { ButtonCode.A }, m_pressed);
        Assert.Equal(InputState.Up, m_buttonA.State);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameIsStillAPress()
    {
        // Queuing both events before a single Step puts them in the same frame, which PointerDown
        // and PointerUp cannot do.
        m_host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Down, s_buttonCentre));
        m_host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Up, s_buttonCentre));
        m_host.Step();
        InputState inTheFrame = m_buttonA.State;
        m_host.Step();

        Assert.Equal(new[] { ButtonCode.A }, m_pressed);
        // The release is held back for a frame: the button shows Down in the frame of the press
        // and Up in the next, so code that polls the state once a frame still sees the press.
        Assert.Equal(InputState.Down, inTheFrame);
        Assert.Equal(InputState.Up, m_buttonA.State);
    }

    [Fact]
    public void TheStickFollowsItsOwnFingerWhileAnotherPressesAButton()
    {
        m_host.PointerDown(s_stickCentre, pointerId: 1);
        m_host.PointerDown(s_buttonCentre, pointerId: 2);
        m_host.PointerMove(s_stickCentre + new Vector2(0f, 50f), pointerId: 1);
        m_host.PointerMove(s_buttonCentre + new Vector2(10f, 0f), pointerId: 2);

        // The stick's finger moved 50 of the 100 half-width, giving 0.5. The other finger's move
        // of 10 stays on the button and must change neither the stick nor the event list.
        Assert.Equal(new Vector2(0f, 0.5f), m_gamepad.GetLeftJoystickPosition());
        Assert.Equal(new[] { ButtonCode.A }, m_pressed);
    }

    private static T Part<T>(Transform canvas, string name, Vector2 centre, float size) where T : Component, new()
    {
        // The rectangle is placed by its corner, so half the size comes off the centre: a stick at
        // 300, 400 starts at 200, 300.
        Transform rect = TestRects.Child(canvas, name, centre.X - (size / 2f), centre.Y - (size / 2f), size, size);
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<T>();
    }
}
