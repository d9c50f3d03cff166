using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>Asks whether the player enjoys the game; "Yes" records the version and opens the review page, "No" records nothing.</summary>
public class GameStateAppReview : GameStateYesNoPrompt
{
    public const string PROMPT_ENJOYMENT_KEY = "PROMPT_ENJOYMENT";
    /// <summary>The localized address of the page about rating the game that the desktop opens (it has no store).</summary>
    public const string REVIEW_URL_KEY = "REVIEW_URL";
    public const string REVIEW_TITLE_KEY = "REVIEW_TITLE";

    protected override string PromptKey => PROMPT_ENJOYMENT_KEY;

    protected override string TitleKey => REVIEW_TITLE_KEY;

    protected override void OnYes()
    {
        AppReviewManager review = Managers.appReviewManager;
        if (review.CanPromptRating())
        {
            review.PromptRating();
            if (!IsMobile(Manager.Scene.Platform.Device.Platform))
            {
                // No store on the desktop: a page of the game's own says what rating means here.
                AppAddress.Open(Manager, REVIEW_URL_KEY);
            }
        }

        stateMachine!.PopState();
    }

    private static bool IsMobile(RuntimePlatform platform) => platform is RuntimePlatform.IPhone or RuntimePlatform.Android;
}
