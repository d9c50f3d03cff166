using System.Collections.Generic;
using System.Linq;
using Game.Slots;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class QuickSpinTests
{
    private const int c_spins = 6;
    private const int c_bigWinSpin = 3;

    private readonly GamePacks m_packs;

    public QuickSpinTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// What a new save's first spins (its jackpot, then a scripted big win among the seed's spins) showed: the
    /// machine's events in order, the coins after each spin, the frames each spin's path took, the frames each
    /// celebration was on top, and the reels that spun on in anticipation (spin, reel).
    /// </summary>
    private (List<string> Events, List<int> Coins, List<int> Frames, List<int> Celebrations, List<string> Anticipated) PlayFirstSpins(bool quickSpin, bool anticipation = true)
    {
        using SlotPlay play = new SlotPlay(m_packs).WithReviewAnswered();

        // Set as a player sets it: the switch on the settings screen, then back to the machine.
        play.Host.Click(GameStateSlots.SETTINGS_BUTTON);
        if (quickSpin)
        {
            play.Host.Click("QuickSpin/Toggle");
        }

        play.Host.Click(GameStateAbout.BACK_BUTTON);

        var events = new List<string>();
        var anticipated = new List<string>();
        SlotMachine machine = play.Machine;
        machine.isAnticipationEnabled = anticipation;
        machine.OnReelsStartedEvent += () => events.Add("start");
        machine.OnReelStoppedEvent += reel => events.Add("stop " + reel);
        machine.OnPayLineFlashedEvent += line => events.Add("line " + line);
        machine.OnSlotResultEvent += result => events.Add(result.ToString());
        machine.OnPayoutCompleteEvent += payout => events.Add("paid " + payout);
        machine.OnSpinCompleteEvent += () => events.Add("done");
        machine.OnReelAnticipationEvent += reel => anticipated.Add($"{events.Count(e => e == "start")} {reel}");

        var coins = new List<int>();
        var frames = new List<int>();
        var celebrations = new List<int>();
        for (int spin = 0; spin < c_spins; spin++)
        {
            if (spin > 0)
            {
                play.SetCredits(100);
            }

            if (spin == c_bigWinSpin)
            {
                // The deck's next entry fills twelve cells with one symbol: every line pays.
                play.SlotsData.outcomes!.Insert(play.SlotsData.outcomeIndex, 12);
            }

            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            int spinFrames = 0;
            int celebrationFrames = 0;
            while (!(play.Slots.isInputEnabled && ReferenceEquals(play.Top, play.Slots)))
            {
                play.Host.Step();
                spinFrames++;
                celebrationFrames += play.Top is GameStateSlotsResult ? 1 : 0;
                Assert.True(spinFrames < 60 * 60, $"spin {spin} did not end");
            }

            frames.Add(spinFrames);
            celebrations.Add(celebrationFrames);
            coins.Add(play.Coins);
        }

        return (events, coins, frames, celebrations, anticipated);
    }

    [Fact]
    public void QuickSpinShortensTheSpinsAndCelebrationsAndChangesNothingElse()
    {
        (List<string> events, List<int> coins, List<int> frames, List<int> celebrations, List<string> anticipated) = PlayFirstSpins(quickSpin: false);
        (List<string> quickEvents, List<int> quickCoins, List<int> quickFrames, List<int> quickCelebrations, List<string> quickAnticipated) = PlayFirstSpins(quickSpin: true);

        Assert.Contains("Jackpot", events);
        Assert.Contains("BigWin", events);
        Assert.Contains("line 0", events);
        Assert.Equal(events, quickEvents);
        Assert.Equal(coins, quickCoins);
        Assert.Equal(anticipated, quickAnticipated);

        // Every spin's path is shorter, the celebrations (the jackpot's and the big win's) by quick spin's speed.
        for (int spin = 0; spin < c_spins; spin++)
        {
            Assert.True(quickFrames[spin] < frames[spin] * 0.8, $"spin {spin} took {quickFrames[spin]} frames quick against {frames[spin]}");
        }

        int[] celebrated = { 0, c_bigWinSpin };
        foreach (int spin in celebrated)
        {
            Assert.InRange(celebrations[spin], (GameStateSlotsResult.c_duration * 60) - 2, (GameStateSlotsResult.c_duration * 60) + 2);
            Assert.InRange(quickCelebrations[spin], (GameStateSlotsResult.c_duration / GameStateSlots.QUICK_SPIN_SPEED * 60) - 2, (GameStateSlotsResult.c_duration / GameStateSlots.QUICK_SPIN_SPEED * 60) + 2);
        }
    }

    [Fact]
    public void AnticipationOnlyLengthensTheSpinsThatCouldStillEndBig()
    {
        (List<string> events, List<int> coins, List<int> frames, _, List<string> anticipated) = PlayFirstSpins(quickSpin: false);
        (List<string> plainEvents, List<int> plainCoins, List<int> plainFrames, _, List<string> plainAnticipated) = PlayFirstSpins(quickSpin: false, anticipation: false);

        // The first spin's jackpot keeps reels 2 to 4 waiting, each in turn; no outcome, amount or event changes.
        Assert.Equal(new[] { "1 2", "1 3", "1 4" }, anticipated.Take(3));
        Assert.Empty(plainAnticipated);
        Assert.Equal(plainEvents, events);
        Assert.Equal(plainCoins, coins);
        Assert.True(frames.Sum() > plainFrames.Sum(), $"anticipation took {frames.Sum()} frames against {plainFrames.Sum()}");
    }
}
