/*
 * Drives a stack of numbered states from buttons and shows the stack and its recent events as
 * text. A push creates a CardState and hands it to the machine; the state's enter and exit hooks
 * then add it to and remove it from the page's own list, open and close its card, and redraw the
 * labels. That list, not the machine, is what the page reads for display, reports and the empty
 * check. Build must run before a push, since entering a state needs the screens it creates.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>The state machine and the screen stack: states that push card screens, focus moving down the stack as they leave.</summary>
public sealed class StatesPage : GalleryPage
{
    private readonly StateMachine m_machine = new();
    /// <summary>
    /// The page's mirror of the machine's stack, bottom first, so the last item is the top. Only
    /// CardState's enter and exit hooks change it.
    /// </summary>
    private readonly List<CardState> m_stack = new();
    private PageScreens? m_screens;
    private Text? m_stackText;
    private Text? m_eventsText;
    /// <summary>
    /// The latest event lines, oldest first; Note keeps at most ten.
    /// </summary>
    private readonly List<string> m_events = new();
    /// <summary>
    /// Number given to the newest state. It only goes up, so after two pushes and a clear the next
    /// state is "CardState 3", and names stay distinct in the event list.
    /// </summary>
    private int m_created;

    public override string Name => "States";

    public override string Title => "States and screens";

    public override string Summary => "StateMachine, State, ScreenManager and Screen: a stack of states, each with its screen.";

    public override void Build(PageContext context)
    {
        // Created before the buttons exist, because CardState.InternalEnter uses it without a null
        // check.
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
        // Walks from the last index down so that the report, like the label, lists the top state
        // first.
        for (int i = m_stack.Count - 1; i >= 0; i--)
        {
            states.Add(m_stack[i].ToString());
        }

        state["states"] = states;
        state["screens"] = m_screens?.Names() ?? new JsonArray();
        // Reports the top of the mirror list, whether or not that state's own focus flag is set;
        // null when the stack is empty.
        state["focused"] = m_stack.Count > 0 ? m_stack[^1].ToString() : null;
    }

    public override void Close()
    {
        // The machine is cleared while the screens still exist, because a state that exits pops
        // its card from them. Disposing first would leave the exit hooks working on closed
        // screens.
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
        // The machine is asked to pop only when the mirror list holds a state, so a press on an
        // empty stack does nothing.
        if (m_stack.Count > 0)
        {
            m_machine.PopState();
        }
    }

    private void Note(string text)
    {
        m_events.Add(text);
        // One line is added per call, so removing a single line is enough: the eleventh entry
        // pushes out the first.
        if (m_events.Count > 10)
        {
            m_events.RemoveAt(0);
        }

        Refresh();
    }

    private void Refresh()
    {
        // Both labels are made partway through Build, so a call that comes earlier has nothing to
        // write to.
        if (m_stackText is null || m_eventsText is null)
        {
            return;
        }

        var stack = new StringBuilder();
        for (int i = m_stack.Count - 1; i >= 0; i--)
        {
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
            // Added before the card is shown because the depth is taken from the count: the first
            // state gets 1 - 1 = 0, the one above it 1.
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
            // Undoes InternalEnter: leaves the list, detaches the click handler, then pops this
            // state's own card. Clearing m_screen makes a second call skip the card.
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
            // Cards lower in the stack stay subscribed while their state is on it, so the focus
            // flag decides which one may act. Without it a click on a covered card would push or
            // pop from the wrong place.
            if (!m_isFocused)
            {
                return;
            }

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
