using System;
using System.Collections.Generic;
using Game.Slots;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class QuickSpinTests
{
    private const int c_spins = 6;

    private readonly GamePacks m_packs;

    public QuickSpinTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>What a new save's first spins showed: the machine's events in order, the coins after each spin, and the frames they took.</summary>
    private (List<string> Events, List<int> Coins, int Frames) PlayFirstSpins(bool quickSpin)
    {
        using var play = new SlotPlay(m_packs);
        play.Manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = Version.Parse(play.Host.Platform.Device.AppVersion);

        // Set as a player sets it: the switch on the settings screen, then back to the machine.
        play.Host.Click(GameStateSlots.SETTINGS_BUTTON);
        if (quickSpin)
        {
            play.Host.Click("QuickSpin/Toggle");
        }

        play.Host.Click(GameStateAbout.BACK_BUTTON);

        var events = new List<string>();
        SlotMachine machine = play.Machine;
        machine.OnReelsStartedEvent += () => events.Add("start");
        machine.OnReelStoppedEvent += reel => events.Add("stop " + reel);
        machine.OnPayLineFlashedEvent += line => events.Add("line " + line);
        machine.OnSlotResultEvent += result => events.Add(result.ToString());
        machine.OnPayoutCompleteEvent += payout => events.Add("paid " + payout);
        machine.OnSpinCompleteEvent += () => events.Add("done");

        var coins = new List<int>();
        int frames = 0;
        for (int spin = 0; spin < c_spins; spin++)
        {
            if (spin > 0)
            {
                play.SetCredits(100);
            }

            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            while (!(play.Slots.isInputEnabled && ReferenceEquals(play.Top, play.Slots)))
            {
                play.Host.Step();
                frames++;
                Assert.True(frames < 60 * 60 * c_spins, "the spins did not end");
            }

            coins.Add(play.Coins);
        }

        return (events, coins, frames);
    }

    [Fact]
    public void QuickSpinShortensTheSpinsAndChangesNothingElse()
    {
        (List<string> events, List<int> coins, int frames) = PlayFirstSpins(quickSpin: false);
        (List<string> quickEvents, List<int> quickCoins, int quickFrames) = PlayFirstSpins(quickSpin: true);

        Assert.Contains("Jackpot", events);
        Assert.Contains("line 0", events);
        Assert.Equal(events, quickEvents);
        Assert.Equal(coins, quickCoins);
        Assert.True(quickFrames < frames * 0.8, $"quick spin took {quickFrames} frames against {frames}");
    }
}
