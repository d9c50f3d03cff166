namespace Game;

/// <summary>The slot play: the state the game runs in once started; for now it shows the machine's screen only.</summary>
public class GameStateSlots : GameState
{
    private ScreenSlots? m_screen;

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_screen = Manager.screenManager!.PushScreen<ScreenSlots>();
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        if (m_screen is not null)
        {
            Manager.screenManager!.PopScreen(m_screen);
            m_screen = null;
        }
    }
}
