using System;

namespace Game;

/// <summary>Confirms leaving the game: "Yes" quits, "No" goes back; the back key is ignored while it asks.</summary>
public class GameStateLeaveApp : GameState
{
    public const string LEAVE_APP_PROMPT_KEY = "LEAVE_APP_PROMPT";

    private ScreenPromptYesNo? m_screen;
    private Action<string>? m_onButtonClicked;

    public ScreenPromptYesNo? screen => m_screen;

    public void OnButtonClicked(string buttonName)
    {
        switch (buttonName)
        {
            case ScreenPromptYesNo.YES_BUTTON:
                Manager.Scene.Platform.Quit();
                break;
            case ScreenPromptYesNo.NO_BUTTON:
                stateMachine!.PopState();
                break;
        }
    }

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_screen = Manager.screenManager!.PushScreen<ScreenPromptYesNo>();
        m_onButtonClicked ??= OnButtonClicked;
        m_screen.OnButtonClickedEvent += m_onButtonClicked;
        m_screen.Init(Manager.localizationManager?.Localize(LEAVE_APP_PROMPT_KEY) ?? LEAVE_APP_PROMPT_KEY);
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        if (m_screen is not null)
        {
            m_screen.OnButtonClickedEvent -= m_onButtonClicked;
            Manager.screenManager!.PopScreen(m_screen);
            m_screen = null;
        }
    }
}
