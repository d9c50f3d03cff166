/*
 * Covers the store's less usual paths: boxes that cannot grant anything, the prompt offering to
 * buy currency, the result of a real-money purchase and the screen's sliding transitions. Each
 * test opens its own StoreRun on the shared packs. Where a path has no tile to click, the test
 * pushes the state or calls the store's handler itself, then reads the top state, the balances and
 * the open screens.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Store;

[Collection(GamePacksCollection.Name)]
public sealed class StoreEdgeTests
{
    private readonly GamePacks m_packs;

    public StoreEdgeTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// Builds two boxes that fail in different ways: the only entry of the first has weight 0, so
    /// there is nothing to draw, and the second draws a symbol named "ghost", which the game does
    /// not have.
    /// </summary>
    private static StoreConfig FailingBoxes()
    {
        var gems = new CurrencyVirtualConfig(InventoryType.Gems);
        var coinsItem = new InventoryItemConfig(InventoryType.Coins);
        return new StoreConfig(new List<StoreSectionConfig>
        {
            new("STORE_SECTION_CHESTS", new List<StoreProductConfig>
            {
                new StoreProductGachaponBoxConfig("box_empty", "PRODUCT_CHEST_WOODEN",
                    new List<GachaponItemConfig> { new(new StoreProductInventoryItemConfig("coins", "PRODUCT_COINS_10000", coinsItem, 10, null), 0f) },
                    new CostVirtualConfig(gems, 5)),
                new StoreProductGachaponBoxConfig("box_unknown_symbol", "PRODUCT_CHEST_SILVER",
                    new List<GachaponItemConfig> { new(new StoreProductSymbolItemConfig("ghost_1", "ghost", "ghost", 1), 1f) },
                    new CostVirtualConfig(gems, 5)),
            }),
        });
    }

    [Theory]
    [InlineData("box_empty")]
    [InlineData("box_unknown_symbol")]
    public void ABoxThatGrantsNothingTakesNothingAndShowsNoChest(string box)
    {
        using var store = new StoreRun(m_packs, catalogue: FailingBoxes());
        // Sets the balance to exactly the price of 5 gems, so the purchase cannot be turned down
        // for lack of money and the box itself must be the cause.
        store.Inventory.Add(InventoryType.Gems, 5 - store.Inventory.GetAmount(InventoryType.Gems));
        int coins = store.Inventory.GetAmount(InventoryType.Coins);

        store.ClickTile(box);

        Assert.Same(store.Store, store.Top);
        Assert.Equal(5, store.Inventory.GetAmount(InventoryType.Gems));
        Assert.Equal(coins, store.Inventory.GetAmount(InventoryType.Coins));
        // The failed purchase must be reported, and only once.
        Assert.Single(store.Run.Problems);
    }

    [Fact]
    public void TheBuyCurrencyPromptAsksInPlainWordsAndOKAddsTheAmount()
    {
        using var store = new StoreRun(m_packs);
        int gems = store.Inventory.GetAmount(InventoryType.Gems);
        // Pushed directly, since no tile in this test leads to the prompt.
        store.Manager.stateMachine!.PushState(new GameStatePromptBuyCurrency(InventoryType.Gems, 25));
        store.Host.Step();

        var prompt = Assert.IsType<ScreenPrompt>(OpenScreens.Find(store.Host.Scene)[0]);
        Assert.Equal("You need 25 Gems to buy this.  Do you want to buy 25 Gems?", prompt.message);
        store.Host.Click("OK");

        Assert.Equal(gems + 25, store.Inventory.GetAmount(InventoryType.Gems));
        Assert.Same(store.Store, store.Top);
        // The balance changes on the click, but the counter is read only after a further frame.
        store.Host.Step();
        Assert.Equal((gems + 25).ToString(System.Globalization.CultureInfo.InvariantCulture), store.Counter(InventoryType.Gems));
    }

    public static TheoryData<string, string, string> PurchaseResults => new()
    {
        // error, the top state after, and the prompt's text
        { "", nameof(GameStateItemReveal), "" },
        { "payment declined", nameof(GameStatePrompt), "payment declined" },
    };

    /// <summary>
    /// An error without text stands for success and leads to the reveal; other text must leave the
    /// gems alone and appear unchanged in the prompt.
    /// </summary>
    [Theory]
    [MemberData(nameof(PurchaseResults))]
    public void AFinishedRealMoneyPurchaseGrantsTheProductOrShowsItsError(string error, string top, string message)
    {
        using var store = new StoreRun(m_packs);
        // The third product of the first section in the small catalogue is the real-money one,
        // worth 500 gems. Reordering that catalogue would break this lookup.
        StoreProductConfig product = store.Manager.storeManager!.config.sectionConfigs[0].productConfigs[2];
        int gems = store.Inventory.GetAmount(InventoryType.Gems);

        // Calls the handler as a finished payment would, so no payment takes place.
        store.Store.HandlePurchaseComplete(product, "gems_500", error);

        Assert.Equal(top, store.Top.GetType().Name);
        Assert.Equal(error.Length == 0 ? gems + 500 : gems, store.Inventory.GetAmount(InventoryType.Gems));
        if (message.Length > 0)
        {
            Assert.Equal(message, Assert.IsType<ScreenPrompt>(OpenScreens.Find(store.Host.Scene)[0]).message);
        }

        Assert.Equal(error.Length == 0 ? "Purchase complete!" : error, store.Store.GetLocalizedTextForPurchaseResult(error));
    }

    [Fact]
    public void TransitionsSlideTheMaskAndReportLandingExactlyOnTheirEnd()
    {
        using var store = new StoreRun(m_packs);
        ScreenStore screen = store.Screen;
        Transform mask = screen.Transform.Find("Mask")!;
        var landed = new List<string>();
        // The handlers note the mask's position at the moment of the event, which shows that it
        // has reached its end before the event is raised, not a frame later.
        screen.OnTransitionInCompleteEvent += () => landed.Add("in " + mask.OffsetMin.Y);
        screen.OnTransitionOutCompleteEvent += () => landed.Add("out " + mask.OffsetMin.Y);

        screen.TransitionOut();
        store.Host.RunFor(0.15f);
        // After 0.15 s the mask must be on its way, between 700 and 1150 of the full 1856. The
        // next 0.3 s let it arrive before the way back starts.
        Assert.InRange(mask.OffsetMin.Y, 700f, 1150f);
        store.Host.RunFor(0.3f);
        screen.TransitionIn();
        store.Host.RunFor(0.45f);

        Assert.Equal(new[] { "out 1856", "in 0" }, landed);
        Assert.Equal(Vector2.Zero, mask.OffsetMin);
    }
}
