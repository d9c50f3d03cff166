/*
 * Shows a state machine driving a stack of screens, once with cards that can pile up and once with
 * a question that waits for an answer. A button pushes a state; as the state enters it pushes its
 * own screen through PageScreens and listens to that screen's clicks, and as it exits it stops
 * listening and pops the screen. Clicks travel back to the page, which pushes or pops on the
 * machine. Build has to run first because it creates the PageScreens that the states use. Close
 * clears the machine before disposing of PageScreens, so that exiting states can still reach it.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>A card screen of the states page: its title and its Push and Pop buttons, offset by its depth.</summary>
public sealed class ScreenGalleryCard : Screen
{
    private Transform? m_panel;
    private Text? m_textTitle;

    public void Show(string title, int depth)
    {
        if (m_textTitle is not null)
        {
            m_textTitle.Value = title;
        }

        if (m_panel is not null)
        {
            // Added to the panel's present position, so the template's placement stays the base
            // and a second call on the same screen would shift it again. Depth 0 leaves the panel
            // in place; depth 2 moves it by (100, -180).
            m_panel.AnchoredPosition += new System.Numerics.Vector2(depth * 50f, -depth * 90f);
        }
    }
}

/// <summary>The yes-or-no screen of the prompts page.</summary>
public sealed class ScreenGalleryPrompt : Screen
{
    private Text? m_textQuestion;

    public void Ask(string question)
    {
        if (m_textQuestion is not null)
        {
            m_textQuestion.Value = question;
        }
    }
}

/// <summary>The screen manager of a page, on its own handle of the gallery's pack, and the names of its open screens for scripts.</summary>
internal sealed class PageScreens : IDisposable
{
    /// <summary>
    /// Push order, so the last entry is the top screen. It must match what the manager has open,
    /// because Dispose pops whatever is still listed here.
    /// </summary>
    private readonly List<Screen> m_open = new();

    public PageScreens(GalleryAssets assets)
    {
        Manager = new ScreenManager(GalleryAssets.TemplatesFolder, new AssetBundleManager(assets.Path));
    }

    public ScreenManager Manager { get; }

    public T Push<T>() where T : Screen
    {
        T screen = Manager.PushScreen<T>();
        m_open.Add(screen);
        return screen;
    }

    public void Pop(Screen screen)
    {
        // Pop takes the screen it is given, not the top one; a screen missing from the list is
        // still passed on to the manager.
        m_open.Remove(screen);
        Manager.PopScreen(screen);
    }

    /// <summary>Stops tracking a screen that its owner pops through <see cref="Manager"/> itself.</summary>
    public void Forget(Screen screen) => m_open.Remove(screen);

    /// <summary>The type names of the open screens, top first.</summary>
    public JsonArray Names()
    {
        var names = new JsonArray();
        for (int i = m_open.Count - 1; i >= 0; i--)
        {
            names.Add(m_open[i].GetType().Name);
        }

        return names;
    }

    public void Dispose()
    {
        // Pops through the manager directly, not through Pop, so the list keeps its size while the
        // loop walks it from the top down. The manager is disposed last because these pops need
        // it.
        for (int i = m_open.Count - 1; i >= 0; i--)
        {
            Manager.PopScreen(m_open[i]);
        }

        m_open.Clear();
        Manager.Dispose();
    }
}

/// <summary>The state machine and the screen stack: states that push card screens, focus moving down the stack as they leave.</summary>
public sealed class StatesPage : GalleryPage
{
    private readonly StateMachine m_machine = new();
    /// <summary>
    /// The page's own record of the machine's states in order of entry, kept by CardState as it
    /// enters and exits. The text, the script report and the guard in PopState all read it.
    /// </summary>
    private readonly List<CardState> m_stack = new();
    private PageScreens? m_screens;
    private Text? m_stackText;
    private Text? m_eventsText;
    private readonly List<string> m_events = new();
    /// <summary>
    /// Only rises, so a number is not used twice: push, push, pop, push leaves CardState 1 and
    /// CardState 3.
    /// </summary>
    private int m_created;

    public override string Name => "States";

    public override string Title => "States and screens";

    public override string Summary => "StateMachine, State, ScreenManager and Screen: a stack of states, each with its screen.";

    public override void Build(PageContext context)
    {
        m_screens = new PageScreens(context.Assets);
        m_machine.OnStatePushedEvent += state => Note("pushed " + state);
        m_machine.OnStatePoppedEvent += state => Note("popped " + state);
        Ui ui = context.Ui;
        ui.Button(context.Content, "PushState", "Push a state", 0f, 0f, 320f, 100f, PushState);
        ui.Button(context.Content, "PopState", "Pop", 340f, 0f, 200f, 100f, PopState, color: Ui.Bad);
        ui.Button(context.Content, "ClearStates", "Clear", 560f, 0f, 200f, 100f, m_machine.Clear, color: Ui.PanelLight);
        ui.Label(context.Content, "StackTitle", "State stack, top first", 0f, 130f, 480f, 60f, 36, color: Ui.Accent);
        m_stackText = ui.Label(context.Content, "Stack", string.Empty, 0f, 190f, 480f, 420f, 34, TextAnchor.UpperLeft);
        ui.Label(context.Content, "EventsTitle", "Events", 520f, 130f, 480f, 60f, 36, color: Ui.Accent);
        m_eventsText = ui.Label(context.Content, "Events", string.Empty, 520f, 190f, 480f, 420f, 30, TextAnchor.UpperLeft, Ui.Muted);
        ui.Label(context.Content, "Hint", "Each state's card has its own Push and Pop; only the focused state answers them.",
            0f, 1370f, 1000f, 120f, 30, TextAnchor.UpperLeft, Ui.Muted).HorizontalOverflow = HorizontalWrapMode.Wrap;
        Refresh();
    }

    public override void ReportState(JsonObject state)
    {
        var states = new JsonArray();
        for (int i = m_stack.Count - 1; i >= 0; i--)
        {
            states.Add(m_stack[i].ToString());
        }

        state["states"] = states;
        state["screens"] = m_screens?.Names() ?? new JsonArray();
        // Taken from the position in the stack, not from the focus flag that Refresh reads; null
        // when the stack is empty.
        state["focused"] = m_stack.Count > 0 ? m_stack[^1].ToString() : null;
    }

    public override void Close()
    {
        m_machine.Clear();
        m_screens?.Dispose();
        m_screens = null;
    }

    private void PushState()
    {
        m_created++;
        m_machine.PushState(new CardState(this, m_created));
    }

    private void PopState()
    {
        // Pop on an empty stack is ignored here, so the page's button and a card's Pop can share
        // the method without checking first.
        if (m_stack.Count > 0)
        {
            m_machine.PopState();
        }
    }

    private void Note(string text)
    {
        m_events.Add(text);
        // Holds the ten newest lines: the eleventh pushes out the first.
        if (m_events.Count > 10)
        {
            m_events.RemoveAt(0);
        }

        Refresh();
    }

    private void Refresh()
    {
        if (m_stackText is null || m_eventsText is null)
        {
            return;
        }

        var stack = new StringBuilder();
        for (int i = m_stack.Count - 1; i >= 0; i--)
        {
            // The mark is read while the text is built, so a focus change shows only after another
            // Refresh; InternalFocus gets one through Note.
            stack.Append(m_stack[i]).Append(m_stack[i].IsFocused ? "  (focused)" : string.Empty).Append('\n');
        }

        m_stackText.Value = stack.Length > 0 ? stack.ToString() : "(empty)";
        m_eventsText.Value = string.Join('\n', m_events);
    }

    /// <summary>A state that shows a card screen while it is on the stack and answers the card's buttons while it has the focus.</summary>
    private sealed class CardState : State
    {
        private readonly StatesPage m_page;
        private readonly int m_number;
        private ScreenGalleryCard? m_screen;

        public CardState(StatesPage page, int number)
        {
            m_page = page;
            m_number = number;
        }

        public bool IsFocused => m_isFocused;

        public override string ToString() => "CardState " + m_number.ToString(CultureInfo.InvariantCulture);

        protected override void InternalEnter()
        {
            // Joins the stack before its depth is worked out, so Count - 1 is this card's own
            // index: 0 for the first card, 2 for the third.
            m_page.m_stack.Add(this);
            m_screen = m_page.m_screens!.Push<ScreenGalleryCard>();
            m_screen.Show(ToString(), m_page.m_stack.Count - 1);
            m_screen.OnButtonClickedEvent += OnButtonClicked;
            m_page.Refresh();
        }

        protected override void InternalFocus(bool isFocused)
        {
            m_page.Note((isFocused ? "focused " : "unfocused ") + this);
        }

        protected override void InternalExit()
        {
            // Undoes InternalEnter: leaves the record, drops the click handler, then pops the
            // screen. Clearing m_screen keeps a repeated exit from popping it twice.
            m_page.m_stack.Remove(this);
            if (m_screen is not null)
            {
                m_screen.OnButtonClickedEvent -= OnButtonClicked;
                m_page.m_screens?.Pop(m_screen);
                m_screen = null;
            }

            m_page.Refresh();
        }

        private void OnButtonClicked(string button)
        {
            // PopState acts on the machine and not on the clicked card, so without this test a
            // click on a covered card would pop another state.
            if (!m_isFocused)
            {
                return;
            }

            // Names must match the buttons in the card's template; a click with another name is
            // ignored.
            if (button == "CardPush")
            {
                m_page.PushState();
            }
            else if (button == "CardPop")
            {
                m_page.PopState();
            }
        }
    }
}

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
        m_machine.Clear();
        m_screens?.Dispose();
        m_screens = null;
    }

    private void Ask()
    {
        m_asked++;
        string question = string.Format(CultureInfo.InvariantCulture, "Question {0}: keep this gallery open?", m_asked);
        // The callback receives the clicked button's name and keeps it as the answer, then pops
        // the prompt and redraws the label. The state itself knows nothing of the page; it holds
        // just this delegate.
        m_machine.PushState(new PromptState(m_screens!, question, answer =>
        {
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
            // The page's delegate is attached as it is, so a click on whichever button the screen
            // reports counts as the answer. InternalExit detaches the same stored delegate.
            m_screen.OnButtonClickedEvent += m_onAnswer;
        }

        protected override void InternalFocus(bool isFocused)
        {
        }

        protected override void InternalExit()
        {
            if (m_screen is not null)
            {
                m_screen.OnButtonClickedEvent -= m_onAnswer;
                m_screens.Pop(m_screen);
                m_screen = null;
            }
        }
    }
}
