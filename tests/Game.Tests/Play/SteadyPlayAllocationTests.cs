using System;
using System.Collections.Generic;
using Game.Slots;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The frames of a spin's path, from the press to input coming back, allocate nothing once the game is warm.</summary>
[Collection(GamePacksCollection.Name)]
public sealed class SteadyPlayAllocationTests
{
    private const int c_warmUpSpins = 6;
    private const int c_measuredSpins = 20;

    private readonly GamePacks m_packs;

    public SteadyPlayAllocationTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>A game past its first spin's jackpot (its celebration and 1,000,000 bonus) and a few more, which warm every path up.</summary>
    private SlotPlay WarmPlay()
    {
        var play = new SlotPlay(m_packs);
        play.Manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = Version.Parse(play.Host.Platform.Device.AppVersion);
        play.SetCredits(1000);
        for (int spin = 0; spin < c_warmUpSpins; spin++)
        {
            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            play.RunUntilReady();

            // The frame after the path's end, which saves it.
            play.Host.Step();
        }

        play.Manager.userDataManager.WaitForWrites();
        return play;
    }

    [Fact]
    public void SpinningFlashingLinesCoinSoundsAndCountUpsAllocateNothing()
    {
        using SlotPlay play = WarmPlay();
        long allocated = 0;
        int frames = 0;
        int paying = 0;
        for (int spin = 0; spin < c_measuredSpins; spin++)
        {
            // The press itself and the frame where the path ends (the save) are left out: they are per spin, not per frame.
            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            while (!play.Slots.isInputEnabled)
            {
                bool counted = ReferenceEquals(play.Top, play.Slots);
                paying += play.Machine.state == SlotMachine.State.Paying ? 1 : 0;
                long before = GC.GetAllocatedBytesForCurrentThread();
                play.Host.Step();
                long spent = GC.GetAllocatedBytesForCurrentThread() - before;
                if (counted && !play.Slots.isInputEnabled && ReferenceEquals(play.Top, play.Slots))
                {
                    allocated += spent;
                    frames++;
                }

                Assert.True(frames < 100_000, "a spin's path did not end");
            }
        }

        Assert.True(paying > 0 && frames > c_measuredSpins * 60, $"only {frames} frames were measured, {paying} of them paying");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheFrameASpinsPathEndsAndTheOneThatSavesItAllocateNothing()
    {
        using SlotPlay play = WarmPlay();
        int saved = play.Manager.userDataManager!.data.slotsManagerPlayerData!.numberOfSpins;
        var spent = new List<long>();
        for (int spin = 0; spin < c_measuredSpins; spin++)
        {
            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            for (int frame = 0; !play.Slots.isInputEnabled; frame++)
            {
                Assert.True(frame < 100_000, "a spin's path did not end");
                long before = GC.GetAllocatedBytesForCurrentThread();
                play.Host.Step();
                if (play.Slots.isInputEnabled)
                {
                    spent.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                }
            }

            long beforeSave = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Step();
            spent.Add(GC.GetAllocatedBytesForCurrentThread() - beforeSave);

            // The save of the path's end lands before the next press waits for it.
            play.Manager.userDataManager.WaitForWrites();
        }

        Assert.Equal(new long[2 * c_measuredSpins], spent);
        var stored = new Korvel.Framework.UserDataManager<PlayerData>(
            play.Host.Platform.Folders.PersistentDataPath, new Korvel.Framework.PlatformUserDataStorage(play.Host.Platform), GameManager.PLAYER_DATA_DIRECTORY, true, GameManager.PLAYER_DATA_FILE_NAME);
        Assert.Equal(saved + c_measuredSpins, stored.data.slotsManagerPlayerData!.numberOfSpins);
    }
}
