/*
 * Checks that the list components make a button for each item and fill it with texts, icons,
 * amounts or prices. ListTemplate writes a prefab as JSON, Make reads and instantiates it, Init
 * receives the items and a click handler, and TextAt reads the resulting labels. Each test creates
 * a host and a localization manager first; neither is handed to the widgets, yet prices follow the
 * loaded language, so that state is shared globally.
 */
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Economy;

public sealed class ItemButtonsTests
{
    private static readonly Sprite s_icon = new(new Texture("icon.png", 1, 1, new byte[] { 0 }));

    /// <summary>
    /// The button template is an inactive child of the list, so its references start with
    /// "Template". The text in extraChildren lands among the button component's own properties, not
    /// its children, and must begin with a comma to keep the JSON valid. In a $$ raw string only
    /// doubled braces interpolate, so single braces stay literal JSON.
    /// </summary>
    private static string ListTemplate(string list, string button, string extraChildren) => $$"""
    { "name": "List", "components": [{ "type": "{{list}}", "prefab": { "ref": "Template", "component": "{{button}}" }, "container": { "ref": "Grid" } }],
      "children": [
        { "name": "Grid", "components": [{ "type": "GridLayoutGroup" }] },
        { "name": "Template", "active": false,
          "components": [{ "type": "{{button}}", "button": { "ref": "Template" }, "imageIcon": { "ref": "Template/Icon" },
                           "textName": { "ref": "Template/Name" }, "textDescription": { "ref": "Template/Description" } {{extraChildren}} },
                         { "type": "Button" }],
          "children": [
            { "name": "Icon", "components": [{ "type": "Image" }] },
            { "name": "Name", "components": [{ "type": "Text" }] },
            { "name": "Description", "components": [{ "type": "Text" }] },
            { "name": "Amount", "components": [{ "type": "Text" }] },
            { "name": "Cost", "components": [{ "type": "Korvel.Framework.UICost", "textCost": { "ref": "Template/Cost/Text" }, "imageIcon": { "ref": "Template/Cost/Icon" } }],
              "children": [ { "name": "Text", "components": [{ "type": "Text" }] }, { "name": "Icon", "components": [{ "type": "Image" }] } ] }
          ] }
      ] }
    """;

    private static T Make<T>(string json) where T : Component =>
        SceneObject.Instantiate(new TemplateReader().ReadPrefab("list.prefab", json)).GetComponent<T>()!;

    /// <summary>
    /// The path is relative to the button and uses slashes for deeper levels, as in "Cost/Text".
    /// </summary>
    private static string TextAt(Component button, string path) => button.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void InventoryButtonsShowTheirItemReportClicksAndPlainAmounts()
    {
        _ = new HeadlessHost();
        _ = new LocalizationManager(new Dictionary<string, object?>());
        var list = Make<InventoryItemButtonsListComponent>(ListTemplate(
            "InventoryItemButtonsListComponent", "InventoryItemButton", """, "textAmount": { "ref": "Template/Amount" }"""));
        var gems = new InventoryItemConfig("Gems", "Gems", "Shiny", s_icon);
        var coins = new InventoryItemConfig("Coins", "Coins", "Round");
        var clicked = new List<string>();
        list.Init(new[] { gems, coins }, item => clicked.Add(item.id));

        InventoryItemButton button = list.ButtonsList!.GetButton(gems);
        list.RefreshAmount(gems, 1234567);
        // Gold was never given to Init, so refreshing it must neither throw nor disturb another
        // button's amount.
        list.RefreshAmount(new InventoryItemConfig("Gold"), 5);
        // Presses the control instead of calling the handler, which proves that the list wired the
        // button to the callback.
        button.SceneObject.GetComponent<global::Engine.UI.Button>()!.Press();

        // The amount as a plain decimal integer: no group separators.
        Assert.Equal(("Gems", "Shiny", "1234567"), (TextAt(button, "Name"), TextAt(button, "Description"), TextAt(button, "Amount")));
        Assert.Same(s_icon, button.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite);
        // Coins was never refreshed, so its amount stays empty and does not read 0.
        Assert.Equal(string.Empty, TextAt(list.ButtonsList.GetButton(coins), "Amount"));
        Assert.Equal(new[] { "Gems" }, clicked);
    }

    [Fact]
    public void ProductButtonsShowPricesGroupedByTheLanguageAndLeaveOtherCostsAlone()
    {
        _ = new HeadlessHost();
        // The machine's own culture never decides: the language does.
        new LocalizationManager(new Dictionary<string, object?>()).LoadLanguage(DeviceLanguage.German);
        var list = Make<StoreProductButtonsListComponent>(ListTemplate(
            "StoreProductButtonsListComponent", "StoreProductButton", """, "uiCost": { "ref": "Template/Cost" }"""));
        var coins = new CurrencyVirtualConfig("Coins", "Coins", s_icon);
        var virtualProduct = new StoreProductConfig("a", "PRODUCT_A", 1, new CostVirtualConfig(coins, 1500), description: "first", icon: s_icon);
        var realProduct = new StoreProductConfig("b", "PRODUCT_B", 1, new CostRealConfig("b.sku", new CurrencyRealConfig("€"), 2.5f));
        var freeOfCost = new StoreProductConfig("c", "PRODUCT_C", 1, costConfig: null);
        // The three products cover a virtual price with an icon, a real price and no price.
        list.Init(new[] { virtualProduct, realProduct, freeOfCost }, _ => { });

        StoreProductButton first = list.ButtonsList!.GetButton(virtualProduct);
        StoreProductButton second = list.ButtonsList.GetButton(realProduct);
        StoreProductButton third = list.ButtonsList.GetButton(freeOfCost);

        // German groups digits with a dot, so 1500 reads 1.500, and the currency shows as an icon
        // beside it.
        Assert.Equal(("PRODUCT_A", "first", "1.500"), (TextAt(first, "Name"), TextAt(first, "Description"), TextAt(first, "Cost/Text")));
        Assert.True(first.Transform.Find("Cost/Icon")!.SceneObject.ActiveSelf);
        // A real price carries its currency sign in the text, so the icon object is switched off.
        Assert.Equal("€2,50", TextAt(second, "Cost/Text"));
        Assert.False(second.Transform.Find("Cost/Icon")!.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, TextAt(third, "Cost/Text"));
        // Without a cost the widget keeps the state the prefab gave it. Passing empty text and no
        // icon to UICost.Init would have hidden it instead.
        Assert.True(third.Transform.Find("Cost")!.SceneObject.ActiveSelf);
    }
}
