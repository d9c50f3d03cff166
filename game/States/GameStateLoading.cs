namespace Game;

/// <summary>Shows the loading screen while it is on the stack.</summary>
public sealed class GameStateLoading : GameState
{
    private ScreenLoading? m_screen;

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_screen = Managers.screenManager.PushScreen<ScreenLoading>();
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        PopScreen(ref m_screen);
    }
}
