/*
 * Follows the store from its tiles through buying, the chest reveal and a symbol's detail back to
 * the list, including a restart in between. Most tests set exact balances, click a tile through
 * StoreRun and compare the top state, the inventory and the counters. A bought tile puts the
 * reveal on top: the first OK opens the chest and the second closes it, leading to the store or to
 * the symbol's detail. The inventory changes at the click, while the counter for the prize waits
 * for the chest.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Store;

[Collection(GamePacksCollection.Name)]
public sealed class StoreStateTests
{
    private readonly GamePacks m_packs;

    public StoreStateTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// Sets a balance by adding the signed difference: with 250 held and 0 wanted, it adds -250.
    /// </summary>
    private static void SetAmount(StoreRun store, string id, int amount) =>
        store.Inventory.Add(id, amount - store.Inventory.GetAmount(id));

    /// <summary>
    /// Puts each tile into one line, as object name, item, price, currency picture and banner, so a
    /// whole list can be compared at once. A hidden currency icon is written as "-".
    /// </summary>
    private static List<string> Tiles(StoreRun store)
    {
        var tiles = new List<string>();
        foreach (UIStoreItem item in store.Screen.storeItems)
        {
            UICost cost = item.SceneObject.GetComponentInChildren<UICost>()!;
            Text price = cost.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
            Image currency = cost.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
            tiles.Add($"{item.SceneObject.Name}|{item.itemName}|{price.Value}|{(currency.SceneObject.ActiveSelf ? currency.Sprite?.Name : "-")}|{item.bannerText}");
        }

        return tiles;
    }

    [Fact]
    public void TilesFollowTheCatalogueAndBounceInTurnAndLeavingAndReenteringRebuildsThem()
    {
        using var store = new StoreRun(m_packs);
        // A price of 0 reads "Free" and hides the icon, while real-money and costless products
        // show neither price nor icon. Larger prices have thousands separators.
        var expected = new List<string>
        {
            "free_gift|Free Gift|Free|-|Hot",
            "credits_100|100 Credits|1,000|assets/application/textures/icons/coins.png|Best Value",
            "real_money|500 Gems||-|",
            "no_cost|100 Gems||-|",
            "box_symbol|Silver Chest|10|assets/application/textures/icons/gems.png|New",
            "box_coins|Wooden Chest|1|assets/application/textures/icons/gems.png|",
            "gems_10|10 Gems|2,000|assets/application/textures/icons/coins.png|",
        };
        // The second pass runs on a newly entered store, so tiles left over from the first, or
        // bounce timers not started afresh, would show.
        for (int entry = 0; entry < 2; entry++)
        {
            Assert.Equal(expected, Tiles(store));
            Assert.Equal(new[] { "Special Offers", "Chests" }, System.Linq.Enumerable.Select(store.Screen.storeSections, s => s.header));
            Assert.Equal(35f, store.Store.itemBounceEffectLoopDelay);

            // Tile b first bounces 5 + 5b seconds after the store opens, then every 35 s after its bounce ends.
            IReadOnlyList<UIStoreItem> items = store.Screen.storeItems;
            store.Host.RunFor(4.9f);
            Assert.Equal(BounceEffect.State.InitialDelay, items[0].bounceEffect!.CurrentState);
            store.Host.RunFor(0.2f);
            Assert.Equal(BounceEffect.State.Bouncing, items[0].bounceEffect!.CurrentState);
            // This brings the clock to 34.9 s: tile 0 is waiting for its next bounce, and tile 6,
            // due at 5 + 5 × 6 = 35 s, has yet to start.
            store.Host.RunFor(29.8f);
            Assert.Equal(BounceEffect.State.LoopDelay, items[0].bounceEffect!.CurrentState);
            Assert.Equal(BounceEffect.State.InitialDelay, items[6].bounceEffect!.CurrentState);
            store.Host.RunFor(0.2f);
            Assert.Equal(BounceEffect.State.Bouncing, items[6].bounceEffect!.CurrentState);
            // Tile 0's bounce ended near 5.5 s: it waits until about 40.5 s.
            store.Host.RunFor(5.3f);
            Assert.Equal(BounceEffect.State.LoopDelay, items[0].bounceEffect!.CurrentState);
            store.Host.RunFor(0.2f);
            Assert.Equal(BounceEffect.State.Bouncing, items[0].bounceEffect!.CurrentState);

            store.Host.Click("Back");
            Assert.IsType<GameStateSlots>(store.Top);
            Assert.DoesNotContain(OpenScreens.Find(store.Host.Scene), s => s is ScreenStore);
            // Gives the run the new state, so the next pass reads the new screen's tiles.
            store.Store = new GameStateStore();
            store.Manager.stateMachine!.PushState(store.Store);
            store.Host.Step();
        }

        Assert.Empty(store.Run.Problems);
    }

    public static TheoryData<string, string, int, int, int, string> Purchases => new()
    {
        // product, currency, balance, then the balance after, the credits after and the top state's type.
        { StoreRun.Credits, InventoryType.Coins, StoreRun.CreditsPrice, 0, 100, nameof(GameStateItemReveal) },
        { StoreRun.Free, InventoryType.Coins, 0, 0, 5, nameof(GameStateItemReveal) },
        { StoreRun.Credits, InventoryType.Coins, StoreRun.CreditsPrice - 1, StoreRun.CreditsPrice - 1, 0, nameof(GameStatePrompt) },
        { StoreRun.RealMoney, InventoryType.Coins, 5000, 5000, 0, nameof(GameStateStore) },
        { StoreRun.NoCost, InventoryType.Coins, 5000, 5000, 0, nameof(GameStateStore) },
    };

    /// <summary>
    /// Exactly 1,000 coins buy the 1,000-coin tile and leave 0, while 999 bring the prompt and stay
    /// 999. Real-money and costless tiles leave the store on top and the balance as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void BuyingATileTakesThePriceAndCreditsTheItemTogetherOrChangesNothing(string product, string currency, int balance, int balanceAfter, int creditsAfter, string top)
    {
        using var store = new StoreRun(m_packs);
        SetAmount(store, currency, balance);
        SetAmount(store, InventoryType.Credits, 0);
        SetAmount(store, InventoryType.Gems, 0);
        // One frame with the new balances before buying, so that the counters are not still at the
        // old ones.
        store.Host.Step();

        store.ClickTile(product);

        Assert.Equal(top, store.Top.GetType().Name);
        Assert.Equal(balanceAfter, store.Inventory.GetAmount(currency));
        Assert.Equal(creditsAfter, store.Inventory.GetAmount(InventoryType.Credits));
        Assert.Equal(0, store.Inventory.GetAmount(InventoryType.Gems));
        // Only a lack of money opens a prompt, and OK must return to the same store state.
        if (store.Top is GameStatePrompt)
        {
            Assert.Equal("You don't have enough Coins.", Assert.IsType<ScreenPrompt>(OpenScreens.Find(store.Host.Scene)[0]).message);
            store.Host.Click("OK");
            Assert.Same(store.Store, store.Top);
        }

        // The price counts down at once; the credited amount waits for the chest.
        store.Host.RunFor(0.7f);
        Assert.Equal(NumberFormatter.Format(balanceAfter), store.Counter(currency));
        Assert.Equal("0", store.Counter(InventoryType.Credits));
        if (store.Top is GameStateItemReveal)
        {
            // Opens the chest, which starts the credits counter; the 0.7 s let it reach its end
            // before the second OK closes the reveal.
            store.Host.Click("OK");
            store.Host.RunFor(0.7f);
            Assert.Equal(NumberFormatter.Format(creditsAfter), store.Counter(InventoryType.Credits));
            store.Host.Click("OK");
            Assert.Same(store.Store, store.Top);
        }

        Assert.Empty(store.Run.Problems);
    }

    [Fact]
    public void AFreeTileCanBeTakenAgainAndAgain()
    {
        using var store = new StoreRun(m_packs);
        SetAmount(store, InventoryType.Credits, 0);
        // The first OK opens the chest and the second closes it, so the store is back on top for
        // the next round. The credits go 5, 10, 15.
        for (int i = 1; i <= 3; i++)
        {
            store.ClickTile(StoreRun.Free);
            store.Host.Click("OK");
            store.Host.Click("OK");
            Assert.Equal(5 * i, store.Inventory.GetAmount(InventoryType.Credits));
        }
    }

    [Fact]
    public void TheBackKeyIsIgnoredWhileTheChestIsClosedAndClosesTheRevealOnceOpen()
    {
        using var store = new StoreRun(m_packs);
        SetAmount(store, InventoryType.Coins, StoreRun.CreditsPrice);
        store.ClickTile(StoreRun.Credits);
        var reveal = Assert.IsType<GameStateItemReveal>(store.Top);
        ScreenItemReveal screen = reveal.screen!;
        Assert.Equal("100 Credits", screen.itemText);
        Assert.Equal("assets/application/textures/icons/credits.png", screen.icon!.Name);

        // The chest is still closed, so the key must neither dismiss the reveal nor open it.
        store.Host.PressKey(Key.Escape);
        Assert.Same(reveal, store.Top);
        Assert.False(screen.isOpen);

        store.Host.Click("OK");
        Assert.True(reveal.didOpen);
        Assert.True(screen.isOpen);
        // Looks for the chest's own clip among the effects playing, as other sounds may be running
        // on the same channel.
        Assert.Contains(store.Manager.audioManager!.GetPlaying(AudioChannel.SFX), a => a.Source.Clip == store.Manager.audioController!.sfxChest);

        // The same key now closes the reveal, because the chest is open.
        store.Host.PressKey(Key.Escape);
        Assert.Same(store.Store, store.Top);
        Assert.DoesNotContain(OpenScreens.Find(store.Host.Scene), s => s is ScreenItemReveal);

        // With the store on top the back key leaves it.
        store.Host.PressKey(Key.Escape);
        Assert.IsType<GameStateSlots>(store.Top);
    }

    public static TheoryData<string, DeviceLanguage, string, string> Reveals => new()
    {
        // product, language, what the reveal names, the second line (a fresh save owns no lemon: 3 copies reach shown level 3)
        { StoreRun.Credits, DeviceLanguage.English, "100 Credits", "" },
        { StoreRun.Credits, DeviceLanguage.French, "100 crédits", "" },
        { StoreRun.CoinsBox, DeviceLanguage.English, "500 Coins", "" },
        { StoreRun.SymbolBox, DeviceLanguage.English, "Lemon ×3", "Level 3 · 0/5" },
        { StoreRun.SymbolBox, DeviceLanguage.German, "Zitrone ×3", "Level 3 · 0/5" },
    };

    /// <summary>
    /// Runs the reveal in several languages. Symbol products must end in the symbol's detail, the
    /// others back in the store.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reveals))]
    public void TheRevealNamesWhatWasWonAndASymbolsDetailIsTitledWithItsName(string product, DeviceLanguage language, string item, string detail)
    {
        using var store = new StoreRun(m_packs, language: language);
        // Sets both currencies, so that each product in the rows can be paid for whichever one it
        // costs.
        SetAmount(store, InventoryType.Coins, StoreRun.CreditsPrice);
        SetAmount(store, InventoryType.Gems, StoreRun.SymbolBoxPrice);
        store.ClickTile(product);
        var reveal = Assert.IsType<GameStateItemReveal>(store.Top);
        store.Host.Click("OK");
        Assert.Equal((item, detail), (reveal.screen!.itemText, reveal.screen.detailText));
        store.Host.Click("OK");
        if (store.Top is GameStateSymbol symbol)
        {
            store.Host.Step();
            // The title is the reveal's text up to the first space: "Zitrone ×3" gives "Zitrone".
            // A symbol whose name has a space would need another way to cut it.
            Assert.Equal(item[..item.IndexOf(' ', System.StringComparison.Ordinal)], symbol.screen!.title);
        }
        else
        {
            // Rows for symbols have a second line, so they fail here if the detail does not open.
            Assert.Equal(string.Empty, detail);
        }
    }

    [Fact]
    public void ABoxDrawingASymbolRecordsItsCopiesAtOnceAndOpensItsDetailAfterTheReveal()
    {
        using var store = new StoreRun(m_packs);
        SymbolsManager symbols = store.Manager.slotsManager!.symbolsManager;
        SymbolData lemon = symbols.symbols.Find(s => s.id == StoreRun.Symbol)!;
        // Read before the purchase, so the checks compare the gain of 3 copies and do not depend
        // on what the save already holds.
        int owned = symbols.GetNumOwned(lemon);
        SetAmount(store, InventoryType.Gems, StoreRun.SymbolBoxPrice);

        store.ClickTile(StoreRun.SymbolBox);
        var reveal = Assert.IsType<GameStateItemReveal>(store.Top);
        Assert.Same(symbols.GetSprite(lemon), reveal.screen!.icon);
        // The copies are recorded and the gems taken while the chest is still closed.
        Assert.Equal(owned + StoreRun.SymbolCopies, symbols.GetNumOwned(lemon));
        Assert.Equal(0, store.Inventory.GetAmount(InventoryType.Gems));

        store.Host.Click("OK");
        // The first OK only opens the chest; the detail must wait for the second.
        Assert.Same(reveal, store.Top);
        store.Host.Click("OK");

        var detail = Assert.IsType<GameStateSymbol>(store.Top);
        Assert.Same(lemon, detail.symbol);
        store.Host.Step();

        // The detail covers the store: none of the store's buttons can be reached through it.
        Assert.All(store.Host.ClickableButtons(), path => Assert.StartsWith("ScreenSymbol/", path, System.StringComparison.Ordinal));
        // The state to show after the reveal has been used by now and must not stay queued.
        Assert.Null(store.Store.queuedGameState);
        // The store's gem counter reaches 0 beneath the detail. The copies are read again to show
        // that neither the reveal nor the detail adds them a second time.
        store.Host.RunFor(0.7f);
        Assert.Equal("0", store.Counter(InventoryType.Gems));
        Assert.Equal(owned + StoreRun.SymbolCopies, symbols.GetNumOwned(lemon));

        // Once its fill has played, the detail closes back into the store.
        store.Host.RunUntil(() => !detail.isBlockingInput, 20f);
        store.Host.Click("Back");
        Assert.Same(store.Store, store.Top);
        Assert.Empty(store.Run.Problems);
    }

    /// <summary>
    /// Replaces the symbol detail through the factory. The factory must be called once, with the
    /// symbol's id and the number of copies won, and the state it returns must end up on top.
    /// </summary>
    [Fact]
    public void TheStoreCanBeGivenAnotherStateToShowAfterASymbol()
    {
        var asked = new List<(string?, int)>();
        var shown = new StubState();
        using var store = new StoreRun(m_packs, symbolStateFactory: (symbol, delta) =>
        {
            asked.Add((symbol.id, delta));
            return shown;
        });
        SetAmount(store, InventoryType.Gems, StoreRun.SymbolBoxPrice);
        store.ClickTile(StoreRun.SymbolBox);
        store.Host.Click("OK");
        store.Host.Click("OK");

        Assert.Equal(new[] { ((string?)StoreRun.Symbol, StoreRun.SymbolCopies) }, asked);
        Assert.Same(shown, store.Top);
    }

    /// <summary>
    /// Buys one product, leaves the chest unopened, then starts a second game on the same data
    /// folder. Both the price and the prize must already be in the save.
    /// </summary>
    [Theory]
    [InlineData(StoreRun.Credits, InventoryType.Coins, StoreRun.CreditsPrice)]
    [InlineData(StoreRun.SymbolBox, InventoryType.Gems, StoreRun.SymbolBoxPrice)]
    public void EndingTheAppBetweenPurchaseAndRevealLosesNothing(string product, string currency, int price)
    {
        // A new folder name for each row keeps its save apart from the others, while both runs
        // within the row share it.
        string data = Path.Combine(m_packs.Root, "kept-" + Guid.NewGuid().ToString("N"));
        // Declared outside the block, because it is compared after the first run has been
        // disposed.
        int owned;
        using (var store = new StoreRun(m_packs, dataDirectory: data))
        {
            SetAmount(store, currency, price);
            SetAmount(store, InventoryType.Credits, 0);
            SymbolsManager symbols = store.Manager.slotsManager!.symbolsManager;
            owned = symbols.GetNumOwned(symbols.symbols.Find(s => s.id == StoreRun.Symbol)!);
            store.ClickTile(product);
            Assert.IsType<GameStateItemReveal>(store.Top);

            // The app is killed here: no pause, no quit, no save of its own.
        }

        // A plain GameRun is enough here: the checks read only what was loaded, not the store.
        using var again = new GameRun(m_packs, dataDirectory: data).Start();
        again.RunUntilSlots();
        SymbolsManager reloaded = again.Manager.slotsManager!.symbolsManager;
        int ownedNow = reloaded.GetNumOwned(reloaded.symbols.Find(s => s.id == StoreRun.Symbol)!);
        Assert.Equal(0, again.Manager.inventoryManager!.GetAmount(currency));
        // Credits were set to 0 before the purchase, so 100 is exactly the prize. The box is
        // checked by its gain of copies instead.
        if (product == StoreRun.Credits)
        {
            Assert.Equal(100, again.Manager.inventoryManager.GetAmount(InventoryType.Credits));
        }
        else
        {
            Assert.Equal(owned + StoreRun.SymbolCopies, ownedNow);
        }
    }

    /// <summary>
    /// Expects one page to be opened, with the store still on top afterwards. Building the address
    /// through Uri gives it the form of a file address, whatever the platform's path separators.
    /// </summary>
    [Fact]
    public void InfoOpensTheStoreAddressOfTheLanguage()
    {
        using var store = new StoreRun(m_packs);
        store.Host.Click("Info");
        // The same path as every other local page: a file address inside the app's data folder.
        string page = new Uri(Path.Combine(store.Host.Platform.Folders.DataPath, "legal/store_info.html")).AbsoluteUri;
        Assert.Equal(new[] { page }, store.Host.Platform.OpenedUrls);
        Assert.Same(store.Store, store.Top);
    }

    /// <summary>
    /// Adds nothing to GameState; the test needs only an object it can recognise on top of the
    /// stack.
    /// </summary>
    private sealed class StubState : GameState
    {
    }
}
