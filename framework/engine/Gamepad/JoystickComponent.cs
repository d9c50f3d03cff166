using System;
using System.Numerics;
using Engine;

namespace Korvel.Framework.Gamepad;

/// <summary>
/// An on-screen joystick: a press on its base follows that finger until it lifts, reporting where it is relative to
/// the base's centre, in half widths and heights of the base, cut to a length of at most 1 in the same direction.
/// Positions are the engine's canvas units, so the window's letterbox is already taken out.
/// </summary>
public sealed class JoystickComponent : Component
{
    private Transform? m_base;
    private int m_pointerDownID = -1;
    private bool m_isDown;
    private Action<Vector2> m_callback = delegate { };
    private long m_polledFrame = -1;

    /// <summary>The last position reported.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The base whose rectangle the stick moves in; the control's own rectangle when not set.</summary>
    public Transform Base
    {
        get => m_base ?? Transform;
        set => m_base = value;
    }

    public void SetCallback(Action<Vector2> callback) => m_callback = callback ?? throw new ArgumentNullException(nameof(callback));

    /// <summary>
    /// The position of <paramref name="point"/> over a base centred at <paramref name="centre"/>: each component in
    /// half sizes of the base, then the vector cut to length 1, keeping its direction.
    /// </summary>
    public static Vector2 Normalise(Vector2 point, Vector2 centre, Vector2 halfSize)
    {
        if (halfSize.X <= 0f || halfSize.Y <= 0f)
        {
            return Vector2.Zero;
        }

        Vector2 position = (point - centre) / halfSize;
        float length = position.Length();
        return length > 1f ? position / length : position;
    }

    /// <summary>Reads this frame's touches once; later calls in the same frame do nothing.</summary>
    public void Poll()
    {
        long frame = Scene.Time.FrameCount;
        if (frame == m_polledFrame)
        {
            return;
        }

        m_polledFrame = frame;
        var touches = Scene.Input.Touches;
        bool seen = false;
        for (int i = 0; i < touches.Count; i++)
        {
            TouchPoint touch = touches[i];
            if (!m_isDown && touch.Phase == TouchPhase.Began && PointerControl.IsOn(this, touch.Position))
            {
                m_isDown = true;
                m_pointerDownID = touch.PointerId;
            }

            if (!m_isDown || touch.PointerId != m_pointerDownID)
            {
                continue;
            }

            seen = true;
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Release();
            }
            else
            {
                (Vector2 centre, Vector2 halfSize) = PointerControl.Bounds(Base);
                Report(Normalise(touch.Position, centre, halfSize));
            }
        }

        if (m_isDown && !seen)
        {
            // The finger went away without a release the host saw.
            Release();
        }
    }

    protected override void OnUpdate(float deltaTime) => Poll();

    private void Release()
    {
        m_isDown = false;
        m_pointerDownID = -1;
        Report(Vector2.Zero);
    }

    private void Report(Vector2 position)
    {
        Position = position;
        m_callback(position);
    }
}
