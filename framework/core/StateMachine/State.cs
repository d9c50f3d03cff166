namespace Korvel.Framework;

/// <summary>
/// A state on a <see cref="StateMachine"/>'s stack. Hooks run: <see cref="InternalEnter"/> when pushed,
/// <see cref="InternalFocus"/> false/true as states above it come and go, <see cref="InternalExit"/> when popped.
/// </summary>
public abstract class State
{
    /// <summary>True while the state is on top of the stack.</summary>
    protected bool m_isFocused;

    /// <summary>The machine holding the state, set when it is pushed.</summary>
    public StateMachine? stateMachine { get; set; }

    /// <summary>Marks the state focused and runs <see cref="InternalEnter"/>.</summary>
    public void Enter()
    {
        m_isFocused = true;
        InternalEnter();
    }

    /// <summary>Stores the focus flag and runs <see cref="InternalFocus"/>.</summary>
    public void Focus(bool isFocused)
    {
        m_isFocused = isFocused;
        InternalFocus(isFocused);
    }

    /// <summary>Clears the focus flag and runs <see cref="InternalExit"/>.</summary>
    public void Exit()
    {
        m_isFocused = false;
        InternalExit();
    }

    protected abstract void InternalEnter();

    protected abstract void InternalFocus(bool isFocused);

    protected abstract void InternalExit();
}
