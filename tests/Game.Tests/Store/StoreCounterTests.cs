/*
 * Follows one purchase in which price and prize are the same currency, so one counter has to fall
 * and later rise. The balance takes both changes at the click, while the counter shows only the
 * price until the chest is opened. The test samples the counter on each frame of the rise and then
 * closes the reveal to see that the figure stays.
 */
using System.Collections.Generic;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Store;

[Collection(GamePacksCollection.Name)]
public sealed class StoreCounterTests
{
    private const int c_price = 100;
    private const int c_prize = 500;

    private readonly GamePacks m_packs;

    public StoreCounterTests(GamePacks packs)
    {
        m_packs = packs;
    }

    [Fact]
    public void AChestPaidInTheCurrencyItGrantsCountsThePriceOffAndThePrizeOnFromTheBalanceHeld()
    {
        var coins = new CurrencyVirtualConfig(InventoryType.Coins);
        var catalogue = new StoreConfig(new List<StoreSectionConfig>
        {
            new("STORE_SECTION_CHESTS", new List<StoreProductConfig>
            {
                new StoreProductGachaponBoxConfig("box_coins_for_coins", "PRODUCT_CHEST_WOODEN",
                    new List<GachaponItemConfig>
                    {
                        new(new StoreProductInventoryItemConfig("coins_500", "PRODUCT_COINS_10000", new InventoryItemConfig(InventoryType.Coins), c_prize, null), 1f),
                    },
                    new CostVirtualConfig(coins, c_price)),
            }),
        });
        using var store = new StoreRun(m_packs, catalogue: catalogue);
        // An odd number above 16,777,216 has no exact float value, so a counter passing through
        // float could not show the expected figures exactly.
        const int held = 20_000_003;
        store.Inventory.Add(InventoryType.Coins, held - store.Inventory.GetAmount(InventoryType.Coins));
        store.Host.Step();
        var shown = new List<long>();

        store.ClickTile("box_coins_for_coins");
        var reveal = (GameStateItemReveal)store.Top;
        // The balance is already 20,000,003 - 100 + 500 = 20,000,403, while the counter checked
        // below still stands at 19,999,903.
        Assert.Equal(held - c_price + c_prize, store.Inventory.GetAmount(InventoryType.Coins));
        store.Host.RunFor(1f);
        Assert.Equal(NumberFormatter.Format(held - c_price), store.Counter(InventoryType.Coins));

        store.Host.Click(GameStateItemReveal.OK_BUTTON);
        Assert.True(reveal.didOpen);
        // Samples single frames, so a jump below the paid balance or past the final one is caught
        // even if the counter later ends up right.
        for (int frame = 0; frame < 60; frame++)
        {
            store.Host.Step();
            // The counter's text has thousands separators, which must be allowed for in parsing.
            shown.Add(long.Parse(store.Counter(InventoryType.Coins), System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.All(shown, amount => Assert.InRange(amount, held - c_price, held - c_price + c_prize));
        Assert.Equal(held - c_price + c_prize, shown[^1]);
        store.Host.Click(GameStateItemReveal.OK_BUTTON);
        store.Host.RunFor(1f);
        Assert.Same(store.Store, store.Top);
        Assert.Equal(NumberFormatter.Format(held - c_price + c_prize), store.Counter(InventoryType.Coins));
    }
}
