using System;
using System.Numerics;
using Engine;

namespace Korvel.Framework.Tilt;

/// <summary>Tilts from the arrow keys: each key pressed in a frame is one tilt, up, down, left and right in that order.</summary>
public sealed class InputManagerComputer : InputManager
{
    private readonly Engine.InputState m_input;

    /// <param name="input">The scene's input (<c>scene.Input</c>).</param>
    public InputManagerComputer(Engine.InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        m_input = input;
    }

    public override void Update(float deltaTime)
    {
        Raise(Key.Up, new Vector2(0f, 1f));
        Raise(Key.Down, new Vector2(0f, -1f));
        Raise(Key.Left, new Vector2(-1f, 0f));
        Raise(Key.Right, new Vector2(1f, 0f));
    }

    private void Raise(Key key, Vector2 direction)
    {
        if (m_input.GetKeyDown(key))
        {
            InvokeTilt(new Tilt(direction));
        }
    }
}

/// <summary>The accelerometer as the host reports it (<c>scene.Input.Acceleration</c>); on a computer, arrow keys or a stick tilt it.</summary>
public sealed class InputAccelerometer : IAccelerometer
{
    private readonly Engine.InputState m_input;

    public InputAccelerometer(Engine.InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        m_input = input;
    }

    public Vector3 GetAcceleration() => m_input.Acceleration;
}
