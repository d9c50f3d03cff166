/*
 * Compares recorded runs of a new save's first spins, to show that quick spin and anticipation
 * change how long spins last and not what they give. PlayFirstSpins does the playing: it starts a
 * fresh game, sets the options, listens to the machine and returns what it recorded. Each test
 * calls it twice with one option changed and compares the two records. That works because new
 * saves deal the same outcomes in the same order.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Game.Slots;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class QuickSpinTests
{
    /// <summary>
    /// Also scales the frame limit in the spin loop.
    /// </summary>
    private const int c_spins = 6;

    private readonly GamePacks m_packs;

    public QuickSpinTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// What a new save's first spins showed: the machine's events in order, the coins after each spin, the frames they
    /// took and the reels that spun on in anticipation (spin, reel).
    /// </summary>
    private (List<string> Events, List<int> Coins, int Frames, List<string> Anticipated) PlayFirstSpins(bool quickSpin, bool anticipation = true)
    {
        using var play = new SlotPlay(m_packs);
        // With the review question unanswered, a big win could push it over the slot play, and the
        // loop below would wait for a state that no click here brings back.
        play.Manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = Version.Parse(play.Host.Platform.Device.AppVersion);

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
        // Kept apart from the events, so that runs with and without anticipation can be compared
        // by the same list. The count of "start" entries is the spin's number from one: "1 2" is
        // reel 2 in the first spin.
        machine.OnReelAnticipationEvent += reel => anticipated.Add($"{events.Count(e => e == "start")} {reel}");

        var coins = new List<int>();
        int frames = 0;
        for (int spin = 0; spin < c_spins; spin++)
        {
            // A new save's own 10 credits pay for the first spin at bet 10; later spins get 100,
            // so that no prompt for credits interrupts them.
            if (spin > 0)
            {
                play.SetCredits(100);
            }

            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            while (!(play.Slots.isInputEnabled && ReferenceEquals(play.Top, play.Slots)))
            {
                play.Host.Step();
                frames++;
                // The count runs on across spins, so the limit of 21600 frames is for all six
                // together.
                Assert.True(frames < 60 * 60 * c_spins, "the spins did not end");
            }

            coins.Add(play.Coins);
        }

        return (events, coins, frames, anticipated);
    }

    [Fact]
    public void QuickSpinShortensTheSpinsAndChangesNothingElse()
    {
        (List<string> events, List<int> coins, int frames, List<string> anticipated) = PlayFirstSpins(quickSpin: false);
        (List<string> quickEvents, List<int> quickCoins, int quickFrames, List<string> quickAnticipated) = PlayFirstSpins(quickSpin: true);

        // Two empty records would also be equal, so these lines first prove that the jackpot and
        // its line were recorded.
        Assert.Contains("Jackpot", events);
        Assert.Contains("line 0", events);
        Assert.Equal(events, quickEvents);
        Assert.Equal(coins, quickCoins);
        Assert.Equal(anticipated, quickAnticipated);
        // Quick spin must save more than a fifth: against 1000 frames, 799 pass and 800 fail.
        Assert.True(quickFrames < frames * 0.8, $"quick spin took {quickFrames} frames against {frames}");
    }

    [Fact]
    public void AnticipationOnlyLengthensTheSpinsThatCouldStillEndBig()
    {
        (List<string> events, List<int> coins, int frames, List<string> anticipated) = PlayFirstSpins(quickSpin: false);
        (List<string> plainEvents, List<int> plainCoins, int plainFrames, List<string> plainAnticipated) = PlayFirstSpins(quickSpin: false, anticipation: false);

        // The first spin's jackpot keeps reels 2 to 4 waiting, each in turn; no outcome, amount or event changes.
        Assert.Equal(new[] { "1 2", "1 3", "1 4" }, anticipated.Take(3));
        Assert.Empty(plainAnticipated);
        Assert.Equal(plainEvents, events);
        Assert.Equal(plainCoins, coins);
        Assert.True(frames > plainFrames, $"anticipation took {frames} frames against {plainFrames}");
    }
}
