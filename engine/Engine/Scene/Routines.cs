using System;
using System.Collections;
using System.Collections.Generic;

namespace Engine;

/// <summary>Yielded by a routine: resume once this many seconds of game time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Yielded by a routine: resume at the end of this frame, after layout and before destruction.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Anything a routine can wait on that finishes by itself, such as a web request.</summary>
public interface IRoutineWait
{
    bool IsDone { get; }
}

/// <summary>A running routine: an iterator advanced once per frame by its scene.</summary>
/// <remarks>
/// Yield null for the next frame, a <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame.Instance"/>,
/// an <see cref="IRoutineWait"/> or another iterator (run to its end first). The first step runs
/// inside <see cref="Component.StartRoutine"/>.
/// </remarks>
public sealed class Routine
{
    private readonly Stack<IEnumerator> m_stack = new();
    private double m_resumeAt;
    private IRoutineWait? m_wait;
    private bool m_waitsForEndOfFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        m_stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        m_stack.Clear();
        Owner.RemoveRoutine(this);
    }

    internal bool WaitsForEndOfFrame => m_waitsForEndOfFrame;

    /// <summary>Runs the routine until its next wait; false once it has ended or was stopped.</summary>
    internal bool Advance(Scene scene, bool endOfFrame)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (Owner.IsDestroyed)
        {
            Stop();
            return false;
        }

        if (m_waitsForEndOfFrame != endOfFrame)
        {
            return true;
        }

        if (m_wait is not null && !m_wait.IsDone)
        {
            return true;
        }

        if (scene.Time.Time < m_resumeAt)
        {
            return true;
        }

        m_wait = null;
        m_waitsForEndOfFrame = false;
        m_resumeAt = 0;
        while (m_stack.Count > 0)
        {
            IEnumerator top = m_stack.Peek();
            bool hasNext = top.MoveNext();
            if (!IsRunning)
            {
                return false;
            }

            if (!hasNext)
            {
                m_stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds wait:
                    m_resumeAt = scene.Time.Time + wait.Seconds;
                    return true;
                case WaitForEndOfFrame:
                    m_waitsForEndOfFrame = true;
                    return true;
                case IRoutineWait request:
                    m_wait = request;
                    return true;
                case IEnumerator nested:
                    m_stack.Push(nested);
                    continue;
                default:
                    throw new InvalidOperationException($"A routine of {Owner} yielded {top.Current.GetType().Name}, which is not a wait.");
            }
        }

        Stop();
        return false;
    }
}

/// <summary>Advances every routine of a scene once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly Scene m_scene;
    private readonly List<Routine> m_routines = new();
    private readonly List<Routine> m_added = new();
    private bool m_isAdvancing;

    internal RoutineRunner(Scene scene)
    {
        m_scene = scene;
    }

    public int Count => m_routines.Count + m_added.Count;

    internal void Add(Routine routine)
    {
        // The first step runs at once, as the caller expects; later steps wait for the frame loop.
        bool wasAdvancing = m_isAdvancing;
        m_isAdvancing = true;
        bool running;
        try
        {
            running = routine.Advance(m_scene, false);
        }
        finally
        {
            m_isAdvancing = wasAdvancing;
        }

        if (running)
        {
            m_added.Add(routine);
        }
    }

    internal void Advance(bool endOfFrame)
    {
        Merge();
        m_isAdvancing = true;
        try
        {
            int count = m_routines.Count;
            for (int i = 0; i < count; i++)
            {
                Routine routine = m_routines[i];
                if (routine.IsRunning && (routine.WaitsForEndOfFrame == endOfFrame))
                {
                    try
                    {
                        routine.Advance(m_scene, endOfFrame);
                    }
                    catch (Exception exception)
                    {
                        routine.Stop();
                        m_scene.Log.LogException(exception);
                    }
                }
            }
        }
        finally
        {
            m_isAdvancing = false;
        }

        m_routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Merge()
    {
        if (m_added.Count == 0)
        {
            return;
        }

        m_routines.AddRange(m_added);
        m_added.Clear();
    }
}
