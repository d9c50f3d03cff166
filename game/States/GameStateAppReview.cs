using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>Asks whether the player enjoys the game; "Yes" records the version and opens the review page, "No" records nothing.</summary>
public class GameStateAppReview : GameState
{
    public const string PROMPT_ENJOYMENT_KEY = "PROMPT_ENJOYMENT";
    public const string STORE_INFO_URL_KEY = "STORE_INFO_URL";

    private ScreenPromptYesNo? m_screen;
    private Action<string>? m_onButtonClicked;

    public ScreenPromptYesNo? screen => m_screen;

    public void OnButtonClicked(string buttonName)
    {
        switch (buttonName)
        {
            case ScreenPromptYesNo.YES_BUTTON:
                AppReviewManager review = Manager.appReviewManager ?? throw new InvalidOperationException("GameStateAppReview needs the app review manager.");
                if (review.CanPromptRating())
                {
                    review.PromptRating();
                    if (!IsMobile(Manager.Scene.Platform.Device.Platform))
                    {
                        // No store on the desktop: the review page is an address of the settings.
                        AppAddress.Open(Manager, STORE_INFO_URL_KEY);
                    }
                }

                stateMachine!.PopState();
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
        m_screen.Init(Manager.localizationManager?.Localize(PROMPT_ENJOYMENT_KEY) ?? PROMPT_ENJOYMENT_KEY);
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

    private static bool IsMobile(RuntimePlatform platform) => platform is RuntimePlatform.IPhone or RuntimePlatform.Android;
}
