using System;

namespace Game;

/// <summary>A question on <see cref="ScreenPromptYesNo"/>: the subclass names the title and text, the safe answer, and what "Yes" and "No" do.</summary>
public abstract class GameStateYesNoPrompt : GameState
{
    private ScreenPromptYesNo? m_screen;
    private Action<string>? m_onButtonClicked;

    public ScreenPromptYesNo? screen => m_screen;

    /// <summary>The localization key of the question.</summary>
    protected abstract string PromptKey { get; }

    /// <summary>The localization key of the title over the question.</summary>
    protected abstract string TitleKey { get; }

    /// <summary>The question as shown; the text of <see cref="PromptKey"/> unless a subclass fills it in.</summary>
    protected virtual string PromptText => Localize(PromptKey);

    /// <summary>The localization key of the "Yes" button's label.</summary>
    protected virtual string YesLabelKey => "YES";

    /// <summary>The localization key of the "No" button's label.</summary>
    protected virtual string NoLabelKey => "NO";

    /// <summary>The answer that wears the primary button: the one a player cannot regret.</summary>
    public virtual PromptAnswer safeAnswer => PromptAnswer.Yes;

    public void OnButtonClicked(string buttonName)
    {
        switch (buttonName)
        {
            case ScreenPromptYesNo.YES_BUTTON:
                OnYes();
                break;
            case ScreenPromptYesNo.NO_BUTTON:
                OnNo();
                break;
        }
    }

    protected abstract void OnYes();

    /// <summary>"No" closes the question unless a subclass says otherwise.</summary>
    protected virtual void OnNo() => stateMachine!.PopState();

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_screen = PushScreen<ScreenPromptYesNo>(m_onButtonClicked ??= OnButtonClicked);
        m_screen.SetTitle(Localize(TitleKey));
        m_screen.Init(PromptText);
        m_screen.SetLabels(YesLabelKey, NoLabelKey);
        m_screen.SetSafeAnswer(safeAnswer);
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        PopScreen(ref m_screen, m_onButtonClicked);
    }

    protected string Localize(string key, params object?[] arguments) => Managers.localizationManager.Localize(key, arguments);
}
