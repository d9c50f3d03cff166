using System;
using System.Collections.Generic;
using System.Text;

namespace Korvel.Framework;

/// <summary>A stack of states; the top one has the focus and the ones below regain it as the top leaves.</summary>
public class StateMachine
{
    private readonly Stack<State> m_states = new Stack<State>();

    /// <summary>Raised after a state is pushed, before its <c>InternalEnter</c>.</summary>
    public event Action<State>? OnStatePushedEvent;

    /// <summary>Raised after a popped state's <c>InternalExit</c>.</summary>
    public event Action<State>? OnStatePoppedEvent;

    /// <summary>Unfocuses the current top, then pushes and enters <paramref name="state"/>.</summary>
    public void PushState(State state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (m_states.TryPeek(out State? top))
        {
            top.Focus(false);
        }
        state.stateMachine = this;
        m_states.Push(state);
        OnStatePushedEvent?.Invoke(state);
        state.Enter();
    }

    /// <summary>Pops and exits the top state, then focuses the one below.</summary>
    /// <exception cref="InvalidOperationException">The stack is empty.</exception>
    public void PopState()
    {
        if (!m_states.TryPop(out State? state))
        {
            throw new InvalidOperationException("PopState was called on an empty state stack.");
        }
        state.Exit();
        OnStatePoppedEvent?.Invoke(state);
        if (m_states.TryPeek(out State? top))
        {
            top.Focus(true);
        }
    }

    /// <summary>Clears the stack, then pushes <paramref name="state"/> as the only state.</summary>
    public void SetState(State state)
    {
        Clear();
        PushState(state);
    }

    /// <summary>Pops every state from the top down; each state below the top is focused again briefly before it exits.</summary>
    public void Clear()
    {
        while (m_states.Count > 0)
        {
            PopState();
        }
    }

    /// <summary>Logs the full type name of every state, top first, one per line.</summary>
    public void PrintStateStack()
    {
        StringBuilder text = new StringBuilder();
        foreach (State state in m_states)
        {
            text.Append(state.GetType().FullName).Append('\n');
        }
        Debug.Log(text.ToString());
    }
}
