using System;
using System.Collections.Generic;
using System.IO;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The prompts a failed boot step shows over the boot screen, in the player's language when the configuration's
/// texts can be loaded and in English otherwise: the error with "Try Again", which runs the step again; for a save
/// whose files exist but none opens, also a new game, which keeps those files aside (renamed, nothing deleted) after
/// a second question. An unreadable save is told in plain words, with what the save's store found (the file and what
/// is wrong with it) in brackets; any other step's error shows as the step reported it.
/// </summary>
/// <remarks>Main thread only. Each error pushes its own prompt; a prompt answers once.</remarks>
internal sealed class BootErrorPrompts
{
    private const string ERROR_TITLE_KEY = "ERROR_TITLE";
    private const string TRY_AGAIN_KEY = "TRY_AGAIN";
    private const string NEW_GAME_KEY = "NEW_GAME";
    private const string START_NEW_GAME_KEY = "START_NEW_GAME";
    private const string CANCEL_KEY = "CANCEL";
    private const string NEW_GAME_TITLE_KEY = "NEW_GAME_TITLE";
    private const string SAVE_CANNOT_BE_OPENED_KEY = "SAVE_CANNOT_BE_OPENED";
    private const string UNREADABLE_SAVE_CHOICE_KEY = "UNREADABLE_SAVE_CHOICE";
    private const string NEW_GAME_KEEPS_FILES_KEY = "NEW_GAME_KEEPS_FILES";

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

        LocalizationManager? texts = m_bootList.TextsForPrompts();
        prompt.SetTitle(Text(texts, ERROR_TITLE_KEY, GameManager.ERROR_TITLE));
        prompt.Init(error, Text(texts, TRY_AGAIN_KEY, GameManager.TRY_AGAIN));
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
    private void ShowUnreadableSavePrompt(string error, string folder)
    {
        LocalizationManager? texts = m_bootList.TextsForPrompts();
        Ask(Text(texts, ERROR_TITLE_KEY, GameManager.ERROR_TITLE),
            Text(texts, SAVE_CANNOT_BE_OPENED_KEY, "Your saved game cannot be opened.") + "\n(" + error + ")\n\n" +
            Text(texts, UNREADABLE_SAVE_CHOICE_KEY, "Try again, or start a new game: the files that cannot be opened are kept in {0}.", folder),
            Text(texts, TRY_AGAIN_KEY, GameManager.TRY_AGAIN), Text(texts, NEW_GAME_KEY, GameManager.NEW_GAME), PromptAnswer.Yes, answer =>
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
    }

    private void ConfirmNewGame(string error, string folder)
    {
        LocalizationManager? texts = m_bootList.TextsForPrompts();
        Ask(Text(texts, NEW_GAME_TITLE_KEY, GameManager.NEW_GAME_TITLE),
            Text(texts, NEW_GAME_KEEPS_FILES_KEY, "The saved game will not be loaded. Its files are kept, renamed, in {0}: nothing is deleted.", folder),
            Text(texts, START_NEW_GAME_KEY, GameManager.START_NEW_GAME), Text(texts, CANCEL_KEY, GameManager.CANCEL), PromptAnswer.No, answer =>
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
    }

    // The key's text in the player's language, or the English text when there are no texts or the key has none.
    private static string Text(LocalizationManager? texts, string key, string english, params object?[] arguments)
    {
        string text = texts?.Localize(key, arguments) ?? key;
        return text != key ? text : string.Format(System.Globalization.CultureInfo.InvariantCulture, english, arguments);
    }

    // A two-button question over the boot screen. Answered once.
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
