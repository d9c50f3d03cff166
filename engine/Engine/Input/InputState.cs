using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Keys the engine reports to the game.</summary>
public enum Key
{
    None = 0,
    Escape,
    Space,
    Enter,
    Left,
    Right,
    Up,
    Down,
    Plus,
    Minus,
    Tab,
    Backspace,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    LeftShift,
    RightShift,
}

public enum PointerEventKind
{
    Down,
    Move,
    Up,
    /// <summary>A scroll of the wheel; <see cref="PointerEvent.Scroll"/> holds the amount.</summary>
    Scroll,

    /// <summary>The platform took the pointer away (a touch the system claimed): it ends without a release.</summary>
    Cancel,
}

/// <summary>
/// One pointer event in reference-canvas units (y up). <paramref name="PointerId"/> tells fingers apart; the mouse
/// and a touch screen's first finger are pointer 0.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, float Scroll = 0f, int PointerId = 0);

/// <summary>
/// Keys, pointer events, touches, gamepads and the accelerometer of the current frame, fed by the host between
/// frames, and the device's location service.
/// </summary>
public sealed partial class InputState
{
    private const int c_keyCount = (int)Key.RightShift + 1;
    private readonly bool[] m_held = new bool[c_keyCount];
    private readonly bool[] m_down = new bool[c_keyCount];
    private readonly bool[] m_up = new bool[c_keyCount];
    private readonly List<Key> m_queuedDown = new();
    private readonly List<Key> m_queuedUp = new();
    private readonly List<PointerEvent> m_queuedPointer = new();
    private readonly List<PointerEvent> m_framePointer = new();

    /// <summary>The pointer's last known position in canvas units.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => m_down[(int)key];

    /// <summary>True in the frame in which the key went up.</summary>
    public bool GetKeyUp(Key key) => m_up[(int)key];

    public bool GetKey(Key key) => m_held[(int)key];

    /// <summary>The pointer events delivered in this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => m_framePointer;

    /// <summary>Host side: a key went down since the last frame.</summary>
    public void QueueKeyDown(Key key) => m_queuedDown.Add(key);

    public void QueueKeyUp(Key key) => m_queuedUp.Add(key);

    /// <summary>Host side: a pointer event since the last frame.</summary>
    public void QueuePointer(PointerEvent pointerEvent) => m_queuedPointer.Add(pointerEvent);

    /// <summary>Moves the queued input into the frame that starts now.</summary>
    internal void BeginFrame()
    {
        System.Array.Clear(m_down);
        System.Array.Clear(m_up);
        foreach (Key key in m_queuedDown)
        {
            m_down[(int)key] = true;
            m_held[(int)key] = true;
        }

        foreach (Key key in m_queuedUp)
        {
            m_up[(int)key] = true;
            m_held[(int)key] = false;
        }

        m_queuedDown.Clear();
        m_queuedUp.Clear();
        m_framePointer.Clear();
        foreach (PointerEvent pointerEvent in m_queuedPointer)
        {
            m_framePointer.Add(pointerEvent);
            if (pointerEvent.PointerId != 0)
            {
                continue;
            }

            PointerPosition = pointerEvent.Position;
            if (pointerEvent.Kind == PointerEventKind.Down)
            {
                IsPointerDown = true;
            }
            else if (pointerEvent.Kind is PointerEventKind.Up or PointerEventKind.Cancel)
            {
                IsPointerDown = false;
            }
        }

        m_queuedPointer.Clear();
        BuildTouches();
        BeginGamepadFrame();
        Location.Poll();
    }
}
