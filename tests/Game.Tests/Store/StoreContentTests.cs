using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Store;

/// <summary>Checks the shipped catalogue and inventory items: they read as the game manager's fields and keep the economy sound.</summary>
public sealed class StoreContentTests
{
    // Coins a credit bet wins on average at level 0 over the long run, as the machine's simulator measures it.
    private const double c_coinsPerCreditAtLevelZero = 170;

    /// <summary>
    /// The order counts: the items test compares the shipped list with this one position by
    /// position.
    /// </summary>
    private static readonly string[] s_currencies = { InventoryType.Credits, InventoryType.Coins, InventoryType.Gems, InventoryType.Gold };
    /// <summary>
    /// Box entries may name these symbols only, and the length of this list is the number of
    /// different symbols a box must hold.
    /// </summary>
    private static readonly string[] s_symbols = { "cherry", "lemon", "clover", "bell", "seven" };

    /// <summary>
    /// Lazy runs Read at the first access and keeps the result, so the files are parsed once
    /// however many tests ask.
    /// </summary>
    private static readonly Lazy<(CatalogueHolder Holder, List<string> Assets)> s_content = new(Read);

    /// <summary>Stands in for the game manager: the same two fields.</summary>
    private sealed class CatalogueHolder : Component
    {
        private List<InventoryItemConfig> m_inventoryItems = new();
        private StoreConfig m_storeConfig = new();

        public List<InventoryItemConfig> Items => m_inventoryItems;

        public StoreConfig Config => m_storeConfig;
    }

    /// <summary>
    /// Answers each request with a one-pixel sprite and notes the name, so the catalogue can be
    /// read without decoding pictures and the names can be checked against the art folder
    /// afterwards.
    /// </summary>
    private sealed class RecordingResolver : IAssetResolver
    {
        public List<string> Names { get; } = new();

        public object? Load(string name, Type type)
        {
            Names.Add(name);
            return new Sprite(new Texture(name, 1, 1, new byte[] { 0 }));
        }
    }

    private static string DataFolder => PackBuilder.PackBuild.FindDataDirectory();

    /// <summary>
    /// Copies the top-level keys of both files onto one component object, wraps that in a
    /// one-object template and reads it as a prefab. A key present in both files would take its
    /// value from the later one, StoreCatalogue.json.
    /// </summary>
    private static (CatalogueHolder, List<string>) Read()
    {
        // The symbol products live in the game's assembly; it must be loaded before the reader looks for them.
        _ = typeof(StoreProductSymbolItemConfig);
        var component = new JsonObject { ["type"] = nameof(CatalogueHolder) };
        foreach (string file in new[] { "InventoryItems.json", "StoreCatalogue.json" })
        {
            JsonObject fragment = JsonNode.Parse(File.ReadAllText(Path.Combine(DataFolder, "Application", "Store", file)))!.AsObject();
            foreach ((string key, JsonNode? value) in fragment)
            {
                // A JSON node can have only one parent, so a value still held by the fragment must
                // be cloned; assigning it directly would throw.
                component[key] = value?.DeepClone();
            }
        }

        var template = new JsonObject { ["name"] = "GameManager", ["components"] = new JsonArray(component) };
        var resolver = new RecordingResolver();
        var reader = new TemplateReader(resolver, ComponentTypes.FromTypes(new[] { typeof(CatalogueHolder) }));
        SceneObject root = reader.ReadPrefab("GameManager", template.ToJsonString());
        return (root.GetComponent<CatalogueHolder>()!, resolver.Names);
    }

    private static StoreConfig Config => s_content.Value.Holder.Config;

    private static IEnumerable<StoreProductConfig> Products()
    {
        foreach (StoreSectionConfig section in Config.sectionConfigs)
        {
            foreach (StoreProductConfig product in section.productConfigs)
            {
                yield return product;
            }
        }
    }

    private static IEnumerable<StoreProductGachaponBoxConfig> Boxes()
    {
        foreach (StoreProductConfig product in Products())
        {
            if (product is StoreProductGachaponBoxConfig box)
            {
                yield return box;
            }
        }
    }

    /// <summary>
    /// Fails the test unless the product costs virtual money in the given currency, so callers can
    /// compare the returned amounts without mixing units.
    /// </summary>
    private static int Price(StoreProductConfig product, string currency)
    {
        var cost = Assert.IsType<CostVirtualConfig>(product.costConfig);
        Assert.Equal(currency, cost.currencyVirtualConfig!.id);
        return cost.amount;
    }

    [Fact]
    public void TheItemsAreTheFourCurrenciesAndEveryPictureIsInTheArtKit()
    {
        Assert.Equal(s_currencies, s_content.Value.Holder.Items.ConvertAll(item => item.id));
        Assert.All(s_content.Value.Holder.Items, item => Assert.NotNull(item.icon));
        Assert.All(s_content.Value.Assets, name =>
        {
            // Names carry the pack's folder while the source pictures lie under art/png, so
            // "assets/application/textures/icons/coins.png" is looked for as
            // art/png/icons/coins.png.
            const string packFolder = "assets/application/textures/";
            Assert.StartsWith(packFolder, name, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(DataFolder, "art", "png", name.Substring(packFolder.Length))), name);
        });
    }

    [Fact]
    public void EveryProductSellsForAKnownInGameCurrencyAndGrantsAKnownItem()
    {
        Assert.All(Products(), product =>
        {
            // IsType accepts the exact type only, so a shipped product with a real-money cost or
            // no cost at all fails here. A price of 0 is allowed, but a granted amount of 0 is
            // not.
            var cost = Assert.IsType<CostVirtualConfig>(product.costConfig);
            Assert.Contains(cost.currencyVirtualConfig!.id, s_currencies);
            Assert.True(cost.amount >= 0, product.id);
            if (product is StoreProductInventoryItemConfig item)
            {
                Assert.Contains(item.inventoryItemConfig!.id, s_currencies);
                Assert.True(item.amount > 0, product.id);
            }
            else
            {
                Assert.IsType<StoreProductGachaponBoxConfig>(product);
            }
        });
    }

    [Fact]
    public void EveryBoxHoldsEverySymbolAndCurrenciesWithWeightsSummingToOne()
    {
        // The loop below would pass without checking anything if the catalogue had no boxes.
        Assert.NotEmpty(Boxes());
        foreach (StoreProductGachaponBoxConfig box in Boxes())
        {
            double sum = 0;
            // A set counts a symbol once even when several entries grant it in different amounts.
            // As unknown names are refused below, a count equal to s_symbols.Length means that
            // none is missing.
            var symbols = new HashSet<string>();
            foreach (GachaponItemConfig entry in box.items)
            {
                Assert.True(entry.weight > 0, box.id);
                sum += entry.weight;
                switch (entry.product)
                {
                    case StoreProductSymbolItemConfig symbol:
                        Assert.Contains(symbol.symbolID, s_symbols);
                        Assert.True(symbol.amount > 0, symbol.id);
                        symbols.Add(symbol.symbolID);
                        break;
                    case StoreProductInventoryItemConfig item:
                        Assert.Contains(item.inventoryItemConfig!.id, s_currencies);
                        Assert.True(item.amount > 0, item.id);
                        break;
                    default:
                        Assert.Fail($"{box.id} holds an entry that grants nothing: {entry.product}");
                        break;
                }
            }

            // Compared to five decimals, because adding fractional weights leaves small rounding
            // errors.
            Assert.Equal(1.0, sum, 5);
            Assert.Equal(s_symbols.Length, symbols.Count);
            // Tries both ends of the roll: 0 and a value just below 1 must each land on an entry,
            // so a total slightly under 1 may not leave a gap at the top.
            Assert.NotNull(box.SelectRandomItem(0f));
            Assert.NotNull(box.SelectRandomItem(0.99999f));
        }
    }

    [Fact]
    public void CreditsCostFewerCoinsThanTheyWinAndAFreeGiftOfCreditsIsAlwaysThere()
    {
        bool free = false;
        foreach (StoreProductConfig product in Products())
        {
            if (product is StoreProductInventoryItemConfig { inventoryItemConfig.id: InventoryType.Credits } credits)
            {
                int price = Price(product, InventoryType.Coins);
                // Keeps betting worth more than credits cost: 100 credits win about 170 × 100 =
                // 17,000 coins, so they must sell for less than that. A price of 0 passes and also
                // counts as the free gift.
                Assert.True(price < c_coinsPerCreditAtLevelZero * credits.amount, product.id);
                free |= price == 0;
            }
        }

        Assert.True(free);
    }

    /// <summary>
    /// Looks for a money loop by pairing the cheapest way to buy a gem with the best rate for
    /// selling one. If 10 gems cost 2,000 coins, a gem costs 200, so each coin product must pay
    /// fewer than 200 coins per gem.
    /// </summary>
    [Fact]
    public void BuyingGemsAndSellingThemForCoinsNeverGains()
    {
        // Both figures are coins per gem. They start at the far ends so that the first product of
        // either kind replaces them.
        double cheapestGem = double.MaxValue;
        double dearestCoinInGems = 0;
        foreach (StoreProductConfig product in Products())
        {
            if (product is StoreProductInventoryItemConfig { inventoryItemConfig.id: InventoryType.Gems } gems)
            {
                cheapestGem = Math.Min(cheapestGem, (double)Price(product, InventoryType.Coins) / gems.amount);
            }
            else if (product is StoreProductInventoryItemConfig { inventoryItemConfig.id: InventoryType.Coins } coins)
            {
                // The cast makes this a fractional division. Coins priced at 0 gems would give
                // infinity here and fail the final check rather than throw.
                dearestCoinInGems = Math.Max(dearestCoinInGems, (double)coins.amount / Price(product, InventoryType.Gems));
            }
        }

        Assert.True(dearestCoinInGems < cheapestGem, $"{dearestCoinInGems} coins per gem sold against {cheapestGem} per gem bought");
    }

    [Fact]
    public void EveryNameKeyHasAnEnglishText()
    {
        var config = Json.ToSerializableData<ConfigData>(File.ReadAllText(Path.Combine(DataFolder, "Application", "Data", "Config", "ConfigData.json")));
        // Maps a name key to a dictionary of texts by language code. The check below asks for an
        // "en" entry, not for what it says.
        var texts = (Dictionary<string, object?>)config.localizationManagerData!["localizations"]!;
        var keys = new List<string>();
        foreach (StoreSectionConfig section in Config.sectionConfigs)
        {
            keys.Add(section.name);
            foreach (StoreProductConfig product in section.productConfigs)
            {
                keys.Add(product.name);
            }
        }

        Assert.All(keys, key => Assert.True(texts.TryGetValue(key, out object? text) && text is Dictionary<string, object?> byLanguage
            && byLanguage.ContainsKey("en"), key));
    }
}
