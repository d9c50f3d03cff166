using System;
using System.Globalization;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Shows a bought item in a chest: the first "OK" opens it, plays the chest sound and runs the revealed
/// callback; the second "OK", or the back key once open, closes the reveal.
/// </summary>
/// <remarks>The item is already credited when the reveal opens; the callback only plays its count-up.</remarks>
public class GameStateItemReveal : GameState
{
    public const string OK_BUTTON = "OK";
    public const string AMOUNT_KEY = "STORE_ITEM_AMOUNT";

    private readonly Sprite? m_icon;
    private readonly int m_amount;
    private readonly Action m_onItemRevealedEvent = static () => { };
    private ScreenItemReveal? m_screen;
    private bool m_didOpen;
    private Action<string>? m_onButtonClicked;

    public GameStateItemReveal(Sprite? icon, int amount, Action? onItemRevealedCallback)
    {
        m_icon = icon;
        m_amount = amount;
        if (onItemRevealedCallback is not null)
        {
            m_onItemRevealedEvent = onItemRevealedCallback;
        }
    }

    public ScreenItemReveal? screen => m_screen;

    public bool didOpen => m_didOpen;

    public Sprite? icon => m_icon;

    public int amount => m_amount;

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
        GameManager manager = Manager;
        m_screen = manager.screenManager!.PushScreen<ScreenItemReveal>();
        m_onButtonClicked ??= OnButtonClicked;
        m_screen.OnButtonClickedEvent += m_onButtonClicked;
        string amount = m_amount.ToString(CultureInfo.InvariantCulture);
        m_screen.Init(m_icon, manager.localizationManager?.Localize(AMOUNT_KEY, amount) ?? amount);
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

    protected override void HandleAndroidBackButtonPressed()
    {
        // Before the chest is open the back key is ignored, so a purchase is always seen.
        if (m_isFocused && m_didOpen)
        {
            stateMachine?.PopState();
        }
    }
}
