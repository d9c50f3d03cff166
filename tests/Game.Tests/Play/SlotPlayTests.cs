/*
 * Plays the slot screen as a player does, through its buttons and keys, and checks bets, credits,
 * prompts, auto-spin and what the screen shows. Most tests start a new save through SlotPlay,
 * which begins with 10 credits at bet 10. Those that need ordinary spins start from
 * AfterFirstSpin, which gets the fixed jackpot out of the way. Tests then set credits and bet
 * themselves, since a spin costs the bet and is refused when the credits fall short.
 */
using System.Collections.Generic;
using Engine;
using Game.Slots;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class SlotPlayTests
{
    private readonly GamePacks m_packs;

    public SlotPlayTests(GamePacks packs)
    {
        m_packs = packs;
    }

    // The first spin of a save is always the jackpot; these tests start after it, review already answered.
    private SlotPlay AfterFirstSpin()
    {
        var play = new SlotPlay(m_packs);
        play.Manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = System.Version.Parse(play.Host.Platform.Device.AppVersion);
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        play.RunUntilReady();
        // Drops the states the jackpot pushed, so that Pushed holds what the test itself causes.
        play.Pushed.Clear();
        return play;
    }

    /// <summary>
    /// Reads the text on the button itself, so the tests compare what the player sees and not just
    /// the flag behind it.
    /// </summary>
    private static string AutoSpinCaption(SlotPlay play) =>
        play.Slots.screen!.Transform.Find("Console/AutoSpin/Caption")!.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void TheBetButtonsDimAtTheBetsLimits()
    {
        using var play = new SlotPlay(m_packs);
        Image Picture(string button) => play.Slots.screen!.Transform.Find("Console/" + button)!.SceneObject.GetComponent<Image>()!;
        // Any tint but plain white counts as dimmed.
        bool IsDimmed(string button) => Picture(button).Color != Color.White;

        // A new save bets the highest: "+" is dimmed, "-" is not.
        Assert.Equal(10, play.Machine.bet);
        // The pairs hold the decrease button first and the increase button second.
        Assert.Equal((false, true), (IsDimmed(GameStateSlots.DECREASE_BET_BUTTON), IsDimmed(GameStateSlots.INCREASE_BET_BUTTON)));
        play.Host.Click(GameStateSlots.DECREASE_BET_BUTTON);
        Assert.Equal((false, false), (IsDimmed(GameStateSlots.DECREASE_BET_BUTTON), IsDimmed(GameStateSlots.INCREASE_BET_BUTTON)));
        play.SetBet(1);
        Assert.Equal((true, false), (IsDimmed(GameStateSlots.DECREASE_BET_BUTTON), IsDimmed(GameStateSlots.INCREASE_BET_BUTTON)));

        // A press at the limit still answers and changes nothing.
        play.Host.Click(GameStateSlots.DECREASE_BET_BUTTON);
        Assert.Equal(1, play.Machine.bet);
    }

    /// <summary>
    /// Values outside 1 to 10 go to the nearer limit, so 25 gives 10 and -3 gives 1. Zero is the
    /// exception: it gives the highest bet, not the lowest.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(25, 10)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    public void TheSavedBetIsKeptWithinTheMachinesLimitsAndSavedBack(int lastBet, int bet)
    {
        using var play = new SlotPlay(m_packs);
        play.SlotsData.lastBet = lastBet;

        Assert.Equal(bet, play.Slots.GetInitialBet());
        // GetInitialBet also writes the corrected bet to the save data, so a bad value does not
        // stay there.
        Assert.Equal(bet, play.SlotsData.lastBet);
    }

    [Fact]
    public void TheBetMovesInStepsOfOneBetweenOneAndTen()
    {
        using var play = new SlotPlay(m_packs);
        play.Host.Click(GameStateSlots.INCREASE_BET_BUTTON);
        Assert.Equal(10, play.Machine.bet);

        // Nine presses lead from 10 to 1; the other three must change nothing.
        for (int i = 0; i < 12; i++)
        {
            play.Host.Click(GameStateSlots.DECREASE_BET_BUTTON);
        }

        Assert.Equal(1, play.Machine.bet);
        play.Host.Click(GameStateSlots.INCREASE_BET_BUTTON);
        Assert.Equal(2, play.Machine.bet);
    }

    [Theory]
    [InlineData(Key.Up, 6)]
    [InlineData(Key.Right, 6)]
    [InlineData(Key.Plus, 6)]
    [InlineData(Key.Down, 4)]
    [InlineData(Key.Left, 4)]
    [InlineData(Key.Minus, 4)]
    public void ArrowsAndPlusMinusChangeTheBet(Key key, int bet)
    {
        using var play = new SlotPlay(m_packs);
        // Five leaves room on both sides, so a step either way is not hidden by a limit.
        play.SetBet(5);

        play.Host.PressKey(key);

        Assert.Equal(bet, play.Machine.bet);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void SpaceAndEnterSpin(Key key)
    {
        using var play = new SlotPlay(m_packs);

        play.Host.PressKey(key);

        Assert.Equal(SlotMachine.State.Spinning, play.Machine.state);
        // The bet of 10 is taken at the press, while the reels still turn.
        Assert.Equal(0, play.Credits);
    }

    [Fact]
    public void KeysGoToTheTopStateOnly()
    {
        using var play = new SlotPlay(m_packs);
        play.Host.Click(GameStateSlots.SETTINGS_BUTTON);

        play.Host.PressKey(Key.Space);
        play.Host.PressKey(Key.Down);

        // Had the keys reached the slot play, Space would have started a spin and taken all 10
        // credits, and Down would have lowered the bet to 9.
        Assert.Equal(SlotMachine.State.Idle, play.Machine.state);
        Assert.Equal(10, play.Machine.bet);
        Assert.Equal(10, play.Credits);
    }

    [Theory]
    [InlineData(GameStateSlots.STORE_BUTTON, typeof(GameStateStore))]
    [InlineData(GameStateSlots.INFO_BUTTON, typeof(GameStateSlotsInfo))]
    [InlineData(GameStateSlots.SETTINGS_BUTTON, typeof(GameStateAbout))]
    public void TheConsolesButtonsLeadToTheirStates(string button, System.Type state)
    {
        using var play = new SlotPlay(m_packs);

        play.Host.Click(button);

        Assert.IsType(state, play.Top);
        // The new state lies over the slot play, which stays on the stack to be returned to.
        Assert.Equal(2, play.Manager.StatesTopFirst.Count);

        // The state's screen covers the slot screen: nothing beneath can be clicked through it.
        play.Host.Step();
        Assert.DoesNotContain(play.Host.ClickableButtons(), path => path.StartsWith("ScreenSlots/", System.StringComparison.Ordinal));
    }

    [Fact]
    public void TheScriptModesReportShowsTheBetTheMachineAndTheLastResult()
    {
        using SlotPlay play = AfterFirstSpin();
        play.SetCredits(3);
        // Bet and credits are both 3, so the spin is just affordable, and the bet reported differs
        // from a new save's 10.
        play.SetBet(3);
        var report = new System.Text.Json.Nodes.JsonObject();

        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        play.Manager.ReportState(report);

        Assert.Equal(3, (int)report["bet"]!);
        Assert.Equal("Spinning", (string?)report["machine"]);
        // The running spin has not replaced the result yet, so this is still the first spin's
        // jackpot.
        Assert.Equal("Jackpot", (string?)report["lastResult"]);
    }

    [Theory]
    [InlineData(1920, -20f)]
    [InlineData(2400, -70f)]
    public void TheTopBarClearsANotchOnTallDisplays(int displayHeight, float y)
    {
        using var run = new GameRun(m_packs, displayHeight: displayHeight).Start();
        run.RunUntilSlots();
        var slots = (GameStateSlots)run.Manager.StatesTopFirst[0];

        Transform bar = slots.screen!.uiStats.Transform;

        // The taller display moves the bar 50 units further down, from -20 to -70. The last
        // argument is the number of decimal places compared.
        Assert.Equal(y, bar.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void TheSpinButtonCanBeLiftedAboveTheScrimAndPutBack()
    {
        using var play = new SlotPlay(m_packs);
        ScreenSlots screen = play.Slots.screen!;
        Canvas screenCanvas = screen.SceneObject.GetComponent<Canvas>()!;
        Canvas spin = screen.Transform.Find("Console/Spin")!.SceneObject.GetComponent<Canvas>()!;
        SceneObject scrim = screen.Transform.Find("Scrim")!.SceneObject;
        Assert.False(scrim.ActiveSelf);

        screen.DisplayScrim(true);
        screen.HighlightSpinButton(true);
        Assert.True(scrim.ActiveSelf);
        Assert.True(spin.OverrideSorting);
        Canvas scrimLayer = scrim.GetComponent<Canvas>()!;
        // The pay lines are drawn one above the screen's own order, so the scrim must be higher
        // than that, and the lifted button higher still.
        Assert.True(scrimLayer.SortingOrder > screenCanvas.SortingOrder + 1, "The scrim does not cover the pay lines.");
        Assert.True(spin.SortingOrder > scrimLayer.SortingOrder);
        // The scrim must also stop clicks, which leaves the lifted button as the one that can be
        // pressed.
        Assert.Equal(new[] { "ScreenSlots/Console/Spin" }, play.Host.ClickableButtons());

        screen.HighlightSpinButton(false);
        screen.DisplayScrim(false);
        Assert.False(spin.OverrideSorting);
        Assert.False(scrim.ActiveSelf);
    }

    [Fact]
    public void TooFewCreditsShowThePromptAndTakeNothing()
    {
        using var play = new SlotPlay(m_packs);
        // One credit short of the new save's bet of 10, the closest case that must be refused.
        play.SetCredits(9);

        play.Host.Click(GameStateSlots.SPIN_BUTTON);

        Assert.IsType<GameStatePrompt>(play.Top);
        Assert.Equal(play.Localize("NEED_MORE_CREDITS"), ((GameStatePrompt)play.Top).prompt);
        Assert.Equal(play.Localize("NEED_MORE_CREDITS_TITLE"), Assert.IsType<ScreenPrompt>(OpenScreens.Find(play.Host.Scene)[0]).title);
        Assert.Equal(9, play.Credits);
        Assert.Equal(SlotMachine.State.Idle, play.Machine.state);
        Assert.True(play.Slots.isInputEnabled);

        play.Host.Click("OK");
        Assert.Same(play.Slots, play.Top);
    }

    [Theory]
    [InlineData("Yes", nameof(GameStateStore))]
    [InlineData("No", nameof(GameStateSlots))]
    [InlineData("Escape", nameof(GameStateSlots))]
    public void PastTheStoreGuideTooFewCreditsOfferTheWayToTheStore(string answer, string topAfter)
    {
        using var play = new SlotPlay(m_packs);
        // With the store guide marked as seen, a lack of credits asks a yes or no question in
        // place of the plain prompt.
        play.Manager.userDataManager!.data.tutorialUserData!.statuses[nameof(TutorialViewStore)] = true;
        play.SetCredits(9);
        // Starts from auto-spin, so the test also shows that a refused first spin leaves the
        // switch off.
        play.Host.Click(GameStateSlots.AUTO_SPIN_BUTTON);

        Assert.IsType<GameStateNeedMore>(play.Top);
        var prompt = Assert.IsType<ScreenPromptYesNo>(OpenScreens.Find(play.Host.Scene)[0]);
        Assert.Equal(play.Localize("NEED_MORE_CREDITS"), prompt.text);
        Assert.Equal(play.Localize("NEED_MORE_CREDITS_TITLE"), prompt.title);
        Assert.Equal(play.Localize("GO_TO_STORE"), prompt.yesLabel);
        Assert.Equal(9, play.Credits);
        Assert.False(play.Slots.isAutoSpinEnabled);

        if (answer == "Escape")
        {
            play.Host.PressKey(Key.Escape);
        }
        else
        {
            play.Host.Click(answer);
        }

        Assert.Equal(topAfter, play.Top.GetType().Name);
        // The question must be gone after any answer: Yes leaves the store over the slot play, two
        // states, and the others leave the slot play alone.
        Assert.Equal(topAfter == nameof(GameStateStore) ? 2 : 1, play.Manager.StatesTopFirst.Count);
        Assert.Equal(9, play.Credits);
    }

    [Fact]
    public void InputIsIgnoredWhileASpinRuns()
    {
        using SlotPlay play = AfterFirstSpin();
        play.SetCredits(50);
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        play.Pushed.Clear();

        // Every console control but the auto-spin switch is off and dimmed, its caption with it.
        string[] blocked =
        {
            GameStateSlots.DECREASE_BET_BUTTON, GameStateSlots.INCREASE_BET_BUTTON, GameStateSlots.INFO_BUTTON,
            GameStateSlots.SETTINGS_BUTTON, GameStateSlots.STORE_BUTTON, GameStateSlots.SPIN_BUTTON,
        };
        play.Host.Step();
        // Auto-spin stays live so that it can be switched off while a spin runs.
        Assert.Equal(new[] { "ScreenSlots/Console/" + GameStateSlots.AUTO_SPIN_BUTTON }, play.Host.ClickableButtons());
        foreach (string name in blocked)
        {
            Assert.True(LooksDisabled(play, name), name + " looks live during a spin.");
            // The host's Click throws for a button that cannot be pressed, so the exception is the
            // proof that the control is off.
            Assert.Throws<System.InvalidOperationException>(() => play.Host.Click(name));
        }

        play.Host.PressKey(Key.Space);
        play.Host.PressKey(Key.Left);
        play.Host.PressKey(Key.Escape);
        Assert.Equal(10, play.Machine.bet);
        // One spin at bet 10 takes 50 to 40. A second spin from Space would leave 30, and Left
        // would have made the bet 9.
        Assert.Equal(40, play.Credits);
        Assert.Empty(play.Pushed);
        Assert.Same(play.Slots, play.Top);

        // The spin's path ends: all of them are back.
        play.RunUntilReady();
        play.Host.Step();
        // The six blocked buttons and the auto-spin switch make seven.
        Assert.Equal(blocked.Length + 1, play.Host.ClickableButtons().Count);
        Assert.All(blocked, name => Assert.False(LooksDisabled(play, name), name + " still looks off."));
    }

    private static bool LooksDisabled(SlotPlay play, string button)
    {
        Transform control = play.Slots.screen!.Transform.Find("Console/" + button)!;
        Text caption = control.SceneObject.GetComponentInChildren<Text>()!;
        Color picture = control.SceneObject.GetComponent<Image>()!.EffectiveColor;
        // The picture is measured against full brightness, but the caption against its own colour,
        // which need not be white: one with red 0.5 must be drawn below 0.45. Both have to be
        // dimmed.
        return picture.R < 0.9f && caption.EffectiveColor.R < 0.9f * caption.Color.R;
    }

    [Fact]
    public void AWinPathCountsUpItsCoinsWithoutCelebratingOrAskingForAReview()
    {
        using SlotPlay play = AfterFirstSpin();
        // Undoes the answer given in AfterFirstSpin; otherwise the question could not appear and
        // its absence would prove nothing.
        play.Manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = null;
        // At bet 1 this pays for all 200 spins, so a lack of credits cannot end the search.
        play.SetCredits(1000);
        play.SetBet(1);

        // The deck of outcomes is fixed by the seed; play on until a spin only wins.
        for (int spin = 0; spin < 200; spin++)
        {
            int coins = play.Coins;
            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            // Stops as soon as the reels do, when the result is known but the spin's path may
            // still be running.
            play.Host.RunUntil(() => play.Machine.state != SlotMachine.State.Spinning, 5f);
            if (play.Slots.slotResult != SlotMachine.SlotResult.Win)
            {
                play.RunUntilReady();
                // Big wins may push a celebration or the review question; these must not count
                // against the plain win found later.
                play.Pushed.Clear();
                continue;
            }

            // Worked out from the grid on show and the pay table, so the coins are checked against
            // a figure other than the machine's own spinPayout.
            int payout = play.LinePayout();
            play.RunUntilReady(20f);
            Assert.Equal(coins + payout, play.Coins);
            // The coins are already in the inventory when input returns; the extra second lets the
            // counter finish counting up to them.
            play.Host.RunFor(1f);
            Assert.Equal(NumberFormatter.Format(coins + payout), play.CounterText(GameStateSlots.COINS));
            Assert.Empty(play.Pushed);
            return;
        }

        Assert.Fail("No spin of 200 was a plain win.");
    }

    [Fact]
    public void ReturningFromAnotherStateRebuildsThePayTableWithTheNewLevels()
    {
        using var play = new SlotPlay(m_packs);
        PayTable before = play.Slots.payTable!;
        // The symbol's place in this list is also its row in the pay table, and the second index
        // is the number of matching symbols, here five.
        SymbolData seven = play.Manager.slotsManager!.symbolsManager.symbols[4];
        int payoutBefore = before.payouts[4][5];

        play.Host.Click(GameStateSlots.SETTINGS_BUTTON);
        // The progress is added while the settings cover the slot play, so that the return from
        // them has to pick it up.
        play.Manager.slotsManager.symbolsManager.AddNewProgress(seven, 8);
        play.Host.Click(GameStateAbout.BACK_BUTTON);

        PayTable after = play.Slots.payTable!;
        Assert.NotSame(before, after);
        // The state and the machine must share the new table, or spins would go on paying at the
        // old levels.
        Assert.Same(after, play.Machine.payTable);
        Assert.Equal(play.Manager.slotsManager!.GetPayout(seven, 5), after.payouts[4][5]);
        Assert.True(after.payouts[4][5] > payoutBefore);
    }

    [Fact]
    public void AutoSpinShowsItsStateSpinsOnAndStopsWhenTheCreditsRunOut()
    {
        using SlotPlay play = AfterFirstSpin();
        play.SetCredits(10);
        // At bet 4, 10 credits allow two spins, 10 to 6 to 2; the third is refused and brings the
        // prompt.
        play.SetBet(4);

        Assert.Equal(play.Localize("AUTO"), AutoSpinCaption(play));

        play.Host.Click(GameStateSlots.AUTO_SPIN_BUTTON);
        Assert.True(play.Slots.isAutoSpinEnabled);
        Assert.True(play.Slots.screen!.isAutoSpinShown);
        Assert.Equal(play.Localize("STOP"), AutoSpinCaption(play));
        // Switching on starts the first spin at once, so its bet is already taken.
        Assert.Equal(6, play.Credits);

        play.Host.RunUntil(() => play.Top is GameStatePrompt, 60f);

        Assert.Equal(2, play.Credits);
        Assert.False(play.Slots.isAutoSpinEnabled);
        Assert.False(play.Slots.screen.isAutoSpinShown);
        Assert.Equal(play.Localize("AUTO"), AutoSpinCaption(play));
        Assert.Equal(new[] { "GameStatePrompt" }, play.Pushed.ToArray());
    }

    [Fact]
    public void AutoSpinSwitchedOffDuringASpinStartsNoOther()
    {
        using SlotPlay play = AfterFirstSpin();
        play.SetCredits(100);
        play.SetBet(1);

        play.Host.Click(GameStateSlots.AUTO_SPIN_BUTTON);
        // The second press comes while the first spin runs: that spin must finish, and no other
        // may follow.
        play.Host.Click(GameStateSlots.AUTO_SPIN_BUTTON);
        play.RunUntilReady(20f);
        // Gives a wrongly started spin time to begin; it would leave 98 credits or a machine that
        // is not idle.
        play.Host.RunFor(0.5f);

        Assert.Equal(99, play.Credits);
        Assert.Equal(SlotMachine.State.Idle, play.Machine.state);
        Assert.False(play.Slots.screen!.isAutoSpinShown);
    }
}
