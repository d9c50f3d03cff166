using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Turns the touch points a window reports each frame into pointer events: a new id goes down, a known one moves,
/// a missing one goes up. Pointer ids are the window's ids plus one, since pointer 0 is the mouse; a point where the
/// mouse is, is the mouse's own echo (the window reports the mouse as a touch) and is left to the mouse.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> m_down = new();
    private readonly List<int> m_gone = new();
    private readonly HashSet<int> m_seen = new();

    /// <summary>One frame's touch points, in canvas units.</summary>
    public void Update(ReadOnlySpan<(int Id, Vector2 Position)> points, Vector2 mouse, bool mouseDown, InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        m_seen.Clear();
        foreach ((int id, Vector2 position) in points)
        {
            if (mouseDown && Vector2.DistanceSquared(position, mouse) < 0.25f && !m_down.ContainsKey(id + 1))
            {
                continue;
            }

            int pointer = id + 1;
            m_seen.Add(pointer);
            if (!m_down.TryGetValue(pointer, out Vector2 last))
            {
                input.QueuePointer(new PointerEvent(PointerEventKind.Down, position, 0f, pointer));
            }
            else if (last != position)
            {
                input.QueuePointer(new PointerEvent(PointerEventKind.Move, position, 0f, pointer));
            }

            m_down[pointer] = position;
        }

        m_gone.Clear();
        foreach ((int pointer, Vector2 position) in m_down)
        {
            if (!m_seen.Contains(pointer))
            {
                input.QueuePointer(new PointerEvent(PointerEventKind.Up, position, 0f, pointer));
                m_gone.Add(pointer);
            }
        }

        foreach (int pointer in m_gone)
        {
            m_down.Remove(pointer);
        }
    }
}
