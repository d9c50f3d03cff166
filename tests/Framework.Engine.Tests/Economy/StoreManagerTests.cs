/*
 * Checks how a purchase is paid: from the inventory for virtual costs, through IAPManager for real
 * money, and not at all when the cost is missing. StoreManager and ModulePurchase are both
 * covered, since they differ in an error message and in how they treat a missing cost. Tests pass
 * Succeeded and Failed, which append to m_outcomes, while the handler set in the constructor
 * records balance changes in m_events. The last tests cover the weighted draw from a gachapon box.
 */
using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Economy;

public sealed class StoreManagerTests
{
    private readonly InventoryUserData m_data = new();
    private readonly InventoryManager m_inventory;
    private readonly List<string> m_events = new();
    private readonly List<string> m_outcomes = new();

    public StoreManagerTests()
    {
        m_inventory = new InventoryManager(new List<InventoryItemConfig>(), m_data);
        m_inventory.OnInventoryItemChangedEvent += (id, delta, total) => m_events.Add($"{id} {delta} {total}");
    }

    /// <summary>
    /// Each read makes a new delegate, but all of them write to the same list, so outcomes of
    /// repeated purchases add up in order.
    /// </summary>
    private Action Succeeded => () => m_outcomes.Add("ok");

    private Action<IError> Failed => error => m_outcomes.Add($"{error.GetCode()} {error.GetMessage()}");

    public static TheoryData<int?, int, string, int?> VirtualCases => new()
    {
        // balance (null: no entry), price, outcome, balance after (null: still no entry)
        { null, 0, "ok", null },
        { 0, 0, "ok", 0 },
        { 1500, 1500, "ok", 0 },
        { 1500, 1000, "ok", 500 },
        { 1499, 1500, "401 insufficient funds", 1499 },
        { null, 1, "401 insufficient funds", null },
    };

    [Theory]
    [MemberData(nameof(VirtualCases))]
    public void AVirtualPriceIsTakenOnlyWhenTheBalanceCoversIt(int? balance, int price, string outcome, int? after)
    {
        if (balance is int held)
        {
            m_data.inventory["Coins"] = held;
        }

        var store = new StoreManager(new StoreConfig(), null, m_inventory);
        store.Purchase(Economy.Product(new CostVirtualConfig(Economy.Coins, price)), Succeeded, Failed);

        Assert.Equal(new[] { outcome }, m_outcomes);
        Assert.Equal(after, m_data.inventory.TryGetValue("Coins", out int left) ? left : null);
        // An event is due only when an existing entry is charged. Taking 0 from a stored 0 still
        // raises one, while taking 0 from a missing entry succeeds without any.
        Assert.Equal(balance is not null && outcome == "ok", m_events.Count == 1);
    }

    [Fact]
    public void AProductWithoutCostFailsInTheStoreAndDoesNothingInTheModule()
    {
        var store = new StoreManager(new StoreConfig(), null, m_inventory);
        var module = new ModulePurchase(null, m_inventory);
        StoreProductInventoryItemConfig product = Economy.Product(cost: null);

        store.Purchase(product, Succeeded, Failed);
        // Without an error callback the failure is dropped silently, so the single outcome below
        // comes from the first call.
        store.Purchase(product, Succeeded, errorCallback: null);
        // The module calls neither callback when the cost is missing, so a caller must not wait
        // for an answer.
        module.AttemptPurchase(product.costConfig, Succeeded, Failed);

        Assert.Equal(new[] { "401 cost or currency invalid" }, m_outcomes);
        Assert.Empty(m_events);
    }

    [Theory]
    [InlineData(40, 40, "ok", 0)]
    [InlineData(40, 41, "401 insufficient currency", 40)]
    public void TheModulePaysVirtualCostsFromTheInventory(int balance, int price, string outcome, int after)
    {
        m_data.inventory["Gems"] = balance;
        var module = new ModulePurchase(null, m_inventory);

        // A balance of 40 covers a price of 40 exactly. The module's message says "currency" where
        // the store's says "funds", so code that compares the text must know both.
        module.AttemptPurchase(new CostVirtualConfig(Economy.Gems, price), Succeeded, Failed);

        Assert.Equal(new[] { outcome }, m_outcomes);
        Assert.Equal(after, m_inventory.GetAmount("Gems"));
    }

    [Theory]
    [InlineData("gems.pack", "ok")]
    [InlineData("unknown.sku", "404 sku not found")]
    public void RealMoneyGoesThroughThePurchaseManagerAndItsErrorsPassUnchanged(string sku, string outcome)
    {
        var items = new List<IAPItemData> { new("gems", "gems.pack", null, null, IAPItemData.ProductType.Consumable, "$", 4.99f) };
        // The same list feeds the simulator, which decides whether a sku exists, and the manager.
        using var iap = new IAPManager(new IAPStrategySimulator(items, new IAPSimulatorUserData()), items, new IAPUserData());
        var product = Economy.Product(new CostRealConfig(sku, new CurrencyRealConfig("$"), 4.99f));

        // Both routes run, so the outcome appears twice. Neither adds the product's credits to the
        // inventory: m_events stays empty even after success.
        new StoreManager(new StoreConfig(), iap, m_inventory).Purchase(product, Succeeded, Failed);
        new ModulePurchase(iap, m_inventory).AttemptPurchase(product.costConfig, Succeeded, Failed);

        Assert.Equal(new[] { outcome, outcome }, m_outcomes);
        Assert.Empty(m_events);
    }

    [Fact]
    public void AStoreWithoutPurchaseManagerRefusesRealMoneyLoudly()
    {
        var store = new StoreManager(new StoreConfig(), null, m_inventory);
        var product = Economy.Product(new CostRealConfig("gems.pack", new CurrencyRealConfig("$"), 4.99f));

        // A missing purchase manager is a setup mistake, so it throws and leaves both callbacks
        // uncalled, unlike a payment that fails.
        Assert.Throws<InvalidOperationException>(() => store.Purchase(product, Succeeded, Failed));
        Assert.Empty(m_outcomes);
    }

    /// <summary>
    /// An item is drawn when r is at or above the sum of the weights before it and below that sum
    /// plus its own. Weights 0.2, 0.3 and 0.5 give ranges starting at 0, 0.2 and 0.5, each without
    /// its upper end. A zero weight has an empty range and is passed over. Weights are not
    /// rescaled, so 0.4 and 0.5 draw nothing from 0.9 upwards.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0f, 0)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0.1999f, 0)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0.2f, 1)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0.4999f, 1)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0.5f, 2)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0.9999f, 2)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 1f, -1)]
    [InlineData(new[] { 0.5f, 0.5f }, 0.4999f, 0)]
    [InlineData(new[] { 0.5f, 0.5f }, 0.5f, 1)]
    [InlineData(new[] { 0.4f, 0.5f }, 0.8999f, 1)]
    [InlineData(new[] { 0.4f, 0.5f }, 0.9f, -1)]
    [InlineData(new[] { 0.4f, 0.5f }, 0.95f, -1)]
    [InlineData(new[] { 0f, 1f }, 0f, 1)]
    [InlineData(new[] { 0.5f, 0f, 0.5f }, 0.5f, 2)]
    [InlineData(new float[0], 0.3f, -1)]
    public void TheBoxDrawWalksTheWeightsInListOrder(float[] weights, float r, int expected)
    {
        StoreProductGachaponBoxConfig box = Economy.Box(weights);

        GachaponItemConfig? drawn = box.SelectRandomItem(r);

        // -1 stands for a draw that returned null.
        Assert.Equal(expected, drawn is null ? -1 : box.items.IndexOf(drawn));
    }

    [Fact]
    public void TheBoxDrawTakesItsValueFromTheSceneRandomSource()
    {
        // Two random sources with the same seed give the same first value, so r is what the box is
        // about to draw. This holds only while nothing else takes a value from the host's source
        // before SelectRandomItem.
        _ = new HeadlessHost(new HostOptions { Seed = 1234 });
        float r = new EngineRandom(1234).Value;
        StoreProductGachaponBoxConfig box = Economy.Box(0.2f, 0.3f, 0.5f);

        GachaponItemConfig? drawn = box.SelectRandomItem();

        Assert.Same(box.SelectRandomItem(r), drawn);
    }
}
