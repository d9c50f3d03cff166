/*
 * Gives the economy pages one set of currencies to build an inventory, prices, a store and a row
 * of amounts from. The ids in one array drive the items, the row and the report: a page makes item
 * configs from them, builds its InventoryManager on that list and prices products with Cost. The
 * labels from AmountRow start empty, so Refresh must run after it and again whenever an amount
 * changes.
 */
using System;
using System.Collections.Generic;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>The currencies both economy pages use, with their icons from the gallery's pack.</summary>
internal static class Currencies
{
    /// <summary>
    /// The order sets an item's index in the list from Items and its column in AmountRow. An id
    /// also names its icon file in lower case, so Gems needs icons/gems.png.
    /// </summary>
    public static readonly string[] Ids = { "Credits", "Coins", "Gems", "Gold" };

    public static List<InventoryItemConfig> Items(GalleryAssets assets)
    {
        var items = new List<InventoryItemConfig>();
        foreach (string id in Ids)
        {
            items.Add(new InventoryItemConfig(id, id, string.Empty, assets.Sprite("icons/" + id.ToLowerInvariant() + ".png")));
        }

        return items;
    }

    /// <summary>
    /// Throws ArgumentException when no item has the id, so a misspelt currency fails when the
    /// price is made, before a purchase.
    /// </summary>
    public static CostVirtualConfig Cost(List<InventoryItemConfig> items, string id, int amount)
    {
        InventoryItemConfig item = items.Find(each => each.id == id) ?? throw new ArgumentException($"no currency '{id}'", nameof(id));
        return new CostVirtualConfig(new CurrencyVirtualConfig(item.id, item.name, item.icon), amount);
    }

    /// <summary>A store of one section that sells one product, paid through <paramref name="inventory"/>.</summary>
    public static StoreManager StoreSelling(string section, StoreProductConfig product, InventoryManager inventory) =>
        new(new StoreConfig(new List<StoreSectionConfig> { new(section, new List<StoreProductConfig> { product }) }), null, inventory);

    /// <summary>A row of the amounts, refreshed from the inventory.</summary>
    public static Dictionary<string, Text> AmountRow(PageContext context, InventoryManager inventory, float y)
    {
        var texts = new Dictionary<string, Text>();
        for (int i = 0; i < Ids.Length; i++)
        {
            string id = Ids[i];
            Image icon = Ui.Rect(context.Content, id + "Icon", i * 250f, y, 70f, 70f, Color.White);
            icon.Sprite = inventory.GetItems().Find(item => item.id == id)?.icon;
            icon.PreserveAspect = true;
            texts[id] = context.Ui.Label(context.Content, id + "Amount", string.Empty, (i * 250f) + 80f, y, 160f, 70f, 40, color: Ui.Accent);
        }

        return texts;
    }

    public static void Refresh(Dictionary<string, Text> texts, InventoryManager inventory)
    {
        foreach ((string id, Text text) in texts)
        {
            text.SetNumber(inventory.GetAmount(id));
        }
    }

    /// <summary>
    /// A null inventory reports 0 for each id, so the keys are the same before and after a page is
    /// built.
    /// </summary>
    public static JsonObject Amounts(InventoryManager? inventory)
    {
        var amounts = new JsonObject();
        foreach (string id in Ids)
        {
            amounts[id] = inventory?.GetAmount(id) ?? 0;
        }

        return amounts;
    }
}
