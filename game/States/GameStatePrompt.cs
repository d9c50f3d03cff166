using System;

namespace Game;

/// <summary>A one-message prompt on <see cref="ScreenPrompt"/>; "OK" and "Close" (and the back key on top) close it unless a callback takes over.</summary>
public class GameStatePrompt : GameState
{
    public const string OK_BUTTON = "OK";
    public const string CLOSE_BUTTON = "Close";
    public const string OK_KEY = "OK";

    private readonly string m_prompt = string.Empty;
    private readonly Action? m_onOKPressedCallback;
    private readonly Action? m_onClosePressedCallback;
    private ScreenPrompt? m_screen;
    private Action<string>? m_onButtonClicked;

    public GameStatePrompt()
    {
    }

    public GameStatePrompt(string prompt)
    {
        m_prompt = prompt ?? string.Empty;
    }

    public GameStatePrompt(string prompt, Action? onOKPressedCallback, Action? onClosePressedCallback)
        : this(prompt)
    {
        m_onOKPressedCallback = onOKPressedCallback;
        m_onClosePressedCallback = onClosePressedCallback;
    }

    /// <summary>Raised with the prompt after its screen is gone.</summary>
    public event Action<GameStatePrompt>? OnPromptCompleteEvent;

    /// <summary>The message; a subclass may put it in words only once the state is entered and the texts are at hand.</summary>
    public virtual string prompt => m_prompt;

    /// <summary>The title over the message; none leaves the panel with the message alone.</summary>
    public string title { get; init; } = string.Empty;

    public void OnButtonClicked(string buttonName)
    {
        switch (buttonName)
        {
            case OK_BUTTON:
                HandleOKButtonClicked();
                break;
            case CLOSE_BUTTON:
                HandleCloseButtonClicked();
                break;
        }
    }

    /// <summary>Runs the OK callback when there is one (closing is then its task), else closes the prompt.</summary>
    public virtual void HandleOKButtonClicked()
    {
        if (m_onOKPressedCallback is not null)
        {
            m_onOKPressedCallback();
            return;
        }

        stateMachine?.PopState();
    }

    public virtual void HandleCloseButtonClicked()
    {
        if (m_onClosePressedCallback is not null)
        {
            m_onClosePressedCallback();
            return;
        }

        stateMachine?.PopState();
    }

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_screen = PushScreen<ScreenPrompt>(m_onButtonClicked ??= OnButtonClicked);
        m_screen.SetTitle(title);
        m_screen.Init(prompt, Managers.localizationManager.Localize(OK_KEY));
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        PopScreen(ref m_screen, m_onButtonClicked);

        OnPromptCompleteEvent?.Invoke(this);
    }

    protected override void HandleAndroidBackButtonPressed()
    {
        if (m_isFocused)
        {
            HandleCloseButtonClicked();
        }
    }
}
