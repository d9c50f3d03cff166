using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>What a pointer did in a frame.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>A pointer that is down, or went up or was cancelled, in the current frame (canvas units, y up).</summary>
public readonly record struct TouchPoint(int PointerId, Vector2 Position, TouchPhase Phase);

public sealed partial class InputState
{
    private readonly List<TouchPoint> m_touches = new();
    private readonly List<TouchPoint> m_pressedPointers = new();

    /// <summary>
    /// Every pointer that is pressed in this frame, or went up in it, the mouse's left button as pointer 0: first those
    /// that did something, in the order of their events, then those that stayed put. A pointer that went down and up
    /// within one frame shows twice: began, then ended.
    /// </summary>
    public IReadOnlyList<TouchPoint> Touches => m_touches;

    private void BuildTouches()
    {
        m_touches.Clear();
        foreach (PointerEvent pointerEvent in m_framePointer)
        {
            int held = IndexOfHeld(pointerEvent.PointerId);
            switch (pointerEvent.Kind)
            {
                case PointerEventKind.Down:
                    if (held >= 0)
                    {
                        // A second press without a release: the host lost the release; the old touch ends first.
                        m_touches.Add(m_pressedPointers[held] with { Phase = TouchPhase.Ended });
                        m_pressedPointers.RemoveAt(held);
                    }

                    var began = new TouchPoint(pointerEvent.PointerId, pointerEvent.Position, TouchPhase.Began);
                    m_pressedPointers.Add(began);
                    m_touches.Add(began);
                    break;
                case PointerEventKind.Move when held >= 0:
                    m_pressedPointers[held] = m_pressedPointers[held] with { Position = pointerEvent.Position };
                    SetFramePhase(pointerEvent.PointerId, pointerEvent.Position, TouchPhase.Moved);
                    break;
                case PointerEventKind.Up when held >= 0:
                case PointerEventKind.Cancel when held >= 0:
                    TouchPhase end = pointerEvent.Kind == PointerEventKind.Up ? TouchPhase.Ended : TouchPhase.Canceled;
                    m_pressedPointers.RemoveAt(held);
                    int index = IndexOfFrameTouch(pointerEvent.PointerId);
                    var ended = new TouchPoint(pointerEvent.PointerId, pointerEvent.Position, end);
                    if (index >= 0 && m_touches[index].Phase == TouchPhase.Moved)
                    {
                        m_touches[index] = ended;
                    }
                    else
                    {
                        m_touches.Add(ended);
                    }

                    break;
            }
        }

        // Pressed pointers that reported nothing this frame stayed where they were.
        foreach (TouchPoint touch in m_pressedPointers)
        {
            if (IndexOfFrameTouch(touch.PointerId) < 0)
            {
                m_touches.Add(touch with { Phase = TouchPhase.Stationary });
            }
        }
    }

    private void SetFramePhase(int pointerId, Vector2 position, TouchPhase phase)
    {
        int index = IndexOfFrameTouch(pointerId);
        if (index < 0)
        {
            m_touches.Add(new TouchPoint(pointerId, position, phase));
        }
        else
        {
            // A touch that began this frame stays began; its position follows.
            TouchPoint touch = m_touches[index];
            m_touches[index] = touch with { Position = position, Phase = touch.Phase == TouchPhase.Began ? TouchPhase.Began : phase };
        }
    }

    private int IndexOfHeld(int pointerId)
    {
        for (int i = 0; i < m_pressedPointers.Count; i++)
        {
            if (m_pressedPointers[i].PointerId == pointerId)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The last entry of the pointer in this frame's touches, if it is still open (not ended).</summary>
    private int IndexOfFrameTouch(int pointerId)
    {
        for (int i = m_touches.Count - 1; i >= 0; i--)
        {
            if (m_touches[i].PointerId == pointerId)
            {
                return m_touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled ? -1 : i;
            }
        }

        return -1;
    }
}
