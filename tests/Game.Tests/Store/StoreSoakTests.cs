/*
 * Plays the store at random for 600 rounds with the shipped catalogue, looking for states and
 * balances that a scripted test would not reach. Each round looks at the top state, does something
 * that fits it, lets a little time pass and then checks the balances and the kind of state on top.
 * The seed is fixed, so a failing round number can be reached again.
 */
using System;
using System.Collections.Generic;
using Engine;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Store;

[Collection(GamePacksCollection.Name)]
public sealed class StoreSoakTests
{
    private const int c_rounds = 600;

    private readonly GamePacks m_packs;
    private readonly ITestOutputHelper m_output;

    public StoreSoakTests(GamePacks packs, ITestOutputHelper output)
    {
        m_packs = packs;
        m_output = output;
    }

    [Fact]
    public void RandomPurchasesOKsAndBackKeysKeepEveryBalanceAndTheStackSound()
    {
        using var store = new StoreRun(m_packs, smallCatalogue: false);
        var random = new System.Random(7);
        var tiles = new List<UIStoreItem>();
        string[] currencies = { InventoryType.Coins, InventoryType.Gems, InventoryType.Credits, InventoryType.Gold };
        int bought = 0;
        long memoryAtStart = 0;
        for (int round = 0; round < c_rounds; round++)
        {
            // The baseline is taken at round 60, once the first rounds have loaded what they need.
            // The figures are only printed, not checked.
            if (round == c_rounds / 10)
            {
                memoryAtStart = GC.GetTotalMemory(forceFullCollection: true);
            }

            // Keeps purchases in coins going for the whole run. The loop adds no other currency by
            // itself.
            if (store.Inventory.GetAmount(InventoryType.Coins) < 100_000)
            {
                store.Inventory.Add(InventoryType.Coins, 1_000_000);
            }

            State top = store.Top;
            // In the store, 0 and 1 press the back key, 2 to 7 buy a random tile, and 8 and 9 just
            // let time pass.
            int action = random.Next(10);
            if (top is GameStateSlots)
            {
                // The back key has left the store, so a new state is opened and stored, to let
                // Screen and the tiles follow it.
                store.Store = new GameStateStore();
                store.Manager.stateMachine!.PushState(store.Store);
            }
            else if (action < 2)
            {
                store.Host.PressKey(Key.Escape);
            }
            else if (top is GameStateStore && action < 8)
            {
                tiles.Clear();
                tiles.AddRange(store.Screen.storeItems);
                UIStoreItem tile = tiles[random.Next(tiles.Count)];
                if (top == store.Top)
                {
                    // Through the tile's own button event, as a click on it would go.
                    int before = store.Inventory.GetAmount(InventoryType.Coins) + store.Inventory.GetAmount(InventoryType.Gems);
                    tile.OnButtonClicked(GameStateStore.BUY_BUTTON);
                    bought += store.Top is GameStateItemReveal ? 1 : 0;
                    // Unless a chest or the offer of more currency came up, nothing was bought, so
                    // coins and gems together must be what they were before.
                    Assert.True(store.Top is GameStateItemReveal or GameStateNeedMore || before == store.Inventory.GetAmount(InventoryType.Coins) + store.Inventory.GetAmount(InventoryType.Gems));
                }
            }
            else if (top is GameStateSymbol symbol)
            {
                // While the detail blocks input no click is made, and the round only lets time
                // pass.
                if (!symbol.isBlockingInput)
                {
                    store.Host.Click(GameStateSymbol.BACK_BUTTON);
                }
            }
            else if (top is GameStateNeedMore)
            {
                // Values below 2 went to the back key, so 2 to 4 accept the offer and 5 to 9
                // decline it.
                store.Host.Click(action < 5 ? ScreenPromptYesNo.YES_BUTTON : ScreenPromptYesNo.NO_BUTTON);
            }
            else if (top is not GameStateStore)
            {
                store.Host.Click("OK");
            }

            // Waits 0, 0.2 or 0.4 s, so that some actions arrive while an animation is still
            // playing.
            store.Host.RunFor(random.Next(3) * 0.2f);
            foreach (string currency in currencies)
            {
                Assert.True(store.Inventory.GetAmount(currency) >= 0, $"{currency} went below 0 in round {round}");
            }

            Assert.Contains(store.Top.GetType().Name, new[] { nameof(GameStateSlots), nameof(GameStateStore), nameof(GameStateItemReveal), nameof(GameStatePrompt), nameof(GameStateNeedMore), nameof(GameStateSymbol) });
        }

        long memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        m_output.WriteLine($"{bought} purchases in {c_rounds} rounds; live memory {memoryAtStart / 1024} KiB at round {c_rounds / 10}, {memoryAtEnd / 1024} KiB at the end");
        // More than 30 purchases are required, since a run that hardly bought anything would say
        // little about the balances.
        Assert.True(bought > c_rounds / 20, $"only {bought} purchases");
        Assert.Empty(store.Run.Problems);
    }
}
