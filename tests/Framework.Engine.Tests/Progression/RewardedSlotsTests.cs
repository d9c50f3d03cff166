/*
 * Checks timed reward boxes from the draw through the countdown to opening, early payment and
 * saving. RewardedSlotsManager holds the rules and works on m_progress; RewardedSlotsController
 * sits above it, turning clicks into countdowns, prompts, payments and reveals. The constructor
 * wires the controller to lambdas that record what it asks for, so a test plays the player by
 * calling a prompt's ok or m_revealDone. Time moves through m_clock, which needs Anchor before a
 * countdown can start, and Step then lets the controller notice the change.
 */
using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;
using SlotState = Korvel.Framework.RewardedSlotProgress.State;

namespace Framework.Engine.Tests.Progression;

public sealed class RewardedSlotsTests
{
    /// <summary>
    /// One hour in seconds, the wait for each tier, which keeps the price sums simple.
    /// </summary>
    private const int c_unlockTime = 3600;

    private readonly HandClock m_clock = new();
    /// <summary>
    /// Three boxes, shared by every manager CreateManager makes, so a test can read or replace a
    /// box here and the manager sees it.
    /// </summary>
    private readonly RewardedSlotsProgress m_progress = new(new List<RewardedSlotProgress> { new(), new(), new() });
    private readonly InventoryUserData m_inventoryData = new();
    private readonly InventoryManager m_inventory;
    private readonly StateMachine m_stateMachine = new();
    private readonly List<MarkerState> m_pushed = new();
    private readonly FakeSlots m_ui = new();
    private readonly RewardedSlotsManager m_manager;
    private readonly RewardedSlotsController m_controller;
    private int m_saves;
    /// <summary>
    /// Completion callback of the last reveal, kept so that a test can check what happened before
    /// the reveal ends.
    /// </summary>
    private Action? m_revealDone;

    public RewardedSlotsTests()
    {
        m_inventory = new InventoryManager(new List<InventoryItemConfig>(), m_inventoryData);
        // The shares add up to the bounds 0.5, 0.8 and 1.0 for tiers 1, 2 and 3.
        m_manager = CreateManager(new[] { KeyValuePair.Create(1, 0.5f), KeyValuePair.Create(2, 0.3f), KeyValuePair.Create(3, 0.2f) });
        // The three factories return a MarkerState and note it in m_pushed, so the name of the
        // last entry tells what the controller showed last. The prompt's close callback is
        // dropped, as no test here cancels.
        m_controller = new RewardedSlotsController(
            m_manager,
            m_inventory,
            new ModulePurchase(null, m_inventory),
            m_stateMachine,
            (ok, close) => Push(new MarkerState("prompt", ok)),
            message => Push(new MarkerState("error: " + message)),
            (icon, amount, done) =>
            {
                m_revealDone = done;
                return Push(new MarkerState("reveal " + amount));
            },
            m_ui,
            () => m_saves++);
    }

    /// <summary>
    /// 0.6 is past the first bound of 0.5 but within 0.8, so it gives tier 2, the gems; 0.95 falls
    /// to tier 3. Exactly 0.5 still belongs to tier 1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, SlotState.Locked, "Gems", 5)]
    [InlineData(0.5f, SlotState.Locked, "Coins", 100)]
    [InlineData(0.95f, SlotState.Locked, "Gold", 1)]
    [InlineData(0.0f, SlotState.Locked, "Coins", 100)]
    public void TheDrawWalksTheTiersInOrderWithTheBoundIncluded(float draw, SlotState state, string type, int amount)
    {
        m_manager.GenerateReward(0, draw);

        Assert.Equal(state, m_manager.GetState(0));
        Assert.Equal((type, amount), (m_progress.rewardedSlots![0].reward!.type, m_progress.rewardedSlots[0].reward!.amount));
    }

    [Fact]
    public void ADrawBeyondEveryTierOrOnATierWithoutARewardLeavesTheBoxEmpty()
    {
        // The bounds here are 0.2 and 0.5. A draw of 0.9 is past both; 0.4 lands on tier 9, which
        // has no entry in the reward table.
        RewardedSlotsManager short_ = CreateManager(new[] { KeyValuePair.Create(1, 0.2f), KeyValuePair.Create(9, 0.3f) });

        short_.GenerateReward(0, 0.9f);
        short_.GenerateReward(1, 0.4f);

        Assert.Equal((SlotState.Empty, SlotState.Empty), (short_.GetState(0), short_.GetState(1)));
    }

    [Fact]
    public void ACountdownWaitsForTheAnchoredClockThenEndsAtTheFirstCheckPastItsTime()
    {
        m_manager.GenerateReward(0, 0.1f);
        // Local time passes but the server time is still unknown, so Unlock leaves the box locked.
        m_clock.Pass(5000f);
        m_manager.Unlock(0);
        Assert.Equal(SlotState.Locked, m_manager.GetState(0));

        m_clock.Anchor(1000);
        m_manager.Unlock(0);
        // Unlocked at 1000, the box is ready at 4600. After 3599 seconds one is missing; the next
        // step reaches 4600 exactly, and that is enough.
        Step(3599f);
        Assert.Equal(SlotState.Unlocking, m_manager.GetState(0));
        Step(1f);
        Assert.Equal(SlotState.ReadyToOpen, m_manager.GetState(0));

        // Open hands back the reward and empties the box. An emptied box is saved with a null
        // reward and -1 in both time fields, and must read back from JSON as empty.
        Assert.Equal(100, m_manager.Open(0)!.amount);
        var saved = (Dictionary<string, object?>)m_progress.rewardedSlots![0].Serialize()!;
        Assert.Equal(new object?[] { "Empty", null, -1, -1L }, new[] { saved["state"], saved["reward"], saved["unlockTime"], saved["readyToOpenTimestamp"] });
        var read = new RewardedSlotProgress();
        read.Deserialize(Json.ToObject(Json.ToJson(saved, false)));
        Assert.Equal((SlotState.Empty, (RewardData?)null), (read.state, read.reward));
    }

    /// <summary>
    /// The price is 10 gems per hour left, rounded down: 5400 seconds are 1.5 hours, so 15, while
    /// 300 seconds come to 0.83 and cost nothing. The last row is held to the box's two-hour wait,
    /// hence 20.
    /// </summary>
    [Theory]
    [InlineData(5400, 15)]
    [InlineData(300, 0)]
    [InlineData(90, 0)]
    // A ready time far beyond the box's own wait (a clock that jumped) costs no more than the whole wait.
    [InlineData(2_000_000_000, 20)]
    public void TheOpenNowPriceFollowsTheTimeLeftWithinTheBoxsWait(long secondsLeft, int price)
    {
        m_clock.Anchor(1_000_000);
        // The box is written straight into the shared progress, so the time left can be set
        // without going through Unlock and its fixed wait.
        m_progress.rewardedSlots![0] = new RewardedSlotProgress(SlotState.Unlocking, new RewardData("r", "Coins", 100), 2 * c_unlockTime, 1_000_000 + secondsLeft);

        Assert.Equal(price, m_manager.GetOpenNowCost(0)!.amount);
    }

    [Fact]
    public void ABoxThatBecomesReadyWhileThePromptIsOpenOpensForFree()
    {
        StartCountdown();
        m_inventory.Add("Gems", 50);
        m_controller.OnRewardedButtonClicked(0);
        // Single also shows that the click which started the countdown opened no prompt; the click
        // on a running countdown did.
        MarkerState prompt = Assert.Single(m_pushed);

        Step(c_unlockTime);
        // The prompt was opened at a price, but the state is looked at again on confirmation: the
        // box is ready by now, so the 50 gems stay and the coins are paid out.
        prompt.ok!();

        Assert.Equal((50, 100), (m_inventory.GetAmount("Gems"), m_inventory.GetAmount("Coins")));
        Assert.Equal(SlotState.Empty, m_manager.GetState(0));
        Assert.Equal("reveal 100", m_pushed[^1].name);
    }

    [Fact]
    public void PayingTakesThePriceAtConfirmationAndALowBalanceKeepsTheCountdown()
    {
        StartCountdown();
        m_controller.OnRewardedButtonClicked(0);
        // No gems yet and a full hour left, so confirming brings up the error state and the box
        // goes on counting.
        m_pushed[^1].ok!();
        Assert.Equal("error: insufficient currency", m_pushed[^1].name);
        Assert.Equal(SlotState.Unlocking, m_manager.GetState(0));

        m_inventory.Add("Gems", 50);
        // Half of the hour is left, so the price is 5 and 50 gems become 45.
        Step(1800f);
        m_controller.OnRewardedButtonClicked(0);
        m_pushed[^1].ok!();

        Assert.Equal((45, 100, SlotState.Empty), (m_inventory.GetAmount("Gems"), m_inventory.GetAmount("Coins"), m_manager.GetState(0)));
    }

    [Fact]
    public void TheRewardIsCreditedAndSavedWhenTheBoxOpensSoQuittingInTheRevealLosesNothing()
    {
        StartCountdown();
        // The box is ready after this step, so the click below opens it without a prompt.
        Step(c_unlockTime);
        m_controller.OnRewardedButtonClicked(0);

        // The player quits here, before the reveal is taken: what was saved already holds the reward.
        Assert.Equal(1, m_saves);
        var inventoryAfterQuit = new InventoryUserData();
        inventoryAfterQuit.Deserialize(Json.ToObject(Json.ToJson(m_inventoryData.Serialize(), false)));
        // Read from a copy that went through JSON, so the coins are proven to be in the saved data
        // and not just in the live inventory.
        Assert.Equal(100, inventoryAfterQuit.inventory["Coins"]);
        Assert.Equal(SlotState.Empty, m_manager.GetState(0));

        // Finishing the reveal must not credit the reward again, so the coins stay at 100.
        m_revealDone!();
        Assert.Equal(100, m_inventory.GetAmount("Coins"));
        Assert.Equal(SlotState.Empty, m_ui.states[0]);
    }

    /// <summary>
    /// Leaves box 0 counting down with 100 coins inside: a draw of 0.1 falls in tier 1, and a click
    /// on a locked box starts its countdown. The clock is anchored first because Unlock does
    /// nothing without it.
    /// </summary>
    private void StartCountdown()
    {
        m_clock.Anchor(1000);
        m_manager.GenerateReward(0, 0.1f);
        m_controller.OnRewardedButtonClicked(0);
        Assert.Equal(SlotState.Unlocking, m_ui.states[0]);
    }

    /// <summary>
    /// The clock moves before the update, so the controller sees the new time. Update gets 1
    /// whatever the seconds are; the countdown goes by the clock.
    /// </summary>
    private void Step(float seconds)
    {
        m_clock.Pass(seconds);
        m_controller.Update(1f);
    }

    private MarkerState Push(MarkerState state)
    {
        m_pushed.Add(state);
        return state;
    }

    /// <summary>
    /// The tables cover tiers 1 to 3, so a caller can give another tier in the probabilities to
    /// draw one without a reward. The cost of 10 gems is the price of one hour.
    /// </summary>
    private RewardedSlotsManager CreateManager(IEnumerable<KeyValuePair<int, float>> probabilities) => new(
        m_progress,
        m_clock.timeManager,
        new LocalizationManager(RemainingTexts.s_texts),
        new Dictionary<int, RewardData> { [1] = new("coins", "Coins", 100), [2] = new("gems", "Gems", 5), [3] = new("gold", "Gold", 1) },
        probabilities,
        new Dictionary<int, int> { [1] = c_unlockTime, [2] = c_unlockTime, [3] = c_unlockTime },
        new Dictionary<string, Sprite>(),
        "root",
        "rewardedSlots",
        3,
        new CostVirtualConfig(new CurrencyVirtualConfig("Gems"), 10),
        "DAYS",
        "HOURS",
        "MINUTES",
        "SECONDS",
        false);

    /// <summary>
    /// Stands in for the slot widgets and remembers the last state shown for each of the three
    /// boxes. Texts and costs are ignored.
    /// </summary>
    private sealed class FakeSlots : IUIRewardedSlots
    {
        public readonly SlotState[] states = new SlotState[3];

        public void Init(Action<int> rewardedSlotButtonClickedCallback)
        {
        }

        /// <summary>
        /// A new slot object on each call does no harm, since it keeps nothing itself and writes to
        /// the owner's states array.
        /// </summary>
        public IUIRewardedSlot GetSlot(int slotIndex) => new FakeSlot(this, slotIndex);

        private sealed class FakeSlot(FakeSlots owner, int index) : IUIRewardedSlot
        {
            public void RefreshState(SlotState state) => owner.states[index] = state;

            public void RefreshUnlockTime(string text)
            {
            }

            public void RefreshUnlockTimeRemaining(string text)
            {
            }

            public void RefreshUnlockNowCost(string cost, Sprite? icon)
            {
            }
        }
    }
}
