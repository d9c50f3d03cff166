namespace Game;

/// <summary>Confirms leaving the game: "Yes" quits, "No" goes back; the back key is ignored while it asks.</summary>
public class GameStateLeaveApp : GameStateYesNoPrompt
{
    public const string LEAVE_APP_PROMPT_KEY = "LEAVE_APP_PROMPT";

    protected override string PromptKey => LEAVE_APP_PROMPT_KEY;

    protected override void OnYes() => Manager.Scene.Platform.Quit();
}
