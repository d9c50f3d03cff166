using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The keyboard keys the game hears, and the engine key each one reports.</summary>
public static class KeyMap
{
    /// <summary>Every keyboard key the host watches; several may report the same engine key.</summary>
    public static readonly KeyboardKey[] WatchedKeys =
    {
        KeyboardKey.Escape, KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.KpEnter,
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.Equal, KeyboardKey.KpAdd, KeyboardKey.Minus, KeyboardKey.KpSubtract,
        KeyboardKey.Tab, KeyboardKey.Backspace,
        KeyboardKey.F1, KeyboardKey.F2, KeyboardKey.F3, KeyboardKey.F4, KeyboardKey.F5, KeyboardKey.F6,
        KeyboardKey.F7, KeyboardKey.F8, KeyboardKey.F9, KeyboardKey.F10, KeyboardKey.F11, KeyboardKey.F12,
        KeyboardKey.LeftShift, KeyboardKey.RightShift,
    };

    /// <summary>The engine key of a keyboard key; <see cref="Key.None"/> for keys the game does not hear.</summary>
    public static Key ToEngineKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,

        // '+' shares its key with '=' on most layouts; the keypad has its own.
        KeyboardKey.Equal or KeyboardKey.KpAdd => Key.Plus,
        KeyboardKey.Minus or KeyboardKey.KpSubtract => Key.Minus,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (key - KeyboardKey.F1),
        KeyboardKey.LeftShift => Key.LeftShift,
        KeyboardKey.RightShift => Key.RightShift,
        _ => Key.None,
    };
}
