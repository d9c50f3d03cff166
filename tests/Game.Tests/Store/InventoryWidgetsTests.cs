/*
 * Checks two small widgets of the inventory and store screens on scene objects made for the
 * purpose. Both tests create a HeadlessHost before any scene object, then drive the widget through
 * its public calls. The icon mapper is filled by hand, while the cost view is read from an inline
 * prefab whose references point at its Text and Icon children.
 */
using Engine;
using Game;
using Xunit;

namespace Game.Tests.Store;

public sealed class InventoryWidgetsTests
{
    private static Sprite Icon(string name) => new(new Texture(name, 1, 1, new byte[] { 0 }));

    [Fact]
    public void TheMapperReturnsTheFirstMatchingRowAndKeepsWhatItFound()
    {
        _ = new HeadlessHost();
        Sprite gems = Icon("gems.png");
        Sprite otherGems = Icon("gems2.png");
        Sprite coins = Icon("coins.png");
        InventoryTypeSpriteMapper mapper = new SceneObject("Mapper").AddComponent<InventoryTypeSpriteMapper>();
        mapper.Mappings.Add(new InventoryTypeIconMapping(InventoryType.Coins, coins));
        mapper.Mappings.Add(new InventoryTypeIconMapping(InventoryType.Gems, gems));
        mapper.Mappings.Add(new InventoryTypeIconMapping(InventoryType.Gems, otherGems));

        Assert.Same(gems, mapper.GetSprite("Gems"));
        // With the rows gone, "Gems" can only come from what the first lookup kept. "Coins" was
        // not asked for before, so nothing was kept for it, and "gems" shows that the kept name is
        // matched by case.
        mapper.Mappings.Clear();

        Assert.Same(gems, mapper.GetSprite("Gems"));
        Assert.Null(mapper.GetSprite("Coins"));
        Assert.Null(mapper.GetSprite("gems"));
    }

    [Fact]
    public void TheStoreTileCostHidesAMissingIconForGood()
    {
        _ = new HeadlessHost();
        const string json = """
        { "name": "Cost", "components": [{ "type": "Game.UICost", "textCost": { "ref": "Text" }, "imageIcon": { "ref": "Icon" } }],
          "children": [ { "name": "Text", "components": [{ "type": "Text" }] }, { "name": "Icon", "components": [{ "type": "Image" }] } ] }
        """;
        UICost cost = SceneObject.Instantiate(new TemplateReader().ReadPrefab("cost.prefab", json)).GetComponent<UICost>()!;
        SceneObject icon = cost.Transform.Find("Icon")!.SceneObject;

        cost.Init("250", Icon("coins.png"));
        Assert.True(icon.ActiveSelf);
        cost.Init("FREE", null);
        Assert.False(icon.ActiveSelf);
        // A real icon after the null one does not switch the object back on, though the same call
        // still updates the text to 300.
        cost.Init("300", Icon("coins.png"));

        Assert.False(icon.ActiveSelf);
        Assert.Equal("300", cost.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value);
    }
}
