using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Shows a bought item. From a chest: the first "OK" opens it, plays the chest sound and runs the revealed
/// callback; the second "OK", or the back key once open, closes the reveal. A pack bought as it stands shows
/// at once, without a chest, runs the callback as it shows, and one "OK" (labelled "Collect") closes it.
/// </summary>
/// <remarks>The item is already credited when the reveal opens; the callback only plays its count-up.</remarks>
public class GameStateItemReveal : GameState
{
    public const string OK_BUTTON = "OK";

    private readonly Sprite? m_icon;
    private readonly string m_itemText;
    private readonly string m_detailText;
    private readonly Action m_onItemRevealedEvent = static () => { };
    private readonly bool m_inChest;
    private readonly ChestLook? m_chestLook;
    private ScreenItemReveal? m_screen;
    private bool m_didOpen;
    private Action<string>? m_onButtonClicked;

    /// <param name="itemText">What was won, in words ("100 Credits").</param>
    /// <param name="detailText">A second, smaller line (a symbol's level progress); empty for none.</param>
    /// <param name="inChest">Whether the item came out of a chest, which opens first; false shows the item at once.</param>
    /// <param name="chestLook">The chest's pictures; null keeps the screen's own chest.</param>
    public GameStateItemReveal(Sprite? icon, string itemText, string detailText, Action? onItemRevealedCallback,
        bool inChest = true, ChestLook? chestLook = null)
    {
        m_inChest = inChest;
        m_chestLook = chestLook;
        m_icon = icon;
        m_itemText = itemText ?? throw new ArgumentNullException(nameof(itemText));
        m_detailText = detailText ?? string.Empty;
        if (onItemRevealedCallback is not null)
        {
            m_onItemRevealedEvent = onItemRevealedCallback;
        }
    }

    public ScreenItemReveal? screen => m_screen;

    public bool didOpen => m_didOpen;

    /// <summary>Whether the item came out of a chest (false: a pack shown as it stands).</summary>
    public bool inChest => m_inChest;

    public Sprite? icon => m_icon;

    public string itemText => m_itemText;

    public string detailText => m_detailText;

    public void OnButtonClicked(string buttonName)
    {
        if (buttonName != OK_BUTTON)
        {
            return;
        }

        if (m_didOpen)
        {
            stateMachine?.PopState();
            return;
        }

        m_screen?.Open();
        GameManager manager = Manager;
        if (manager.audioManager is { } audio && manager.audioController?.sfxChest is { } chest)
        {
            audio.Play(AudioChannel.SFX, chest.ToAudio(), 0f, false);
        }

        m_didOpen = true;
        m_onItemRevealedEvent();
    }

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_screen = PushScreen<ScreenItemReveal>(m_onButtonClicked ??= OnButtonClicked);
        m_screen.Init(m_icon, m_itemText, m_detailText);
        if (m_inChest)
        {
            m_screen.SetChest(m_chestLook?.closed, m_chestLook?.open);
            return;
        }

        m_screen.ShowWithoutChest();
        m_didOpen = true;
        m_onItemRevealedEvent();
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        PopScreen(ref m_screen, m_onButtonClicked);
    }

    protected override void HandleAndroidBackButtonPressed()
    {
        // Before the chest is open the back key is ignored, so a purchase is always seen.
        if (m_isFocused && m_didOpen)
        {
            stateMachine?.PopState();
        }
    }
}
