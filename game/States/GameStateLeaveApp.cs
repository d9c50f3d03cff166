namespace Game;

/// <summary>Confirms leaving the game: "Yes" quits, "No" goes back and is the safe answer; the back key is ignored while it asks.</summary>
public class GameStateLeaveApp : GameStateYesNoPrompt
{
    public const string LEAVE_APP_PROMPT_KEY = "LEAVE_APP_PROMPT";
    public const string LEAVE_APP_TITLE_KEY = "LEAVE_APP_TITLE";

    public override PromptAnswer safeAnswer => PromptAnswer.No;

    protected override string PromptKey => LEAVE_APP_PROMPT_KEY;

    protected override string TitleKey => LEAVE_APP_TITLE_KEY;

    protected override void OnYes() => Manager.Scene.Platform.Quit();
}
