using System.Globalization;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Saves the player data and tells the player when saving stops working and when it works again: once each, in a
/// prompt that waits for the slot play to be on top with its machine at rest.
/// </summary>
/// <remarks>Main thread only; the outcome of a background write is taken in a later frame.</remarks>
internal sealed class SaveNotices
{
    private readonly GameManager m_game;
    private bool m_isSaveFailing;
    private GameStatePrompt? m_pendingNotice;

    public SaveNotices(GameManager game)
    {
        m_game = game;
    }

    /// <summary>Whether the last save could not be written.</summary>
    public bool isSaveFailing => m_isSaveFailing;

    /// <summary>
    /// Writes the save now, on disk before this returns (a save in the background not yet begun is dropped for it; the
    /// outcome of one being written is told first).
    /// </summary>
    public void Save(UserDataManager<PlayerData> store)
    {
        UserDataSaveException? failure = null;
        try
        {
            store.Save();
        }
        catch (UserDataSaveException exception)
        {
            failure = exception;
        }

        TakeOutcome(store);
        if (failure is not null)
        {
            OnSaveFailed(failure);
            return;
        }

        OnSaveWorked(store);
    }

    /// <summary>Turns the record into the file's bytes now and leaves the write to the store's writer thread.</summary>
    public void SaveInBackground(UserDataManager<PlayerData> store)
    {
        TakeOutcome(store);
        store.SaveInBackground();
    }

    /// <summary>Takes the outcome of a background write that has ended, if any.</summary>
    public void TakeOutcome(UserDataManager<PlayerData> store)
    {
        if (!store.TryTakeWriteOutcome(out UserDataSaveException? failure))
        {
            return;
        }

        if (failure is not null)
        {
            OnSaveFailed(failure);
        }
        else
        {
            OnSaveWorked(store);
        }
    }

    // The notice waits until the slot play is on top with its machine at rest: a prompt pushed over another
    // flow's state would be popped by that flow, and one pushed mid-spin would stop the spin's path.
    public void ShowPending()
    {
        if (m_pendingNotice is not { } notice || m_game.stateMachine is not { } states || m_game.TopState is not GameStateSlots slots
            || slots.slotMachine is { } machine && machine.state != Game.Slots.SlotMachine.State.Idle)
        {
            return;
        }

        m_pendingNotice = null;
        states.PushState(notice);
    }

    private void OnSaveFailed(UserDataSaveException exception)
    {
        Korvel.Framework.Debug.LogWarning("The save failed: " + exception.Message);
        if (!m_isSaveFailing)
        {
            m_isSaveFailing = true;
            m_pendingNotice = Notice(GameManager.SAVE_FAILED_TITLE_KEY, "Saving failed", GameManager.SAVE_FAILED_KEY,
                "Your progress cannot be saved in {0}: {1}. The game keeps trying at every save.", exception.folder, exception.reason);
        }
    }

    private void OnSaveWorked(UserDataManager<PlayerData> store)
    {
        if (m_isSaveFailing)
        {
            m_isSaveFailing = false;
            Korvel.Framework.Debug.Log("Saving works again in " + store.folder);

            // A failure the player was never shown needs no news of its end.
            m_pendingNotice = m_pendingNotice is null
                ? Notice(GameManager.SAVE_WORKS_AGAIN_TITLE_KEY, "Saving works again", GameManager.SAVE_WORKS_AGAIN_KEY,
                    "Your progress is saved again in {0}.", store.folder, null)
                : null;
        }
    }

    // A prompt built now, with the texts of the current language when they are loaded.
    private GameStatePrompt Notice(string titleKey, string title, string messageKey, string message, string folder, string? reason)
    {
        LocalizationManager? texts = m_game.localizationManager;
        string text = texts is not null && texts.Localize(messageKey, folder, reason) is { } localized && localized != messageKey
            ? localized
            : string.Format(CultureInfo.InvariantCulture, message, folder, reason);
        string heading = texts is not null && texts.Localize(titleKey) is { } localizedTitle && localizedTitle != titleKey ? localizedTitle : title;
        return new GameStatePrompt(text) { title = heading };
    }
}
