/*
 * Runs the game headlessly and checks how its states behave when they are pushed, covered, popped
 * and sent the back key. Each test starts its own GameRun over the shared packs. All but the last
 * wait for the slots state, then push onto the manager's state machine or reset it. Stack changes
 * are asserted straight after the call through StatesTopFirst, while a newly shown screen is
 * looked for after a further host step. The last test stops at the end of boot and feeds the
 * progress bar directly.
 */
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Core;

[Collection(GamePacksCollection.Name)]
public sealed class GameStateTests
{
    private readonly GamePacks m_packs;

    public GameStateTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>Writes its hooks into a shared journal; reacts to the back key only on top, by popping itself.</summary>
    private sealed class JournalState : GameState
    {
        private readonly string m_name;
        private readonly List<string> m_journal;

        public JournalState(string name, List<string> journal)
        {
            m_name = name;
            m_journal = journal;
        }

        protected override void InternalEnter()
        {
            base.InternalEnter();
            // The entry tells whether gameManager was already set when the enter hook ran, so a
            // manager assigned too late shows up as "missing" in the journal.
            m_journal.Add($"{m_name}.Enter(manager {(gameManager is null ? "missing" : "set")})");
        }

        protected override void InternalFocus(bool isFocused)
        {
            base.InternalFocus(isFocused);
            m_journal.Add($"{m_name}.Focus({isFocused})");
        }

        protected override void InternalExit()
        {
            base.InternalExit();
            m_journal.Add($"{m_name}.Exit");
        }

        protected override void HandleAndroidBackButtonPressed()
        {
            // Written before the pop below, so the Back entry comes ahead of the Exit and "popped"
            // entries that the pop causes.
            m_journal.Add($"{m_name}.Back({(m_isFocused ? "top" : "below")})");
            if (m_isFocused)
            {
                stateMachine!.PopState();
            }
        }
    }

    /// <summary>
    /// The caller owns the returned run and must dispose it.
    /// </summary>
    private GameRun StartedRun()
    {
        GameRun run = new GameRun(m_packs).Start();
        run.RunUntilSlots();
        return run;
    }

    [Fact]
    public void GameStatesGetTheManagerBeforeEnteringAndHearTheBackKeyBottomFirstOncePerPress()
    {
        using GameRun run = StartedRun();
        StateMachine machine = run.Manager.stateMachine!;
        var journal = new List<string>();
        // The machine's events go into the same list as the states' own hooks, so one comparison
        // checks how the two interleave.
        machine.OnStatePushedEvent += s => journal.Add("pushed");
        machine.OnStatePoppedEvent += s => journal.Add("popped");

        machine.PushState(new JournalState("A", journal));
        machine.PushState(new JournalState("B", journal));
        run.Host.PressKey(Key.Escape);

        // Pushing B first takes the focus from A. A newly pushed state gets no Focus(True); that
        // comes only when it is uncovered, as A is at the end. The key reaches A while it is still
        // below, so A stays, and B's pop does not make A hear the same press again.
        Assert.Equal(
            new[]
            {
                "pushed", "A.Enter(manager set)",
                "A.Focus(False)", "pushed", "B.Enter(manager set)",
                "A.Back(below)", "B.Back(top)", "B.Exit", "popped", "A.Focus(True)",
            },
            journal);

        // B left the back key behind; only A hears the next press.
        journal.Clear();
        run.Host.PressKey(Key.Escape);
        Assert.Equal(new[] { "A.Back(top)", "A.Exit", "popped" }, journal);
        // Both journal states lay on top of the slots state, which must come through two back
        // presses.
        Assert.Equal("GameStateSlots", TopName(run));
    }

    /// <summary>
    /// Index 0 is the top of the stack, so an empty stack throws here.
    /// </summary>
    private static string TopName(GameRun run) => run.Manager.StatesTopFirst[0].GetType().Name;

    /// <summary>
    /// "back" selects the Escape key in the test; the other values are names of buttons to click.
    /// </summary>
    public static TheoryData<string> PromptClosers => new() { "OK", "Close", "back" };

    [Theory]
    [MemberData(nameof(PromptClosers))]
    public void APromptShowsItsMessageAndEachButtonOrTheBackKeyClosesIt(string closer)
    {
        using GameRun run = StartedRun();
        var prompt = new GameStatePrompt("Not enough credits.");
        int completions = 0;
        prompt.OnPromptCompleteEvent += p =>
        {
            completions++;
            Assert.Same(prompt, p);
            // Checked inside the event: by the time completion is announced, the prompt's screen
            // must already be destroyed. The IsDestroyed test lets through a destroyed screen that
            // the search may still return.
            Assert.DoesNotContain(OpenScreens.Find(run.Host.Scene), s => s is ScreenPrompt && !s.IsDestroyed);
        };
        run.Manager.stateMachine!.PushState(prompt);
        run.Host.Step();
        ScreenPrompt screen = Assert.IsType<ScreenPrompt>(OpenScreens.Find(run.Host.Scene)[0]);
        Assert.Equal("Not enough credits.", screen.message);
        Assert.Equal("OK", screen.okLabel);
        Assert.False(screen.isTitleShown);
        Assert.Equal(200, screen.GetComponent<Canvas>()!.SortingOrder);

        if (closer == "back")
        {
            run.Host.PressKey(Key.Escape);
        }
        else
        {
            run.Host.Click(closer);
        }

        run.Host.Step();
        Assert.Equal(1, completions);
        Assert.Equal("GameStateSlots", TopName(run));
        // Assert.Single also proves that the prompt's screen is gone, not merely covered.
        Assert.IsType<ScreenSlots>(Assert.Single(OpenScreens.Find(run.Host.Scene)));
    }

    [Fact]
    public void APromptWithAnOKCallbackStaysOpenUntilTheCallbackPopsIt()
    {
        using GameRun run = StartedRun();
        StateMachine machine = run.Manager.stateMachine!;
        int okCalls = 0;
        int completions = 0;
        // With a callback given, clicking OK only runs it. The prompt stays on top and completion
        // is raised by the later PopState, so the counts go from 1 and 0 to 1 and 1.
        var prompt = new GameStatePrompt("Buy?", () => okCalls++, null);
        prompt.OnPromptCompleteEvent += _ => completions++;
        machine.PushState(prompt);
        run.Host.Step();

        run.Host.Click("OK");
        Assert.Equal(1, okCalls);
        Assert.Same(prompt, run.Manager.StatesTopFirst[0]);
        Assert.Equal(0, completions);

        machine.PopState();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void OnlyTheTopPromptClosesOnTheBackKey()
    {
        using GameRun run = StartedRun();
        StateMachine machine = run.Manager.stateMachine!;
        var lower = new GameStatePrompt("lower");
        machine.PushState(lower);
        machine.PushState(new GameStatePrompt("upper"));

        run.Host.PressKey(Key.Escape);

        // Had both prompts answered the one press, the slots state would be on top here.
        Assert.Same(lower, run.Manager.StatesTopFirst[0]);
        run.Host.Step();
        Assert.Equal("lower", Assert.IsType<ScreenPrompt>(OpenScreens.Find(run.Host.Scene)[0]).message);
    }

    [Fact]
    public void TheCompanySplashShowsForOneAndAHalfSecondsThenHandsOver()
    {
        using GameRun run = StartedRun();
        run.Manager.stateMachine!.SetState(new GameStateInitialize());
        // SetState replaces the whole stack, so the slots state is gone, and the initialize state
        // has already handed over to the splash before the call returns.
        Assert.IsType<GameStateSplashCompany>(Assert.Single(run.Manager.StatesTopFirst));
        run.Host.Step();
        Assert.IsType<ScreenSplashCompany>(OpenScreens.Find(run.Host.Scene)[0]);

        // 1.4 seconds stays just short of the 1.5 second limit; the 0.2 more brings it to about
        // 1.6, past the limit.
        run.Host.RunFor(1.4f);
        Assert.IsType<GameStateSplashCompany>(Assert.Single(run.Manager.StatesTopFirst));
        run.Host.RunFor(0.2f);
        Assert.IsType<GameStateMainMenu>(Assert.Single(run.Manager.StatesTopFirst));
        run.Host.Step();
        Assert.IsType<ScreenMainMenu>(Assert.Single(OpenScreens.Find(run.Host.Scene)));
    }

    [Fact]
    public void TheBootupStateAdvancesAndPopsItselfEachTimeItEnters()
    {
        using GameRun run = StartedRun();
        StateMachine machine = run.Manager.stateMachine!;
        var bootup = new GameStateBootup();

        machine.PushState(bootup);
        Assert.Equal(0, bootup.step);
        // The same instance is pushed again. It has popped itself by the time each push returns,
        // and its step carries over, reading 0 and then 1.
        machine.PushState(bootup);
        Assert.Equal(1, bootup.step);

        Assert.Equal("GameStateSlots", TopName(run));
        run.Host.Step();
        Assert.IsType<ScreenSlots>(Assert.Single(OpenScreens.Find(run.Host.Scene)));
    }

    /// <summary>
    /// 14/15 is 93.33 percent and shows 93%. 0.999 is 99.9 percent and must show 99%, where
    /// rounding would give 100% too early.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "20%")]
    [InlineData(14f / 15f, "93%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void ProgressShowsTheWholePercentCutTowardsZero(float value, string text)
    {
        using var boot = new GameRun(m_packs).Start().RunUntilBooted();
        ScreenBootup screen = (ScreenBootup)OpenScreens.Find(boot.Host.Scene).Find(s => s is ScreenBootup)!;

        // Up or down, the bar comes to the value given.
        boot.Manager.OnBootupUpdate(value);
        // Exact equality is meant: the bar has to land on the value itself, not merely come near
        // it, within 2 seconds.
        boot.Host.RunUntil(() => screen.uiProgressBar!.shownValue == value, 2f);

        Assert.Equal(text, screen.uiProgressBar!.SceneObject.Transform.Find("Percent")!.SceneObject.GetComponent<Text>()!.Value);
        Transform fill = screen.uiProgressBar.SceneObject.Transform.Find("Fill")!;
        Assert.Equal(value, fill.SceneObject.GetComponent<Image>()!.FillAmount);

        // The rounded fill shows the fraction as its width, from the left.
        boot.Host.Step();
        Assert.Equal(value, fill.AnchorMax.X);
        Assert.Equal(0f, fill.AnchorMin.X);
    }
}
