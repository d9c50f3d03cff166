using System;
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

    [Fact]
    public void SpinningFlashingLinesCoinSoundsAndCountUpsAllocateNothing()
    {
        using var play = new SlotPlay(m_packs);
        play.Manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = Version.Parse(play.Host.Platform.Device.AppVersion);
        play.SetCredits(1000);

        // The first spin's jackpot (its celebration and 1,000,000 bonus) and a few more warm every path up.
        for (int spin = 0; spin < c_warmUpSpins; spin++)
        {
            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            play.RunUntilReady();
        }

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
}
