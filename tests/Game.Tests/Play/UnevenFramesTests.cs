/*
 * Plays whole spins, symbol gains and chest openings on frames of random length and checks that
 * the outcome doesn't depend on where the frames fall. A test builds its own run, wraps the host
 * in an UnevenFrames with the theory's seed, clicks, and steps until input comes back. It then
 * runs a little longer, so that anything played twice or late shows up before the final checks.
 * Coins and levels are read from the game's data and compared with the text on screen.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine;
using Game.Slots;
using Game.Tests.Core;
using Game.Tests.Info;
using Game.Tests.Store;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class UnevenFramesTests
{
    private readonly GamePacks m_packs;

    public UnevenFramesTests(GamePacks packs)
    {
        m_packs = packs;
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3 };

    // The band-by-band sequence forked on a few runs in ten before its count-ups completed on their tween; eight seeds catch it.
    public static TheoryData<int> MoreSeeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheFirstSpinsJackpotCelebratesOnceCountsUpOnceAndEndsOnTheWholePayout(int seed)
    {
        using var play = new SlotPlay(m_packs);
        var frames = new UnevenFrames(play.Host, seed);
        var inputChanges = new List<bool>();
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        // The press has already settled the payout, so the total is known before a frame is run:
        // the payout plus the jackpot's bonus of 1,000,000. It has no term for coins held earlier,
        // so the new save must start with none.
        int total = play.Machine.spinPayout + 1000000;
        bool wasEnabled = play.Slots.isInputEnabled;

        // The condition runs once before each step, which makes it a probe for the frame just
        // played. It records input changes and checks that the coins held stay on the total while
        // the counter on screen is still moving.
        frames.RunUntil(() =>
        {
            if (play.Slots.isInputEnabled != wasEnabled)
            {
                wasEnabled = play.Slots.isInputEnabled;
                inputChanges.Add(wasEnabled);
            }

            Assert.Equal(total, play.Coins);
            return play.Top is GameStateAppReview;
        }, 60, "the review question");
        frames.RunFor(2);

        Assert.Equal(new[] { "GameStateSlotsResult", "GameStateAppReview" }, play.Pushed.ToArray());
        // A single true means input was off after the press, came back once and was not taken away
        // again.
        Assert.Equal(new[] { true }, inputChanges);
        Assert.Equal(NumberFormatter.Format(total), play.CounterText(GameStateSlots.COINS));
        Assert.Equal(NumberFormatter.Format(total), play.Slots.screen!.slotMachineVisual.textPayout!.Value);
        Assert.False(play.Slots.screen.uiStats.IsCounting(GameStateSlots.COINS));
        Assert.Equal(0, play.Slots.coinsToArrive);
        Assert.Empty(play.Run.Problems);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ABigWinCelebratesOnceAndEndsOnItsPayout(int seed)
    {
        using var play = new SlotPlay(m_packs);
        // With the running version marked as prompted, the review question that ends the first
        // spin in the test above stays away, and the slots can come back on top.
        play.Manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = Version.Parse(play.Host.Platform.Device.AppVersion);
        var frames = new UnevenFrames(play.Host, seed);

        // Past the new save's jackpot, a deck whose next entry fills twelve cells with one symbol: every line pays.
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        frames.RunUntil(() => play.Slots.isInputEnabled && ReferenceEquals(play.Top, play.Slots), 60, "the end of the first spin");
        play.SetCredits(10);
        // The deck is replaced only after the first spin, because a new save's first spin fills
        // the grid without using its entry. The index goes back to 0 so that the 12 is the next
        // entry read.
        play.SlotsData.outcomes = new List<int> { 12 };
        play.SlotsData.outcomeIndex = 0;
        // Drops the states the jackpot pushed, so the list checked at the end belongs to the big
        // win alone.
        play.Pushed.Clear();
        int before = play.Coins;
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        Assert.Equal(SlotMachine.SlotResult.BigWin, play.Machine.spinResult);
        int payout = play.Machine.spinPayout;
        // The coins are paid at the press, before the win is shown; the frames that follow only
        // bring the counter up to them.
        Assert.Equal(before + payout, play.Coins);

        frames.RunUntil(() => play.Slots.isInputEnabled && ReferenceEquals(play.Top, play.Slots), 60, "the end of the big win");
        frames.RunFor(2);

        Assert.Equal(new[] { "GameStateSlotsResult" }, play.Pushed.ToArray());
        Assert.Equal(NumberFormatter.Format(before + payout), play.CounterText(GameStateSlots.COINS));
        Assert.Equal(NumberFormatter.Format(payout), play.Slots.screen!.slotMachineVisual.textPayout!.Value);
        Assert.Equal(0, play.Slots.coinsToArrive);
        Assert.Empty(play.Run.Problems);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void PlainSpinsEachEndOnceWithTheCounterOnTheCoinsHeld(int seed)
    {
        using var play = new SlotPlay(m_packs);
        play.Manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = Version.Parse(play.Host.Platform.Device.AppVersion);
        var frames = new UnevenFrames(play.Host, seed);
        play.SetCredits(200);
        for (int spin = 0; spin < 8; spin++)
        {
            int before = play.Coins;
            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            // The first of the eight spins is the new save's jackpot, which pays its bonus on top
            // of the payout, so the sum has to allow for it.
            Assert.Equal(before + play.Machine.spinPayout + (play.Machine.spinResult == SlotMachine.SlotResult.Jackpot ? 1000000 : 0), play.Coins);
            frames.RunUntil(() => play.Slots.isInputEnabled && ReferenceEquals(play.Top, play.Slots), 60, $"the end of spin {spin}");
            // One more second of frames lets the counter settle before its text is compared with
            // the coins held.
            frames.RunFor(1);
            Assert.Equal(NumberFormatter.Format(play.Coins), play.CounterText(GameStateSlots.COINS));
        }

        Assert.Empty(play.Run.Problems);
    }

    [Theory]
    [MemberData(nameof(MoreSeeds))]
    public void ASymbolsGainPlaysEachBandOnceAndReleasesInputOnUnevenFrames(int seed)
    {
        // Owned 2 and a gain of 10: three bands, two level-ups, each with three payout count-ups.
        using var run = new InfoRun(m_packs, DeviceLanguage.English, 2);
        GameStateSymbol state = run.PushSymbolGain(10);
        UIPayouts panel = state.screen!.uiPayouts!;
        // One list takes all three events, so it checks their order as well as their number. The
        // gain of 10 splits into 1 copy to fill 1 of 2, 5 for the whole next band, and 4 of the 10
        // in the last, which raises no level.
        var events = new List<string>();
        panel.OnAnimateLevelProgressCompleteEvent += (from, to, requirement) => events.Add($"fill {from}>{to}/{requirement}");
        panel.OnAnimateLevelUpCompleteEvent += level => events.Add($"level {level}");
        panel.OnAnimatePayoutIncreaseCompleteEvent += (match, payout) => events.Add($"pay {match}");
        var frames = new UnevenFrames(run.Host, seed);

        frames.RunUntil(() => !state.isBlockingInput, 30, "the end of the gain");
        frames.RunFor(2);

        Assert.Equal(
            new[]
            {
                "fill 1>2/2", "level 3", "pay 3", "pay 4", "pay 5",
                "fill 0>5/5", "level 4", "pay 3", "pay 4", "pay 5",
                "fill 0>4/10",
            },
            events);
        Assert.Equal("4", panel.textLevel!.Value);
        // The texts must end on the payouts of the level the data now holds, whatever the
        // count-ups showed on the way.
        foreach (KeyValuePair<int, int> entry in run.Slots.GetPayouts(state.symbol, run.Symbols.GetLevel(state.symbol)))
        {
            Assert.Equal(entry.Value.ToString(CultureInfo.InvariantCulture), panel.matchUIMap[entry.Key].textPayout!.Value);
        }

        // Leaving through the back button shows that the released input really works.
        run.Host.Click(GameStateSymbol.BACK_BUTTON);
        Assert.IsType<GameStateSlots>(run.Run.Manager.StatesTopFirst[0]);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void AChestWithALevelUpRevealsRecordsAndPlaysItsDetailOnceOnUnevenFrames(int seed)
    {
        using var store = new StoreRun(m_packs);
        SymbolsManager symbols = store.Manager.slotsManager!.symbolsManager;
        SymbolData lemon = symbols.symbols.Find(s => s.id == StoreRun.Symbol)!;
        // The count and level are taken before the purchase, since the checks below measure what
        // the chest adds to them.
        int owned = symbols.GetNumOwned(lemon);
        int levelBefore = symbols.GetLevel(lemon);
        // Adds the difference to the price, so the gems held come to exactly one chest whatever
        // the save started with.
        store.Inventory.Add(InventoryType.Gems, StoreRun.SymbolBoxPrice - store.Inventory.GetAmount(InventoryType.Gems));
        var frames = new UnevenFrames(store.Host, seed);

        store.ClickTile(StoreRun.SymbolBox);
        frames.RunFor(0.5);
        store.Host.Click(GameStateItemReveal.OK_BUTTON);
        frames.RunFor(0.5);
        store.Host.Click(GameStateItemReveal.OK_BUTTON);
        var detail = Assert.IsType<GameStateSymbol>(store.Top);
        var levelUps = new List<int>();
        // The handler must be in place before more frames run, or an early level-up would be
        // missed.
        detail.screen!.uiPayouts!.OnAnimateLevelUpCompleteEvent += levelUps.Add;
        frames.RunUntil(() => !detail.isBlockingInput, 30, "the end of the detail's gain");
        frames.RunFor(1);

        int levelAfter = symbols.GetLevel(lemon);
        // Without a level-up the expected list would be empty and the comparison below would prove
        // nothing.
        Assert.True(levelAfter > levelBefore, "the chest's copies raise no level; the case needs a level-up");
        var shownLevels = new List<int>();
        for (int level = levelBefore + 1; level <= levelAfter; level++)
        {
            // Levels count from 0 in the data and from 1 on screen and in the event. Going from
            // level 0 to 2 must therefore raise 2 and then 3, once each.
            shownLevels.Add(level + 1);
        }

        Assert.Equal(shownLevels, levelUps);
        Assert.Equal((levelAfter + 1).ToString(CultureInfo.InvariantCulture), detail.screen.uiPayouts.textLevel!.Value);
        // The copies are recorded once, even though both the reveal and the detail present them.
        Assert.Equal(owned + StoreRun.SymbolCopies, symbols.GetNumOwned(lemon));
        store.Host.Click(GameStateSymbol.BACK_BUTTON);
        Assert.Same(store.Store, store.Top);
        Assert.Empty(store.Run.Problems);
    }

    /// <summary>
    /// 16,777,217 is 2^24 + 1, the first whole number a float has to round, and 20,000,003 is odd
    /// where floats are 2 apart. 2^31 fits a float but is one more than an int holds. 2^53 - 1 is
    /// near the end of the range where a double still holds every whole number.
    /// </summary>
    public static TheoryData<long> LargeAmounts => new() { 16_777_217, 20_000_003, 2_147_483_648, (1L << 53) - 1 };

    [Theory]
    [MemberData(nameof(LargeAmounts))]
    public void TheCoinCounterLandsExactlyOnAmountsAFloatCannotHold(long amount)
    {
        using var play = new SlotPlay(m_packs);
        var frames = new UnevenFrames(play.Host, (int)(amount % 1000));
        // Starts the count-up directly, without a spin, 12,345 below the target. The last text
        // must be the exact amount, not one rounded on the way.
        play.Slots.CountUpStat(GameStateSlots.COINS, amount - 12_345, amount);
        frames.RunFor(1);
        Assert.Equal(NumberFormatter.Format(amount), play.CounterText(GameStateSlots.COINS));
    }
}
