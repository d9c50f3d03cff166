/*
 * Shows currency amounts that change through buttons and through a purchase, with a log of the
 * changes. Build creates the inventory, a product giving 50 of the first item for 200 Coins, and a
 * store that sells it. Button handlers change the inventory and leave the amount labels alone; its
 * change event calls OnChanged, which writes the log and redraws the amounts. Purchase outcomes
 * and refused spending go to the result label instead.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>Inventory and costs: currency amounts, their change events, and a product bought through the store's payment.</summary>
public sealed class InventoryPage : GalleryPage
{
    /// <summary>
    /// Newest first, cut to 14 lines by OnChanged.
    /// </summary>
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
        // Added before OnChanged is subscribed, so the starting amount is not logged. The handler
        // also needs labels that do not exist yet at this point.
        m_inventory.Add("Coins", 500);
        m_product = new StoreProductInventoryItemConfig("credits50", "50 Credits", items[0], 50, Currencies.Cost(items, "Coins", 200));
        m_store = Currencies.StoreSelling("Credits", m_product, m_inventory);
        m_inventory.OnInventoryItemChangedEvent += OnChanged;

        m_amounts = Currencies.AmountRow(context, m_inventory, 0f);
        ui.Button(context.Content, "AddCoins", "+100 Coins", 0f, 110f, 300f, 100f, () => m_inventory.Add("Coins", 100));
        ui.Button(context.Content, "AddGems", "+5 Gems", 320f, 110f, 260f, 100f, () => m_inventory.Add("Gems", 5));
        ui.Button(context.Content, "SpendGems", "-5 Gems", 600f, 110f, 260f, 100f, SpendGems, color: Ui.PanelLight);

        Ui.Rect(context.Content, "ProductPanel", 0f, 260f, 1000f, 240f, Ui.Panel);
        ui.Title(context.Content, "ProductName", m_product.name, 30f, 280f, 500f, 80f, 56);
        SceneObject cost = context.Assets.Instantiate("Cost", context.Content);
        Ui.Place(cost.Transform, 30f, 380f, 300f, 70f);
        // Price and icon come from the product's own cost, so a different price set above shows
        // here too.
        CostText.TryFormat(m_product.costConfig, DeviceLanguage.English, out string price, out Sprite? icon);
        cost.GetComponent<UICost>()!.Init(price, icon);
        ui.Button(context.Content, "Buy", "Buy", 700f, 320f, 260f, 120f, Buy, 48, Ui.Good);
        m_result = ui.Label(context.Content, "Result", string.Empty, 0f, 520f, 1000f, 70f, 38);

        ui.Label(context.Content, "EventsTitle", "OnInventoryItemChangedEvent (id, change, amount)", 0f, 620f, 1000f, 60f, 34, color: Ui.Accent);
        m_eventsText = ui.Label(context.Content, "Events", string.Empty, 0f, 690f, 1000f, 700f, 32, TextAnchor.UpperLeft, Ui.Muted);
        // Draws the starting amounts, which no event has announced to this page.
        Currencies.Refresh(m_amounts, m_inventory);
    }

    public override void ReportState(JsonObject state)
    {
        state["inventory"] = Currencies.Amounts(m_inventory);
        state["result"] = m_result?.Value;
    }

    public override void Close()
    {
        if (m_inventory is not null)
        {
            // Ends the subscription so that later changes do not write to a closed page's labels.
            m_inventory.OnInventoryItemChangedEvent -= OnChanged;
        }
    }

    private void SpendGems()
    {
        // With 3 Gems nothing is removed and no change is logged; the player just sees the
        // message.
        if (m_inventory!.HasEnough("Gems", 5))
        {
            m_inventory.Remove("Gems", 5);
        }
        else
        {
            m_result!.Value = "Not enough Gems to spend";
        }
    }

    private void Buy()
    {
        m_store!.Purchase(m_product!,
            () =>
            {
                // The page hands over the goods itself once payment succeeds, and this Add raises
                // the event that updates the log and amounts. On an error nothing is added.
                m_inventory!.Add(m_product!.inventoryItemConfig!.id, m_product.amount);
                m_result!.Value = "Bought " + m_product.name;
            },
            error => m_result!.Value = string.Format(CultureInfo.InvariantCulture, "Error {0}: {1}", error.GetCode(), error.GetMessage()));
    }

    private void OnChanged(string id, int change, int amount)
    {
        // The format forces a sign on the change: adding 100 to 500 Coins reads "Coins: +100, now
        // 600".
        m_events.Insert(0, string.Format(CultureInfo.InvariantCulture, "{0}: {1:+#;-#;0}, now {2}", id, change, amount));
        if (m_events.Count > 14)
        {
            m_events.RemoveAt(m_events.Count - 1);
        }

        m_eventsText!.Value = string.Join('\n', m_events);
        Currencies.Refresh(m_amounts!, m_inventory!);
    }
}
