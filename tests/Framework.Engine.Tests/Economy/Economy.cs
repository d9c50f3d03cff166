/*
 * Builds the currencies, products and gachapon boxes that the store tests hand to the managers, so
 * that a test states only the cost or the weights it cares about.
 */
using System.Collections.Generic;
using Korvel.Framework;

namespace Framework.Engine.Tests.Economy;

/// <summary>Small catalogue pieces the store tests share.</summary>
internal static class Economy
{
    public static readonly CurrencyVirtualConfig Coins = new("Coins", "Coins");
    public static readonly CurrencyVirtualConfig Gems = new("Gems", "Gems");

    public static StoreProductInventoryItemConfig Product(CostConfig? cost, int amount = 10) =>
        new("credits", "PRODUCT_CREDITS", new InventoryItemConfig("Credits"), amount, cost);

    public static StoreProductGachaponBoxConfig Box(params float[] weights)
    {
        var items = new List<GachaponItemConfig>();
        for (int i = 0; i < weights.Length; i++)
        {
            // The amount equals the index, so Box(0.2f, 0.3f) holds amounts 0 and 1 under those
            // weights.
            items.Add(new GachaponItemConfig(Product(cost: null, amount: i), weights[i]));
        }

        return new StoreProductGachaponBoxConfig("box", "PRODUCT_BOX", items, new CostVirtualConfig(Gems, 10));
    }
}
