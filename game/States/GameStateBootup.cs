namespace Game;

/// <summary>Shows the loading screen and advances a step each time it enters or regains the focus, popping itself.</summary>
public sealed class GameStateBootup : GameState
{
    private ScreenLoading? m_screen;
    private int m_step = -1;

    /// <summary>How many times the state advanced, from -1 before it first entered.</summary>
    public int step => m_step;

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_screen = Managers.screenManager.PushScreen<ScreenLoading>();
        Advance();
    }

    protected override void InternalFocus(bool isFocused)
    {
        base.InternalFocus(isFocused);
        if (isFocused)
        {
            Advance();
        }
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        PopScreen(ref m_screen);
    }

    private void Advance()
    {
        m_step++;
        stateMachine!.PopState();
    }
}
