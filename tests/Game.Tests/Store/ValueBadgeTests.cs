/*
 * Checks the bonus percentage that GameStateStore.ValueBonusPercent works out for a credit pack
 * against the dearest comparable pack in its section. One section mixes ordinary packs with a
 * gem-priced pack, a free pack and a chest box, and each case asks for the badge of one of them by
 * id.
 */
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Store;

public sealed class ValueBadgeTests
{
    private static readonly CurrencyVirtualConfig s_coins = new(InventoryType.Coins);
    private static readonly CurrencyVirtualConfig s_gems = new(InventoryType.Gems);
    private static readonly InventoryItemConfig s_credits = new(InventoryType.Credits);

    private static StoreProductInventoryItemConfig Pack(string id, int credits, CurrencyVirtualConfig currency, int price) =>
        new(id, id, s_credits, credits, new CostVirtualConfig(currency, price));

    [Theory]
    [InlineData("small", 0)] // the dearest for each credit
    [InlineData("middle", 5)] // 95 coins a credit against 100
    [InlineData("large", 25)] // 80 against 100
    [InlineData("odd", 9)] // 91 against 100: 9.9 % more, rounded down so a badge never promises more than it gives
    [InlineData("gems", 0)] // priced in another currency: compared with nothing
    [InlineData("free", 0)]
    [InlineData("box", 0)]
    public void APackShowsHowMuchMoreItGivesThanTheDearestOfItsKind(string product, int percent)
    {
        // Coins for each credit are 100, 95, 80 and 91 for the first four. The bonus is the
        // dearest rate over the pack's own, less one: 100 / 80 gives 25 %, 100 / 95 gives 5.26 %,
        // cut to 5. The free pack has a rate of zero, which cannot be divided by, and the box
        // holds no credit count.
        var products = new List<StoreProductConfig>
        {
            Pack("small", 100, s_coins, 10_000),
            Pack("middle", 500, s_coins, 47_500),
            Pack("large", 10_000, s_coins, 800_000),
            Pack("odd", 1_000, s_coins, 91_000),
            Pack("gems", 50, s_gems, 10),
            Pack("free", 5, s_coins, 0),
            new StoreProductGachaponBoxConfig("box", "box", new List<GachaponItemConfig>(), new CostVirtualConfig(s_coins, 5_000)),
        };
        var section = new StoreSectionConfig("STORE_SECTION_CREDITS", products);

        Assert.Equal(percent, GameStateStore.ValueBonusPercent(section, products.Find(p => p.id == product)!));
    }
}
