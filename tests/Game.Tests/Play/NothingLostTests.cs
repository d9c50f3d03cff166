using System;
using System.IO;
using Game.Tests.Core;
using Game.Tests.Store;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Play;

/// <summary>
/// A game stopped at any instant of a spin or a chest (quit through the host, or torn down without a word as a
/// killed process is) starts again with every coin and copy it won.
/// </summary>
[Collection(GamePacksCollection.Name)]
public sealed class NothingLostTests
{
    // Seconds of frame time after the press (or the purchase): across the reels, the flashing lines, the coin
    // burst and count-up, the celebration, the bonus and the review question.
    private static readonly double[] s_spinInstants = { 0, 0.02, 0.5, 2, 4, 7, 9.5, 11, 13, 16, 18.5, 22 };

    private readonly GamePacks m_packs;

    public NothingLostTests(GamePacks packs)
    {
        m_packs = packs;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstSpinStoppedAtAnyInstantLeavesTheNextStartWithItsWholePayout(bool quit)
    {
        for (int i = 0; i < s_spinInstants.Length; i++)
        {
            string data = NewDataFolder();
            try
            {
                int total;
                using (var play = new SlotPlay(m_packs, data))
                {
                    play.Host.Click(GameStateSlots.SPIN_BUTTON);
                    total = play.Machine.spinPayout + 1000000;
                    new UnevenFrames(play.Host, i).RunFor(s_spinInstants[i]);
                    Stop(play.Run, quit);
                }

                using var again = new SlotPlay(m_packs, data);
                Assert.True(total == again.Coins, $"stopped {s_spinInstants[i]} s into the first spin: {again.Coins} coins, not {total}");
                Assert.Equal(0, again.Credits);
                Assert.Equal(NumberFormatter.Format(total), again.CounterText(GameStateSlots.COINS));
                Assert.True(again.Slots.isInputEnabled);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChestStoppedAtAnyInstantOfItsRevealOrLevelUpLeavesTheNextStartWithItsCopies(bool quit)
    {
        // Frames before the first OK (the chest closed), before the second (open) and in the symbol's detail.
        (double Closed, double Open, double Detail)[] instants =
        {
            (0, -1, -1), (0.3, -1, -1), (0.5, 0, -1), (0.5, 0.4, -1), (0.5, 0.5, 0), (0.5, 0.5, 0.3),
            (0.5, 0.5, 0.8), (0.5, 0.5, 1.6), (0.5, 0.5, 3), (0.5, 0.5, 6),
        };
        for (int i = 0; i < instants.Length; i++)
        {
            string data = NewDataFolder();
            try
            {
                int owned;
                int gems;
                using (var store = new StoreRun(m_packs, data))
                {
                    SymbolData lemon = Lemon(store.Manager);
                    store.Inventory.Add(InventoryType.Gems, StoreRun.SymbolBoxPrice + 7 - store.Inventory.GetAmount(InventoryType.Gems));
                    owned = store.Manager.slotsManager!.symbolsManager.GetNumOwned(lemon) + StoreRun.SymbolCopies;
                    gems = 7;
                    var frames = new UnevenFrames(store.Host, i);
                    store.ClickTile(StoreRun.SymbolBox);
                    (double closed, double open, double detail) = instants[i];
                    frames.RunFor(closed);
                    if (open >= 0)
                    {
                        store.Host.Click(GameStateItemReveal.OK_BUTTON);
                        frames.RunFor(open);
                    }

                    if (detail >= 0)
                    {
                        store.Host.Click(GameStateItemReveal.OK_BUTTON);
                        Assert.IsType<GameStateSymbol>(store.Top);
                        frames.RunFor(detail);
                    }

                    Stop(store.Run, quit);
                }

                using var again = new SlotPlay(m_packs, data);
                SymbolData saved = Lemon(again.Manager);
                Assert.True(owned == again.Manager.slotsManager!.symbolsManager.GetNumOwned(saved), $"stopped at {instants[i]}: the chest's copies were lost");
                Assert.Equal(gems, again.Manager.inventoryManager!.GetAmount(InventoryType.Gems));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    // What a path changes after its spin was accepted is saved at the start of the frame after the path's end, or,
    // when the game stops before that frame, by the quit or the teardown.
    [Theory]
    [InlineData("the next frame")]
    [InlineData("a quit")]
    [InlineData("a teardown")]
    public void WhatASpinsPathChangedIsSavedByTheFrameAfterItsEndOrByAStopBeforeIt(string stop)
    {
        const string marker = "changed during the path";
        string data = NewDataFolder();
        try
        {
            using (var play = new SlotPlay(m_packs, data))
            {
                play.WithReviewAnswered().Host.Click(GameStateSlots.SPIN_BUTTON);
                play.Manager.userDataManager!.data.tutorialUserData!.statuses[marker] = true;
                for (int frame = 0; !play.Slots.isInputEnabled; frame++)
                {
                    Assert.True(frame < 100_000, "the spin's path did not end");
                    play.Host.Step();
                }

                if (stop == "the next frame")
                {
                    play.Host.Step();
                    play.Manager.userDataManager.WaitForWrites();
                    var stored = new UserDataManager<PlayerData>(play.Host.Platform.Folders.PersistentDataPath,
                        new PlatformUserDataStorage(play.Host.Platform), GameManager.PLAYER_DATA_DIRECTORY, true, GameManager.PLAYER_DATA_FILE_NAME);
                    Assert.True(stored.data.tutorialUserData!.statuses.ContainsKey(marker), "the frame after the path's end saved nothing");
                }

                Stop(play.Run, stop == "a quit");
            }

            using var again = new SlotPlay(m_packs, data);
            Assert.True(again.Manager.userDataManager!.data.tutorialUserData!.statuses.ContainsKey(marker), $"lost with {stop}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static SymbolData Lemon(GameManager manager) =>
        manager.slotsManager!.symbolsManager.symbols.Find(s => s.id == StoreRun.Symbol)!;

    // A quit tells the game it is closing; without one the run is torn down as a killed process leaves it.
    private static void Stop(GameRun run, bool quit)
    {
        if (quit)
        {
            run.Host.Quit();
        }
    }

    private string NewDataFolder()
    {
        string data = Path.Combine(m_packs.Root, "nothing-lost-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }
}
