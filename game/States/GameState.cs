using Korvel.Framework;

namespace Game;

/// <summary>
/// The base of every state of the game: it gets the game manager when pushed and hears the back key
/// while it is on the stack, focused or not.
/// </summary>
public abstract class GameState : State
{
    private System.Action? m_onAndroidBackButtonPressed;
    private System.Action<string>? m_playButtonSound;

    /// <summary>Set by the game manager when the state is pushed, before its enter hook runs.</summary>
    public GameManager? gameManager { get; set; }

    /// <summary>The game manager, which every pushed game state has.</summary>
    protected GameManager Manager => gameManager ?? throw new System.InvalidOperationException($"{GetType().Name} has no game manager; push it on the game manager's state machine.");

    /// <summary>The game manager's managers, every one built: states are pushed once the boot list has run.</summary>
    protected BootedManagers Managers => Manager.managers;

    /// <summary>Whether the state is on top of the stack.</summary>
    public bool isFocused => m_isFocused;

    protected override void InternalEnter()
    {
        m_onAndroidBackButtonPressed ??= OnAndroidBackButtonPressed;
        Manager.OnAndroidBackButtonPressedEvent += m_onAndroidBackButtonPressed;
    }

    protected override void InternalFocus(bool isFocused)
    {
    }

    protected override void InternalExit()
    {
        if (m_onAndroidBackButtonPressed is not null && gameManager is not null)
        {
            gameManager.OnAndroidBackButtonPressedEvent -= m_onAndroidBackButtonPressed;
        }
    }

    /// <summary>Pushes a screen whose buttons call <paramref name="onButtonClicked"/> until <see cref="PopScreen"/>.</summary>
    protected TScreen PushScreen<TScreen>(System.Action<string> onButtonClicked) where TScreen : Screen
    {
        TScreen screen = Managers.screenManager.PushScreen<TScreen>();
        screen.OnButtonClickedEvent += m_playButtonSound ??= PlayButtonSound;
        screen.OnButtonClickedEvent += onButtonClicked;
        return screen;
    }

    /// <summary>Pops the state's screen, no longer heard by <paramref name="onButtonClicked"/> when given, and clears the field; no screen is a no-op.</summary>
    protected void PopScreen<TScreen>(ref TScreen? screen, System.Action<string>? onButtonClicked = null) where TScreen : Screen
    {
        if (screen is null)
        {
            return;
        }

        screen.OnButtonClickedEvent -= onButtonClicked;
        screen.OnButtonClickedEvent -= m_playButtonSound;
        Managers.screenManager.PopScreen(screen);
        screen = null;
    }

    /// <summary>Reacts to the back key; states that should react only on top check <c>m_isFocused</c>.</summary>
    protected virtual void HandleAndroidBackButtonPressed()
    {
    }

    public void OnAndroidBackButtonPressed() => HandleAndroidBackButtonPressed();

    // Every press of a button on a state's screen clicks, keys included (they press the button on screen).
    private void PlayButtonSound(string buttonName) => Manager.PlayEffect(Manager.audioController?.sfxButton);
}
