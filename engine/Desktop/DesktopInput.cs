using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Turns the window's mouse and keyboard into the engine's queued pointer events and keys.</summary>
public sealed class DesktopInput
{
    private readonly InputState m_input;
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
        if (position != m_lastCanvasPosition && !pressed && !released)
        {
            m_input.QueuePointer(new PointerEvent(PointerEventKind.Move, position));
        }

        if (pressed)
        {
            m_input.QueuePointer(new PointerEvent(PointerEventKind.Down, position));
        }

        if (released)
        {
            m_input.QueuePointer(new PointerEvent(PointerEventKind.Up, position));
        }

        m_lastCanvasPosition = position;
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

    /// <summary>A keyboard key went down; the window path and tests both arrive here.</summary>
    public void KeyDown(KeyboardKey key)
    {
        Key engineKey = KeyMap.ToEngineKey(key);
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
