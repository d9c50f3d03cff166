/*
 * Opens a prompt screen over the page and keeps the last answer given on it. A press on the button
 * pushes a PromptState, which opens its screen through PageScreens and passes the clicked button's
 * name to the page's callback. That callback stores the answer, pops the state and refreshes the
 * label. Close clears the state machine before it disposes the screens they share.
 */
using System;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>Prompts: a state that asks a question on a screen of its own and hands the answer back as it leaves.</summary>
public sealed class PromptsPage : GalleryPage
{
    private readonly StateMachine m_machine = new();
    private PageScreens? m_screens;
    private Text? m_answerText;
    private string m_answer = "none yet";
    private int m_asked;

    public override string Name => "Prompts";

    public override string Title => "Prompts";

    public override string Summary => "A prompt state over the page: Screen reports its buttons by name, the state pops itself.";

    public override void Build(PageContext context)
    {
        m_screens = new PageScreens(context.Assets);
        Ui ui = context.Ui;
        ui.Button(context.Content, "Ask", "Ask a question", 0f, 0f, 400f, 110f, Ask);
        m_answerText = ui.Label(context.Content, "Answer", string.Empty, 0f, 150f, 1000f, 80f, 44);
        ui.Label(context.Content, "Hint", "The prompt's shade takes every click below it, so the page cannot be used until it is answered.",
            0f, 260f, 1000f, 120f, 32, TextAnchor.UpperLeft, Ui.Muted).HorizontalOverflow = HorizontalWrapMode.Wrap;
        Refresh();
    }

    public override void ReportState(JsonObject state)
    {
        state["answer"] = m_answer;
        state["screens"] = m_screens?.Names() ?? new JsonArray();
    }

    public override void Close()
    {
        // The order matters: a state that exits pops its screen through m_screens, which therefore
        // has to be still usable while the machine is cleared.
        m_machine.Clear();
        m_screens?.Dispose();
        m_screens = null;
    }

    private void Ask()
    {
        // Numbers the questions, so the first press shows "Question 1".
        m_asked++;
        string question = string.Format(CultureInfo.InvariantCulture, "Question {0}: keep this gallery open?", m_asked);
        m_machine.PushState(new PromptState(m_screens!, question, answer =>
        {
            // Stored before the pop and shown after it, so the label is rewritten with the new
            // answer once the prompt state has been popped.
            m_answer = answer;
            m_machine.PopState();
            Refresh();
        }));
    }

    private void Refresh()
    {
        if (m_answerText is not null)
        {
            m_answerText.Value = "Last answer: " + m_answer;
        }
    }

    private sealed class PromptState : State
    {
        private readonly PageScreens m_screens;
        private readonly string m_question;
        private readonly Action<string> m_onAnswer;
        private ScreenGalleryPrompt? m_screen;

        public PromptState(PageScreens screens, string question, Action<string> onAnswer)
        {
            m_screens = screens;
            m_question = question;
            m_onAnswer = onAnswer;
        }

        protected override void InternalEnter()
        {
            m_screen = m_screens.Push<ScreenGalleryPrompt>();
            m_screen.Ask(m_question);
            // Subscribed with the stored delegate, so that InternalExit can remove that same one.
            m_screen.OnButtonClickedEvent += m_onAnswer;
        }

        protected override void InternalFocus(bool isFocused)
        {
        }

        protected override void InternalExit()
        {
            // The screen is set to null after the pop, so a second exit does nothing.
            if (m_screen is not null)
            {
                m_screen.OnButtonClickedEvent -= m_onAnswer;
                m_screens.Pop(m_screen);
                m_screen = null;
            }
        }
    }
}
