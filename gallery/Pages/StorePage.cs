/*
 * Sells a prize box for coins and compares how often each prize is drawn with its weight. A paid
 * opening and the bulk test both go through Draw, which picks a prize and counts it; only the paid
 * path gives the prize to the inventory. ShowCounts then turns the counts into bars and
 * percentages. The prize rows, the counters and the box's items are matched by index, so their
 * order must stay the same. Build sets up all of this before a button can be pressed.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>The store's box draw: a box of weighted prizes bought for coins, its odds, and a histogram of many draws against them.</summary>
public sealed class StorePage : GalleryPage
{
    /// <summary>
    /// The "Draw 10,000" button caption and the page's texts are plain strings, so a change here
    /// must be repeated in the caption.
    /// </summary>
    public const int ManyDraws = 10000;

    private const float c_histogramWidth = 560f;

    /// <summary>
    /// One entry per prize, in the order of the prize list; entry i shows m_counts[i].
    /// </summary>
    private readonly List<(Image Odds, Image Drawn, Text Count)> m_rows = new();
    private int[] m_counts = Array.Empty<int>();
    /// <summary>
    /// Total of m_counts, as Draw raises both together; the shares therefore add up to 1.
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
        // Ten times the box's cost of 100, so there are coins to open boxes with from the start.
        m_inventory.Add("Coins", 1000);
        // The items are picked by position, so this depends on the order Currencies.Items returns:
        // index 0 is used for credits, 1 for coins, 2 for gems and 3 for gold.
        var prizes = new List<GachaponItemConfig>
        {
            new(new StoreProductInventoryItemConfig("coins300", "300 Coins", items[1], 300, null), 0.5f),
            new(new StoreProductInventoryItemConfig("credits100", "100 Credits", items[0], 100, null), 0.3f),
            new(new StoreProductInventoryItemConfig("gems10", "10 Gems", items[2], 10, null), 0.15f),
            new(new StoreProductInventoryItemConfig("gold1", "1 Gold", items[3], 1, null), 0.05f),
        };
        m_box = new StoreProductGachaponBoxConfig("box", "Prize box", prizes, Currencies.Cost(items, "Coins", 100));
        m_store = Currencies.StoreSelling("Boxes", m_box, m_inventory);
        m_counts = new int[prizes.Count];

        m_amounts = Currencies.AmountRow(context, m_inventory, 0f);
        ui.Button(context.Content, "OpenBox", "Open a box (100 Coins)", 0f, 100f, 560f, 110f, OpenBox, 40, Ui.Good);
        ui.Button(context.Content, "DrawMany", "Draw 10,000", 600f, 100f, 400f, 110f, DrawMany);
        m_result = ui.Label(context.Content, "Result", "Open a box to draw a prize", 0f, 230f, 1000f, 80f, 40, color: Ui.Accent);

        ui.Label(context.Content, "OddsTitle", "Prize", 0f, 340f, 300f, 50f, 30, color: Ui.Muted);
        ui.Label(context.Content, "OddsLegend", "odds (dim) and share of draws (bright)", 300f, 340f, 700f, 50f, 30, color: Ui.Muted);
        // Odds are weight divided by the sum, so the weights need not add up to 1. Here they do,
        // and a weight of 0.3 fills 30% of its bar and reads "30%".
        float sum = 0f;
        foreach (GachaponItemConfig prize in prizes)
        {
            sum += prize.weight;
        }

        float y = 400f;
        foreach (GachaponItemConfig prize in prizes)
        {
            ui.Label(context.Content, prize.product!.id + "Name", prize.product.name, 0f, y, 280f, 90f, 36);
            Image odds = Ui.Bar(context.Content, prize.product.id + "Odds", 300f, y + 10f, c_histogramWidth, 30f, Ui.Muted.WithAlpha(0.6f));
            odds.FillAmount = prize.weight / sum;
            Image drawn = Ui.Bar(context.Content, prize.product.id + "Drawn", 300f, y + 45f, c_histogramWidth, 30f, Ui.Accent);
            // Starts out with the odds; the first ShowCounts replaces it with the prize's share of
            // the draws.
            Text count = ui.Label(context.Content, prize.product.id + "Count",
                string.Format(CultureInfo.InvariantCulture, "{0:0.#}%", prize.weight / sum * 100f), 870f, y, 130f, 90f, 30, TextAnchor.MiddleRight);
            m_rows.Add((odds, drawn, count));
            // Rows are 120 apart, from 400 to 760 for four prizes, which leaves y at 880 and puts
            // the hint at 900.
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
        // Before Build the counter array is empty, so this reports an empty list and not null.
        foreach (int count in m_counts)
        {
            counts.Add(count);
        }

        state["counts"] = counts;
        state["result"] = m_result?.Value;
    }

    private void OpenBox()
    {
        // The prize is drawn only in the success callback, so a refused purchase uses no random
        // number, changes no counter and just shows the error.
        m_store!.Purchase(m_box!,
            () =>
            {
                GachaponItemConfig? prize = Draw();
                if (prize?.product is StoreProductInventoryItemConfig product)
                {
                    // Adds the prize before ShowCounts runs, so the amounts redrawn there already
                    // include it.
                    m_inventory!.Add(product.inventoryItemConfig!.id, product.amount);
                    m_result!.Value = "The box held " + product.name;
                }

                ShowCounts();
            },
            error => m_result!.Value = "Cannot open: " + error.GetMessage());
    }

    /// <summary>
    /// Draws without buying and without handing out prizes, so the inventory stays as it was. The
    /// total includes earlier draws: one opened box and then one press gives "10,001 draws so far"
    /// if each draw yields a prize.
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

    private GachaponItemConfig? Draw()
    {
        GachaponItemConfig? prize = m_box!.SelectRandomItem(m_scene!.Random.Value);
        // A draw without a prize, or with one not found in the box, gets index -1 and stays out of
        // both the counters and the total.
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
            // The zero check avoids 0 / 0, which would give NaN as a fill amount. The cast forces
            // a fractional result: 1 of 4 draws is 0.25, shown as "25.0%", where integer division
            // would give 0.
            float share = m_draws == 0 ? 0f : m_counts[i] / (float)m_draws;
            m_rows[i].Drawn.FillAmount = share;
            m_rows[i].Count.Value = string.Format(CultureInfo.InvariantCulture, "{0:0.0}%", share * 100f);
        }
    }
}
