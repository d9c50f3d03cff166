using System;
using System.Collections.Generic;
using System.IO;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The prompts a failed boot step shows over the boot screen, in English since the texts may not be loaded: the
/// error with "Try Again", which runs the step again; for a save whose files exist but none opens, also a new game,
/// which keeps those files aside (renamed, nothing deleted) after a second question.
/// </summary>
/// <remarks>Main thread only. Each error pushes its own prompt; a prompt answers once.</remarks>
internal sealed class BootErrorPrompts
{
    private readonly GameManager m_game;
    private readonly BootupSequence m_sequence;
    private readonly GameBootList m_bootList;

    public BootErrorPrompts(GameManager game, BootupSequence sequence, GameBootList bootList)
    {
        m_game = game ?? throw new ArgumentNullException(nameof(game));
        m_sequence = sequence ?? throw new ArgumentNullException(nameof(sequence));
        m_bootList = bootList ?? throw new ArgumentNullException(nameof(bootList));
    }

    /// <summary>Shows <paramref name="error"/> in a prompt over the boot screen; without the screens the program prints it and ends.</summary>
    public void Show(string error)
    {
        if (m_bootList.screenManager is not { } screenManager || m_game.screenBootup is null)
        {
            // Without the screens there is nowhere to show the error: the program prints it and ends.
            m_game.Scene.FailStartup("Start-up cannot go on: " + error);
            return;
        }

        if (m_bootList.unreadableSave?.folder is { } folder)
        {
            ShowUnreadableSavePrompt(error, folder);
            return;
        }

        ScreenPrompt prompt;
        try
        {
            prompt = screenManager.PushScreen<ScreenPrompt>();
        }
        catch (InvalidOperationException exception)
        {
            m_game.Scene.FailStartup("Start-up cannot go on: " + error + " (and the error prompt cannot open: " + exception.Message + ")");
            return;
        }

        prompt.SetTitle(GameManager.ERROR_TITLE);
        prompt.Init(error, GameManager.TRY_AGAIN);
        bool answered = false;
        prompt.OnButtonClickedEvent += _ =>
        {
            // Two clicks in one frame reach a prompt that is already on its way out: the step is retried once.
            if (answered)
            {
                return;
            }

            answered = true;
            m_sequence.RetryCurrentStep();
            screenManager.PopScreen(prompt);
        };
    }

    // The save cannot be opened and no backup can: "Try Again", or keep the files aside and start anew after a second question.
    private void ShowUnreadableSavePrompt(string error, string folder) =>
        Ask(GameManager.ERROR_TITLE, error + "\n\nTry again, or start a new game: the files that cannot be opened are kept in " + folder + ".",
            GameManager.TRY_AGAIN, GameManager.NEW_GAME, PromptAnswer.Yes, answer =>
            {
                if (answer == PromptAnswer.Yes)
                {
                    m_sequence.RetryCurrentStep();
                }
                else
                {
                    ConfirmNewGame(error, folder);
                }
            });

    private void ConfirmNewGame(string error, string folder) =>
        Ask(GameManager.NEW_GAME_TITLE, "The saved game will not be loaded. Its files are kept, renamed, in " + folder + ": nothing is deleted.",
            GameManager.START_NEW_GAME, GameManager.CANCEL, PromptAnswer.No, answer =>
            {
                if (answer == PromptAnswer.No)
                {
                    ShowUnreadableSavePrompt(error, folder);
                    return;
                }

                try
                {
                    IReadOnlyList<string> kept = UserDataManager<PlayerData>.KeepUnreadableAside(m_game.Scene.Platform.Folders.PersistentDataPath, new PlatformUserDataStorage(m_game.Scene.Platform), GameManager.PLAYER_DATA_DIRECTORY, true, GameManager.PLAYER_DATA_FILE_NAME);
                    Korvel.Framework.Debug.LogWarning("Starting a new game; the unreadable save is kept as " + string.Join(", ", kept));
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    // Nothing that was moved is lost; the retry fails again and the player hears the save's fault.
                    Korvel.Framework.Debug.LogWarning("The unreadable save could not be kept aside: " + exception.Message);
                }

                m_sequence.RetryCurrentStep();
            });

    // A two-button question over the boot screen, in English: the texts are not loaded yet. Answered once.
    private void Ask(string title, string text, string yes, string no, PromptAnswer safeAnswer, Action<PromptAnswer> onAnswer)
    {
        ScreenManager screens = m_bootList.screenManager ?? throw new InvalidOperationException("The boot prompt needs the screen manager.");
        ScreenPromptYesNo prompt = screens.PushScreen<ScreenPromptYesNo>();
        prompt.SetTitle(title);
        prompt.Init(text);
        prompt.SetButtonLabels(yes, no);
        prompt.SetSafeAnswer(safeAnswer);
        bool answered = false;
        prompt.OnButtonClickedEvent += button =>
        {
            if (answered || button is not (ScreenPromptYesNo.YES_BUTTON or ScreenPromptYesNo.NO_BUTTON))
            {
                return;
            }

            answered = true;
            screens.PopScreen(prompt);
            onAnswer(button == ScreenPromptYesNo.YES_BUTTON ? PromptAnswer.Yes : PromptAnswer.No);
        };
    }
}
