/*
 * Builds two demo pages on a shared currency helper: one shows inventory amounts with a log of
 * their changes, the other a weighted box draw with its odds. Build makes the item configs, an
 * InventoryManager and a one-product StoreManager, and the button handlers work on those fields,
 * so they need Build to have run. In both pages the store's success callback adds the goods to the
 * inventory. InventoryPage redraws its amounts from the inventory's change event, while StorePage
 * has no subscription and redraws through ShowCounts.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>The currencies both economy pages use, with their icons from the gallery's pack.</summary>
internal static class Currencies
{
    /// <summary>
    /// The pages pick items by index from a list in this order: 0 is Credits, 1 Coins, 2 Gems and 3
    /// Gold. Reordering the ids would change which currency a product grants.
    /// </summary>
    public static readonly string[] Ids = { "Credits", "Coins", "Gems", "Gold" };

    public static List<InventoryItemConfig> Items(GalleryAssets assets)
    {
        var items = new List<InventoryItemConfig>();
        foreach (string id in Ids)
        {
            // The id doubles as the display name. ToLowerInvariant keeps the icon path independent
            // of the device's culture.
            items.Add(new InventoryItemConfig(id, id, string.Empty, assets.Sprite("icons/" + id.ToLowerInvariant() + ".png")));
        }

        return items;
    }

    public static CostVirtualConfig Cost(List<InventoryItemConfig> items, string id, int amount)
    {
        InventoryItemConfig item = items.Find(each => each.id == id) ?? throw new ArgumentException($"no currency '{id}'", nameof(id));
        return new CostVirtualConfig(new CurrencyVirtualConfig(item.id, item.name, item.icon), amount);
    }

    /// <summary>A row of the amounts, refreshed from the inventory.</summary>
    public static Dictionary<string, Text> AmountRow(PageContext context, InventoryManager inventory, float y)
    {
        var texts = new Dictionary<string, Text>();
        for (int i = 0; i < Ids.Length; i++)
        {
            string id = Ids[i];
            // Columns are 250 apart and the label starts 80 in, so Gems, the third, has its icon
            // at x 500 and its label from 580 to 740.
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

    public static JsonObject Amounts(InventoryManager? inventory)
    {
        var amounts = new JsonObject();
        foreach (string id in Ids)
        {
            // Without an inventory the lookup gives null and the amount becomes 0, so a report
            // made before Build still has all four keys.
            amounts[id] = inventory?.GetAmount(id) ?? 0;
        }

        return amounts;
    }
}

/// <summary>Inventory and costs: currency amounts, their change events, and a product bought through the store's payment.</summary>
public sealed class InventoryPage : GalleryPage
{
    private readonly List<string> m_events = new();
    private InventoryManager? m_inventory;
    private StoreManager? m_store;
    private StoreProductInventoryItemConfig? m_product;
    private Dictionary<string, Text>? m_amounts;
    private Text? m_eventsText;
    private Text? m_result;

    public override string Name => "Inventory";

    public override string Title => "Inventory and costs";

    public override string Summary => "InventoryManager amounts and events; UICost shows a price that StoreManager takes.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        List<InventoryItemConfig> items = Currencies.Items(context.Assets);
        var data = new InventoryUserData();
        m_inventory = new InventoryManager(items, data);
        // Added before OnChanged is attached, so the opening 500 Coins leave no line in the log.
        // The handler also uses m_eventsText and m_amounts, which Build sets further down, so
        // nothing may change the inventory between attaching it and setting them.
        m_inventory.Add("Coins", 500);
        m_product = new StoreProductInventoryItemConfig("credits50", "50 Credits", items[0], 50, Currencies.Cost(items, "Coins", 200));
        m_store = new StoreManager(new StoreConfig(new List<StoreSectionConfig> { new("Credits", new List<StoreProductConfig> { m_product }) }), null, m_inventory);
        m_inventory.OnInventoryItemChangedEvent += OnChanged;

        m_amounts = Currencies.AmountRow(context, m_inventory, 0f);
        ui.Button(context.Content, "AddCoins", "+100 Coins", 0f, 110f, 300f, 100f, () => m_inventory.Add("Coins", 100));
        ui.Button(context.Content, "AddGems", "+5 Gems", 320f, 110f, 260f, 100f, () => m_inventory.Add("Gems", 5));
        ui.Button(context.Content, "SpendGems", "-5 Gems", 600f, 110f, 260f, 100f, SpendGems, color: Ui.PanelLight);

        Ui.Rect(context.Content, "ProductPanel", 0f, 260f, 1000f, 240f, Ui.Panel);
        ui.Title(context.Content, "ProductName", m_product.name, 30f, 280f, 500f, 80f, 56);
        SceneObject cost = context.Assets.Instantiate("Cost", context.Content);
        Ui.Place(cost.Transform, 30f, 380f, 300f, 70f);
        CostText.TryFormat(m_product.costConfig, DeviceLanguage.English, out string price, out Sprite? icon);
        cost.GetComponent<UICost>()!.Init(price, icon);
        ui.Button(context.Content, "Buy", "Buy", 700f, 320f, 260f, 120f, Buy, 48, Ui.Good);
        m_result = ui.Label(context.Content, "Result", string.Empty, 0f, 520f, 1000f, 70f, 38);

        ui.Label(context.Content, "EventsTitle", "OnInventoryItemChangedEvent (id, change, amount)", 0f, 620f, 1000f, 60f, 34, color: Ui.Accent);
        m_eventsText = ui.Label(context.Content, "Events", string.Empty, 0f, 690f, 1000f, 700f, 32, TextAnchor.UpperLeft, Ui.Muted);
        // The labels were made empty and no event has filled them, so the first amounts are
        // written here.
        Currencies.Refresh(m_amounts, m_inventory);
    }

    public override void ReportState(JsonObject state)
    {
        state["inventory"] = Currencies.Amounts(m_inventory);
        state["result"] = m_result?.Value;
    }

    public override void Close()
    {
        // Before Build there is nothing to detach. Afterwards, detaching keeps later inventory
        // changes from writing to the labels of a closed page.
        if (m_inventory is not null)
        {
            m_inventory.OnInventoryItemChangedEvent -= OnChanged;
        }
    }

    /// <summary>
    /// Checks before removing, so Remove is called with at least 5 Gems in stock. The page starts
    /// with none, so a first press here writes the message and changes nothing.
    /// </summary>
    private void SpendGems()
    {
        if (m_inventory!.HasEnough("Gems", 5))
        {
            m_inventory.Remove("Gems", 5);
        }
        else
        {
            m_result!.Value = "Not enough Gems to spend";
        }
    }

    /// <summary>
    /// Splits the work with the store: the store handles the price of 200 Coins, and the success
    /// callback adds the 50 Credits under the item's own id. On failure the callback writes the
    /// error's code and message and adds nothing.
    /// </summary>
    private void Buy()
    {
        m_store!.Purchase(m_product!,
            () =>
            {
                m_inventory!.Add(m_product!.inventoryItemConfig!.id, m_product.amount);
                m_result!.Value = "Bought " + m_product.name;
            },
            error => m_result!.Value = string.Format(CultureInfo.InvariantCulture, "Error {0}: {1}", error.GetCode(), error.GetMessage()));
    }

    private void OnChanged(string id, int change, int amount)
    {
        // The three-part format gives a gain a plus, a loss a minus and no change a bare 0: adding
        // 5 Gems to none gives "Gems: +5, now 5". Inserting at 0 puts the newest line on top.
        m_events.Insert(0, string.Format(CultureInfo.InvariantCulture, "{0}: {1:+#;-#;0}, now {2}", id, change, amount));
        // One line comes in per event, so dropping one from the end is enough to hold the list at
        // 14.
        if (m_events.Count > 14)
        {
            m_events.RemoveAt(m_events.Count - 1);
        }

        m_eventsText!.Value = string.Join('\n', m_events);
        Currencies.Refresh(m_amounts!, m_inventory!);
    }
}

/// <summary>The store's box draw: a box of weighted prizes bought for coins, its odds, and a histogram of many draws against them.</summary>
public sealed class StorePage : GalleryPage
{
    public const int ManyDraws = 10000;

    private const float c_histogramWidth = 560f;

    /// <summary>
    /// Rows, m_counts and the prizes share one order: index i is the same prize in each, which
    /// ShowCounts relies on.
    /// </summary>
    private readonly List<(Image Odds, Image Drawn, Text Count)> m_rows = new();
    private int[] m_counts = Array.Empty<int>();
    /// <summary>
    /// The sum of m_counts, paid and free draws together, and so the divisor for the shares.
    /// </summary>
    private int m_draws;
    private InventoryManager? m_inventory;
    private StoreManager? m_store;
    private StoreProductGachaponBoxConfig? m_box;
    private Dictionary<string, Text>? m_amounts;
    private Text? m_result;
    private Scene? m_scene;

    public override string Name => "Store";

    public override string Title => "Store: box draw";

    public override string Summary => "A StoreProductGachaponBoxConfig: its odds, one paid draw, and a histogram of many draws.";

    public override void Build(PageContext context)
    {
        m_scene = context.Scene;
        Ui ui = context.Ui;
        List<InventoryItemConfig> items = Currencies.Items(context.Assets);
        m_inventory = new InventoryManager(items, new InventoryUserData());
        m_inventory.Add("Coins", 1000);
        var prizes = new List<GachaponItemConfig>
        {
            new(new StoreProductInventoryItemConfig("coins300", "300 Coins", items[1], 300, null), 0.5f),
            new(new StoreProductInventoryItemConfig("credits100", "100 Credits", items[0], 100, null), 0.3f),
            new(new StoreProductInventoryItemConfig("gems10", "10 Gems", items[2], 10, null), 0.15f),
            new(new StoreProductInventoryItemConfig("gold1", "1 Gold", items[3], 1, null), 0.05f),
        };
        m_box = new StoreProductGachaponBoxConfig("box", "Prize box", prizes, Currencies.Cost(items, "Coins", 100));
        m_store = new StoreManager(new StoreConfig(new List<StoreSectionConfig> { new("Boxes", new List<StoreProductConfig> { m_box }) }), null, m_inventory);
        m_counts = new int[prizes.Count];

        m_amounts = Currencies.AmountRow(context, m_inventory, 0f);
        ui.Button(context.Content, "OpenBox", "Open a box (100 Coins)", 0f, 100f, 560f, 110f, OpenBox, 40, Ui.Good);
        ui.Button(context.Content, "DrawMany", "Draw 10,000", 600f, 100f, 400f, 110f, DrawMany);
        m_result = ui.Label(context.Content, "Result", "Open a box to draw a prize", 0f, 230f, 1000f, 80f, 40, color: Ui.Accent);

        ui.Label(context.Content, "OddsTitle", "Prize", 0f, 340f, 300f, 50f, 30, color: Ui.Muted);
        ui.Label(context.Content, "OddsLegend", "odds (dim) and share of draws (bright)", 300f, 340f, 700f, 50f, 30, color: Ui.Muted);
        float sum = 0f;
        foreach (GachaponItemConfig prize in prizes)
        {
            // Dividing by the sum keeps the odds right if the weights stop adding up to 1: a
            // weight of 1 in a sum of 4 shows 25%.
            sum += prize.weight;
        }

        float y = 400f;
        foreach (GachaponItemConfig prize in prizes)
        {
            ui.Label(context.Content, prize.product!.id + "Name", prize.product.name, 0f, y, 280f, 90f, 36);
            Image odds = Ui.Bar(context.Content, prize.product.id + "Odds", 300f, y + 10f, c_histogramWidth, 30f, Ui.Muted.WithAlpha(0.6f));
            odds.FillAmount = prize.weight / sum;
            Image drawn = Ui.Bar(context.Content, prize.product.id + "Drawn", 300f, y + 45f, c_histogramWidth, 30f, Ui.Accent);
            // Holds the odds until ShowCounts first runs, which replaces the text with the prize's
            // share of the draws.
            Text count = ui.Label(context.Content, prize.product.id + "Count",
                string.Format(CultureInfo.InvariantCulture, "{0:0.#}%", prize.weight / sum * 100f), 870f, y, 130f, 90f, 30, TextAnchor.MiddleRight);
            m_rows.Add((odds, drawn, count));
            y += 120f;
        }

        ui.Label(context.Content, "Hint", "Each draw takes a uniform number in [0, 1] and the first prize whose span of the weights holds it.",
            0f, y + 20f, 1000f, 100f, 30, TextAnchor.UpperLeft, Ui.Muted).HorizontalOverflow = HorizontalWrapMode.Wrap;
        Currencies.Refresh(m_amounts, m_inventory);
    }

    public override void ReportState(JsonObject state)
    {
        state["inventory"] = Currencies.Amounts(m_inventory);
        state["draws"] = m_draws;
        var counts = new JsonArray();
        foreach (int count in m_counts)
        {
            counts.Add(count);
        }

        state["counts"] = counts;
        state["result"] = m_result?.Value;
    }

    /// <summary>
    /// Draws inside the success callback, so a refused purchase uses no random number and leaves
    /// the counts alone.
    /// </summary>
    private void OpenBox()
    {
        m_store!.Purchase(m_box!,
            () =>
            {
                GachaponItemConfig? prize = Draw();
                // Grants the prize when it is an inventory product, as the four in Build are. The
                // counts and amounts are redrawn whether or not a prize came.
                if (prize?.product is StoreProductInventoryItemConfig product)
                {
                    m_inventory!.Add(product.inventoryItemConfig!.id, product.amount);
                    m_result!.Value = "The box held " + product.name;
                }

                ShowCounts();
            },
            error => m_result!.Value = "Cannot open: " + error.GetMessage());
    }

    /// <summary>
    /// Calls Draw directly, past the store, so these draws cost no Coins and add no prizes to the
    /// inventory. They add to earlier counts: with no boxes opened, a second press shows 20,000
    /// draws so far.
    /// </summary>
    private void DrawMany()
    {
        for (int i = 0; i < ManyDraws; i++)
        {
            Draw();
        }

        m_result!.Value = string.Format(CultureInfo.InvariantCulture, "{0:N0} draws so far", m_draws);
        ShowCounts();
    }

    /// <summary>
    /// Shared by the paid draw and the bulk run. The box turns a random value into a prize; a null
    /// or unlisted prize gives index -1 and is left out of both tallies, so m_draws stays equal to
    /// the sum of m_counts.
    /// </summary>
    private GachaponItemConfig? Draw()
    {
        GachaponItemConfig? prize = m_box!.SelectRandomItem(m_scene!.Random.Value);
        int index = prize is null ? -1 : m_box.items.IndexOf(prize);
        if (index >= 0)
        {
            m_counts[index]++;
            m_draws++;
        }

        return prize;
    }

    private void ShowCounts()
    {
        Currencies.Refresh(m_amounts!, m_inventory!);
        for (int i = 0; i < m_rows.Count; i++)
        {
            // Guards the division while nothing has been drawn. The cast avoids integer division:
            // 2,500 of 10,000 gives 0.25 and the label 25.0%, where whole numbers would give 0.
            float share = m_draws == 0 ? 0f : m_counts[i] / (float)m_draws;
            m_rows[i].Drawn.FillAmount = share;
            m_rows[i].Count.Value = string.Format(CultureInfo.InvariantCulture, "{0:0.0}%", share * 100f);
        }
    }
}
