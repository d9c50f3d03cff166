/*
 * Checks how IAPManager settles purchases over a simulated back end, and how the simulator and the
 * item records behave alone. Build wires a simulator, a counting wrapper and a manager around
 * m_items, m_data and m_simulatorData, so a test can read banked credits straight from the user
 * data. Purchases made through the manager pass the wrapper and are counted, while a purchase made
 * on the simulator directly bypasses the count and, without a completion callback, arrives as an
 * unhandled completion. Handlers append to m_log in call order, which is what the order assertions
 * compare.
 */
using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Economy;

public sealed class IAPManagerTests
{
    private const string c_gems = "gems.pack";
    private const string c_vip = "vip.month";

    /// <summary>
    /// The second item has no native skus and a whole-number price; the null and €5 expectations
    /// rely on that.
    /// </summary>
    private readonly List<IAPItemData> m_items = new()
    {
        new("gems", c_gems, "ios.gems", "google.gems", IAPItemData.ProductType.Consumable, "$", 4.99f),
        new("vip", c_vip, null, null, IAPItemData.ProductType.Subscription, "€", 5f),
    };

    private readonly IAPUserData m_data = new();
    private readonly IAPSimulatorUserData m_simulatorData = new();
    private readonly List<string> m_log = new();

    /// <summary>Wraps the simulator to count what reaches the back end.</summary>
    private sealed class CountingStrategy : IIAPStrategy
    {
        private readonly IAPStrategySimulator m_inner;

        public CountingStrategy(IAPStrategySimulator inner)
        {
            m_inner = inner;
        }

        /// <summary>
        /// Subscriptions go to the inner simulator, so the manager also hears completions of
        /// purchases that never passed through this wrapper.
        /// </summary>
        public event Action<string> OnUnhandledPurchaseCompleteEvent
        {
            add => m_inner.OnUnhandledPurchaseCompleteEvent += value;
            remove => m_inner.OnUnhandledPurchaseCompleteEvent -= value;
        }

        public int Purchases { get; private set; }

        /// <summary>
        /// Empty by default, which makes the manager fall back to the item list; a test sets it to
        /// play a back end that knows the price.
        /// </summary>
        public string FormattedCost { get; set; } = string.Empty;

        public void Purchase(string sku, Action? completeCallback, Action<IError>? errorCallback)
        {
            // Counted before forwarding, so a purchase that fails counts too.
            Purchases++;
            m_inner.Purchase(sku, completeCallback, errorCallback);
        }

        public string GetFormattedCost(string sku) => FormattedCost;

        public void QuerySubscription(string sku, Action<bool> completeCallback, Action<string>? errorCallback) =>
            m_inner.QuerySubscription(sku, completeCallback, errorCallback);
    }

    private (IAPManager Manager, IAPStrategySimulator Simulator, CountingStrategy Strategy) Build()
    {
        var simulator = new IAPStrategySimulator(m_items, m_simulatorData);
        var strategy = new CountingStrategy(simulator);
        var manager = new IAPManager(strategy, m_items, m_data);
        // The prefix tells success events apart from the "ok" lines that Buy's completion callback
        // writes.
        manager.OnPurchaseSuccessEvent += sku => m_log.Add("event " + sku);
        return (manager, simulator, strategy);
    }

    private void Buy(IAPManager manager, string sku) =>
        manager.Purchase(sku, () => m_log.Add("ok " + sku), error => m_log.Add($"{error.GetCode()} {error.GetMessage()}"));

    [Fact]
    public void AnUnhandledCompletionIsAnnouncedAndBankedForTheNextPurchase()
    {
        (IAPManager manager, IAPStrategySimulator simulator, CountingStrategy strategy) = Build();

        // With no completion callback the simulator raises its unhandled event, and the manager
        // answers by adding one credit and announcing the sku.
        simulator.Purchase(c_gems, completeCallback: null, errorCallback: null);
        Assert.Equal(1, m_data.credits[c_gems]);
        Assert.Equal(new[] { "event " + c_gems }, m_log);

        m_log.Clear();
        Buy(manager, c_gems);

        // The credit pays for this purchase, so only the callback runs; the event was already
        // raised when the credit was banked. The entry is removed when its last credit is spent,
        // not kept as 0.
        Assert.Equal(new[] { "ok " + c_gems }, m_log);
        Assert.False(m_data.credits.ContainsKey(c_gems));
        Assert.Equal(0, strategy.Purchases);
    }

    [Fact]
    public void TwoBankedCreditsServeTwoPurchasesAndTheThirdGoesToTheBackEnd()
    {
        (IAPManager manager, IAPStrategySimulator simulator, CountingStrategy strategy) = Build();
        simulator.Purchase(c_gems, null, null);
        simulator.Purchase(c_gems, null, null);
        Assert.Equal(2, m_data.credits[c_gems]);
        m_log.Clear();

        Buy(manager, c_gems);
        Buy(manager, c_gems);
        Assert.Equal(0, strategy.Purchases);
        Buy(manager, c_gems);

        Assert.Equal(1, strategy.Purchases);
        // The two credits are spent without an event. The third purchase reaches the back end,
        // where the callback runs before the success event, giving three ok lines and then one
        // event.
        Assert.Equal(new[] { "ok " + c_gems, "ok " + c_gems, "ok " + c_gems, "event " + c_gems }, m_log);
        Assert.Empty(m_data.credits);
    }

    [Fact]
    public void AFailedPurchaseBanksNothingAndAnnouncesNothing()
    {
        (IAPManager manager, _, _) = Build();

        Buy(manager, "no.such.sku");

        Assert.Equal(new[] { "404 sku not found" }, m_log);
        Assert.Empty(m_data.credits);
    }

    [Fact]
    public void AfterDisposingTheManagerNoLongerBanksUnhandledCompletions()
    {
        (IAPManager manager, IAPStrategySimulator simulator, _) = Build();

        manager.Dispose();
        simulator.Purchase(c_gems, null, null);

        // Dispose has to detach the manager from the strategy's event; if it stayed attached, this
        // purchase would add a credit and log an event.
        Assert.Empty(m_data.credits);
        Assert.Empty(m_log);
    }

    /// <summary>
    /// The fallback joins currency and cost as a plain number, so 5f reads €5 without decimals.
    /// </summary>
    [Theory]
    [InlineData("", c_gems, "$4.99")]
    [InlineData("", c_vip, "€5")]
    [InlineData("", "unknown", "-")]
    [InlineData("4,99 $", c_gems, "4,99 $")]
    public void TheShownPriceComesFromTheBackEndThenTheItemListThenADash(string fromBackEnd, string sku, string expected)
    {
        (IAPManager manager, _, CountingStrategy strategy) = Build();
        strategy.FormattedCost = fromBackEnd;

        Assert.Equal(expected, manager.GetFormattedCost(sku));
    }

    [Fact]
    public void TheSimulatorPricesOnlyItsOwnItems()
    {
        var simulator = new IAPStrategySimulator(m_items, m_simulatorData);

        Assert.Equal("$4.99", simulator.GetFormattedCost(c_gems));
        // Empty, not a dash: the dash is the manager's own last resort.
        Assert.Equal(string.Empty, simulator.GetFormattedCost("unknown"));
    }

    [Fact]
    public void SubscriptionsBoughtInTheSimulatorStayListedForGood()
    {
        (IAPManager manager, _, _) = Build();
        var answers = new List<bool>();

        // The error callback clears the answers, so an unexpected failure shows up as missing
        // values in the final comparison.
        manager.QuerySubscription(c_vip, answers.Add, _ => answers.Clear());
        Buy(manager, c_vip);
        Buy(manager, c_vip);
        Buy(manager, c_gems);
        manager.QuerySubscription(c_vip, answers.Add, _ => answers.Clear());

        // Buying twice lists the sku twice, as duplicates are not filtered, and the consumable is
        // not listed.
        Assert.Equal(new[] { c_vip, c_vip }, m_simulatorData.subscriptions);
        Assert.Equal(new[] { false, true }, answers);
    }

    [Fact]
    public void AnUnknownSkuWithoutErrorCallbackDoesNothing()
    {
        var simulator = new IAPStrategySimulator(m_items, m_simulatorData);
        int unhandled = 0;
        simulator.OnUnhandledPurchaseCompleteEvent += _ => unhandled++;

        // Adds 100 instead of 1, so a failing test tells a wrongly run callback from a wrongly
        // raised event.
        simulator.Purchase("unknown", () => unhandled += 100, errorCallback: null);

        Assert.Equal(0, unhandled);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhone, "ios.gems")]
    [InlineData(RuntimePlatform.Android, "google.gems")]
    [InlineData(RuntimePlatform.LinuxDesktop, "")]
    [InlineData(RuntimePlatform.WindowsDesktop, "")]
    public void TheNativeSkuFollowsThePlatform(RuntimePlatform platform, string expected)
    {
        Assert.Equal(expected, m_items[0].GetNativeSku(platform));
    }

    [Fact]
    public void ItemRecordsRoundTripAndDefaultMissingKeys()
    {
        var copy = new IAPItemData();
        // Goes through JSON text and not just the dictionary, so the enum, the float and the nulls
        // must survive being written and parsed.
        copy.Deserialize(Json.ToObject(Json.ToJson(m_items[1].Serialize(), prettyPrint: false)));
        var bare = new IAPItemData();
        bare.Deserialize(new Dictionary<string, object?> { ["sku"] = "x" });

        Assert.Equal(("vip", c_vip, (string?)null, IAPItemData.ProductType.Subscription, "€", 5f),
            (copy.id, copy.sku, copy.skuGoogle, copy.productType, copy.defaultCurrency, copy.defaultCost));
        // The product type is stored by name, so renaming an enum member changes the saved form.
        Assert.Equal("Subscription", ((Dictionary<string, object?>)m_items[1].Serialize()!)["productType"]);
        Assert.Equal((IAPItemData.ProductType.Consumable, 0f, (string?)null), (bare.productType, bare.defaultCost, bare.id));
    }
}
