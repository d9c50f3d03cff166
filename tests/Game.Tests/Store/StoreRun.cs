/*
 * Gives the store tests a running game with the store on top. The constructor plays to the slots,
 * swaps the catalogue if asked, pushes the store state and steps one frame, in that order. The
 * properties read through to the running game on each access, so they follow the current state
 * rather than a snapshot. Disposing this object disposes the game run beneath it.
 */
using System;
using System.Collections.Generic;
using Engine;
using Game.Tests.Core;
using Korvel.Framework;

namespace Game.Tests.Store;

/// <summary>The game played up to the slot play, with a small catalogue of seven products swapped in and the store open.</summary>
internal sealed class StoreRun : IDisposable
{
    /// <summary>
    /// The product ids are also the names of the tiles' scene objects, which is how ClickTile finds
    /// a button.
    /// </summary>
    public const string Free = "free_gift";
    public const string Credits = "credits_100";
    public const string RealMoney = "real_money";
    public const string NoCost = "no_cost";
    public const string SymbolBox = "box_symbol";
    public const string CoinsBox = "box_coins";
    public const string Gems = "gems_10";
    /// <summary>
    /// Shared with the tests, which set balances to exactly a price or to one below it.
    /// </summary>
    public const int CreditsPrice = 1000;
    public const int SymbolBoxPrice = 10;
    public const int SymbolCopies = 3;
    public const string Symbol = "lemon";

    /// <summary>
    /// A given catalogue is used only while smallCatalogue is true; with false the shipped one
    /// stays, whatever is passed. Without a symbolStateFactory the store makes its own state for a
    /// won symbol.
    /// </summary>
    public StoreRun(GamePacks packs, string? dataDirectory = null, Func<SymbolData, int, GameState?>? symbolStateFactory = null,
        DeviceLanguage language = DeviceLanguage.English, bool smallCatalogue = true, StoreConfig? catalogue = null)
    {
        Run = new GameRun(packs, dataDirectory: dataDirectory, language: language).Start();
        Run.RunUntilSlots();
        if (smallCatalogue)
        {
            // The store manager takes its catalogue from the scene; the small one, put in its place, makes every case reachable.
            List<StoreSectionConfig> sections = Manager.managers.storeManager.config.sectionConfigs;
            // Refills the manager's own list, so whatever already holds that list sees the new
            // sections. It must be done before the store is pushed, because the tiles are built on
            // entering it.
            sections.Clear();
            sections.AddRange((catalogue ?? Catalogue()).sectionConfigs);
        }

        Store = symbolStateFactory is null ? new GameStateStore() : new GameStateStore(symbolStateFactory);
        Manager.stateMachine!.PushState(Store);
        Host.Step();
    }

    public GameRun Run { get; }

    public HeadlessHost Host => Run.Host;

    public GameManager Manager => Run.Manager;

    /// <summary>
    /// Settable because a test that leaves the store and pushes a new state must put it here, or
    /// Screen would go on reading the old one.
    /// </summary>
    public GameStateStore Store { get; set; }

    public InventoryManager Inventory => Manager.inventoryManager!;

    public ScreenStore Screen => Store.screen ?? throw new InvalidOperationException("The store has no screen.");

    public State Top => Manager.StatesTopFirst[0];

    /// <summary>
    /// The figure on display, which can lag behind Inventory while it counts towards a new balance.
    /// </summary>
    public string Counter(string stat) => Screen.uiStats!.GetText(stat)!.Value;

    /// <summary>Scrolls the list until the tile's "Buy" can be clicked, then clicks it as a player would.</summary>
    public void ClickTile(string productId)
    {
        string path = productId + "/Buy";
        ScrollRect scroll = Screen.SceneObject.GetComponentInChildren<ScrollRect>()!;
        // Walks from the top of the list (1) to the bottom (0) in eighths, nine positions in all.
        // Each gets a frame before the search, so the tiles have moved by the time the pointer
        // looks for the button.
        for (float position = 1f; position >= -0.01f; position -= 0.125f)
        {
            scroll.VerticalNormalizedPosition = MathF.Max(position, 0f);
            Host.Step();
            if (Host.Scene.Pointer.FindClickable(path) is not null)
            {
                Host.Click(path);
                return;
            }
        }

        // No position exposed the button, so the click goes ahead at the bottom of the list and
        // the host decides what comes of it.
        Host.Click(path);
    }

    public void Dispose() => Run.Dispose();

    /// <summary>
    /// Covers one case per product: free, priced in coins, real money, no cost, a box with a
    /// symbol, a box with coins and a plain gem pack. Each box has one entry of weight 1, so its
    /// draw is certain. Tests rely on the order, by index and in the expected tile list.
    /// </summary>
    public static StoreConfig Catalogue()
    {
        var coins = new CurrencyVirtualConfig(InventoryType.Coins);
        var gems = new CurrencyVirtualConfig(InventoryType.Gems);
        var creditsItem = new InventoryItemConfig(InventoryType.Credits);
        var gemsItem = new InventoryItemConfig(InventoryType.Gems);
        var coinsItem = new InventoryItemConfig(InventoryType.Coins);
        var offers = new List<StoreProductConfig>
        {
            new StoreProductInventoryItemConfig(Free, "PRODUCT_FREE_GIFT", creditsItem, 5, new CostVirtualConfig(coins, 0), BannerType.Hot),
            new StoreProductInventoryItemConfig(Credits, "PRODUCT_CREDITS_100", creditsItem, 100, new CostVirtualConfig(coins, CreditsPrice), BannerType.BestValue),
            new StoreProductInventoryItemConfig(RealMoney, "PRODUCT_GEMS_500", gemsItem, 500, new CostRealConfig("gems_500", new CurrencyRealConfig("$"), 4.99f)),
            new StoreProductInventoryItemConfig(NoCost, "PRODUCT_GEMS_100", gemsItem, 100, null),
        };
        var chests = new List<StoreProductConfig>
        {
            new StoreProductGachaponBoxConfig(SymbolBox, "PRODUCT_CHEST_SILVER",
                new List<GachaponItemConfig> { new(new StoreProductSymbolItemConfig("lemon_3", "lemon", Symbol, SymbolCopies), 1f) },
                new CostVirtualConfig(gems, SymbolBoxPrice), BannerType.New),
            new StoreProductGachaponBoxConfig(CoinsBox, "PRODUCT_CHEST_WOODEN",
                new List<GachaponItemConfig> { new(new StoreProductInventoryItemConfig("coins_500", "PRODUCT_COINS_10000", coinsItem, 500, null), 1f) },
                new CostVirtualConfig(gems, 1)),
            new StoreProductInventoryItemConfig(Gems, "PRODUCT_GEMS_10", gemsItem, 10, new CostVirtualConfig(coins, 2000)),
        };
        return new StoreConfig(new List<StoreSectionConfig>
        {
            new("STORE_SECTION_OFFERS", offers),
            new("STORE_SECTION_CHESTS", chests),
        });
    }
}
