/*
 * Reads a store catalogue from a JSON template into a component and checks that each product and
 * cost gets its proper class. The "$type" entry names that class, and the reader rejects a name
 * that does not fit the field. The first test reads a prefab, instantiates it and runs the same
 * checks on the prototype and the copy. The second puts faulty costs into a small template and
 * checks that the error names the file, the place and the fault.
 */
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Economy;

public sealed class CatalogueTemplateTests
{
    /// <summary>Holds a catalogue the way the game's manager object does.</summary>
    private sealed class CatalogueHolder : Component
    {
        /// <summary>
        /// No code in the class assigns it; the reader fills it from the template's "storeConfig"
        /// entry.
        /// </summary>
        private StoreConfig? m_storeConfig;

        public StoreConfig StoreConfig => m_storeConfig!;
    }

    /// <summary>
    /// Covers three ways to name a class: the short name, the name with its namespace (the product
    /// inside the box), and no "$type" at all (the plain product), which falls back to
    /// StoreProductConfig.
    /// </summary>
    private const string c_template = """
    {
      "name": "Holder",
      "components": [{
        "type": "CatalogueHolder",
        "storeConfig": { "sectionConfigs": [ { "name": "STORE_SECTION_BOXES", "productConfigs": [
          { "$type": "StoreProductInventoryItemConfig", "id": "gems", "amount": 10, "bannerType": "BestValue",
            "inventoryItemConfig": { "id": "Gems" },
            "costConfig": { "$type": "CostVirtualConfig", "amount": 1500, "currencyVirtualConfig": { "id": "Coins" } } },
          { "$type": "StoreProductGachaponBoxConfig", "id": "box",
            "costConfig": { "$type": "CostRealConfig", "sku": "box.sku", "defaultValue": 2.5, "currencyRealConfig": { "defaultSymbol": "€" } },
            "items": [ { "weight": 1.0, "product": { "$type": "Korvel.Framework.StoreProductInventoryItemConfig", "amount": 3,
                                                      "inventoryItemConfig": { "id": "Credits" } } } ] },
          { "id": "plain" }
        ] } ] }
      }]
    }
    """;

    /// <summary>
    /// The "type" of a component is looked up among the listed types, so a template here can use
    /// CatalogueHolder.
    /// </summary>
    private static TemplateReader Reader() => new(types: ComponentTypes.FromTypes(new[] { typeof(CatalogueHolder) }));

    [Fact]
    public void ProductsAndCostsOfEveryKindComeFromOneTemplateAndSurviveACopy()
    {
        var host = new HeadlessHost();
        SceneObject prototype = Reader().ReadPrefab("holder.prefab", c_template);

        // Needs the host created above, since the copy is expected to land in that host's scene.
        CatalogueHolder copy = SceneObject.Instantiate(prototype.GetComponent<CatalogueHolder>()!);
        Assert.Same(host.Scene, copy.SceneObject.Scene);

        foreach (StoreConfig config in new[] { prototype.GetComponent<CatalogueHolder>()!.StoreConfig, copy.StoreConfig })
        {
            var products = config.sectionConfigs[0].productConfigs;
            var gems = Assert.IsType<StoreProductInventoryItemConfig>(products[0]);
            var price = Assert.IsType<CostVirtualConfig>(gems.costConfig);
            Assert.Equal(("Gems", 10, BannerType.BestValue, "Coins", 1500), (gems.inventoryItemConfig!.id, gems.amount, gems.bannerType, price.currencyVirtualConfig!.id, price.amount));

            var box = Assert.IsType<StoreProductGachaponBoxConfig>(products[1]);
            var real = Assert.IsType<CostRealConfig>(box.costConfig);
            Assert.Equal(("box.sku", 2.5f, "€"), (real.sku, real.defaultValue, real.currencyRealConfig!.defaultSymbol));
            // The box has a single item, so a roll of 0.5 can select nothing else.
            var entry = Assert.IsType<StoreProductInventoryItemConfig>(box.SelectRandomItem(0.5f)!.product);
            Assert.Equal(("Credits", 3), (entry.inventoryItemConfig!.id, entry.amount));

            // IsType demands the exact class, so a derived product would fail here.
            Assert.IsType<StoreProductConfig>(products[2]);
            Assert.Null(products[2].costConfig);
        }

        // Equal values are not enough: the copy needs a catalogue object of its own, or a change
        // to one would show in the other.
        Assert.NotSame(prototype.GetComponent<CatalogueHolder>()!.StoreConfig, copy.StoreConfig);
    }

    /// <summary>
    /// The rows are an abstract class with no "$type" to choose a concrete one, an unknown name, a
    /// real class that is not a cost, and a "$type" that is not a string.
    /// </summary>
    [Theory]
    [InlineData("""{ "amount": 5 }""", "CostConfig is abstract")]
    [InlineData("""{ "$type": "CostNobodyWrote" }""", "no class 'CostNobodyWrote' that is a CostConfig")]
    [InlineData("""{ "$type": "StoreConfig" }""", "no class 'StoreConfig' that is a CostConfig")]
    [InlineData("""{ "$type": 3 }""", "expected a class name")]
    public void AnAbstractOrUnknownKindNamesThePathAndTheFault(string cost, string fault)
    {
        // With two dollar signs, doubled braces insert the cost and single braces stay as JSON.
        string json = $$"""
        { "name": "Holder", "components": [{ "type": "CatalogueHolder", "storeConfig": { "sectionConfigs": [
          { "productConfigs": [ { "id": "p", "costConfig": {{cost}} } ] } ] } }] }
        """;

        TemplateException error = Assert.Throws<TemplateException>(() => Reader().ReadPrefab("shop.prefab", json));

        Assert.Contains("shop.prefab", error.Message);
        // The path gives the field's name, m_costConfig, although the template's key is
        // "costConfig".
        Assert.Contains("productConfigs[0].m_costConfig", error.Message);
        Assert.Contains(fault, error.Message);
    }
}
