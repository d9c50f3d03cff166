/*
 * Checks the price and purchase widgets built from JSON prefabs, and the price formatting behind
 * them. Make instantiates a prefab, after which a test drives the component through Init, Refresh
 * or a press and reads the child objects it refers to. Widget tests create a HeadlessHost first,
 * and the purchase button also gets a LocalizationManager. Label keys and CostText are static and
 * take all they need as arguments, so their tests set up neither.
 */
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Economy;

public sealed class WidgetTests
{
    private static readonly Sprite s_icon = new(new Texture("coin.png", 1, 1, new byte[] { 0 }));

    private const string c_cost = """
    { "name": "Cost", "components": [{ "type": "Korvel.Framework.UICost",
        "textCost": { "ref": "Text" }, "imageIcon": { "ref": "Icon" } }],
      "children": [ { "name": "Text", "components": [{ "type": "Text" }] }, { "name": "Icon", "components": [{ "type": "Image" }] } ] }
    """;

    /// <summary>
    /// The reference "." means the object itself, which holds both the PurchaseButton and the
    /// Button it controls.
    /// </summary>
    private const string c_purchase = """
    { "name": "Buy", "components": [{ "type": "PurchaseButton",
        "localizedTextComponent": { "ref": "Label" }, "button": { "ref": "." } }, { "type": "Button" }],
      "children": [ { "name": "Label", "components": [{ "type": "Text", "text": "PURCHASE" }, { "type": "LocalizedTextComponent" }] } ] }
    """;

    private static T Make<T>(string json) where T : Component
    {
        SceneObject prototype = new TemplateReader().ReadPrefab("widget.prefab", json);
        return SceneObject.Instantiate(prototype).GetComponent<T>()!;
    }

    [Theory]
    [InlineData("", false, false, false)]
    [InlineData("1,500", true, true, true)]
    [InlineData("FREE", false, true, false)]
    [InlineData("", true, true, true)]
    public void TheFrameworkCostShowsItselfWhenItHasTextOrIconAndTheIconExactlyWithOne(string text, bool withIcon, bool shown, bool iconShown)
    {
        _ = new HeadlessHost();
        UICost cost = Make<UICost>(c_cost);
        // Fills both parts first, so that the second Init must also clear an old text and icon and
        // hide what was showing.
        cost.Init("before", s_icon);

        cost.Init(text, withIcon ? s_icon : null);

        Transform icon = cost.Transform.Find("Icon")!;
        Assert.Equal(shown, cost.SceneObject.ActiveSelf);
        Assert.Equal(iconShown, icon.SceneObject.ActiveSelf);
        // The old sprite is removed as well as hidden.
        Assert.Equal(withIcon ? s_icon : null, icon.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Equal(text, cost.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void APurchaseButtonReportsClicksOnlyWhileReadyAndLabelsEachState()
    {
        _ = new HeadlessHost();
        // With an empty table the labels show their keys, so the assertions below can compare
        // keys.
        _ = new LocalizationManager(new Dictionary<string, object?>());
        PurchaseButton purchase = Make<PurchaseButton>(c_purchase);
        global::Engine.UI.Button control = purchase.SceneObject.GetComponent<global::Engine.UI.Button>()!;
        Text label = purchase.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        int clicks = 0;
        purchase.OnButtonClickedEvent += () => clicks++;

        // Refresh has not been called yet: a new button already counts as ready.
        control.Press();
        control.Press();
        Assert.Equal(2, clicks);

        purchase.Refresh(PurchaseButton.State.Purchasing);
        control.Press();
        // Calling the handler directly goes past the control's Interactable check, so the
        // component itself must hold the event back while purchasing.
        purchase.OnButtonClicked();

        Assert.Equal(2, clicks);
        Assert.Equal("PURCHASING", label.Value);
        Assert.False(control.Interactable);

        purchase.Refresh(PurchaseButton.State.Normal);
        control.Press();
        Assert.Equal((3, "PURCHASE", true), (clicks, label.Value, control.Interactable));
    }

    [Theory]
    [InlineData(PurchaseButton.State.Normal, "PURCHASE")]
    [InlineData(PurchaseButton.State.Purchased, "PURCHASED")]
    [InlineData(PurchaseButton.State.OutOfStock, "OUT_OF_STOCK")]
    public void LabelKeysFollowTheStateNames(PurchaseButton.State state, string key)
    {
        // Keys are upper case with an underscore between words, so OutOfStock gives OUT_OF_STOCK.
        // A changed key would look up a different text.
        Assert.Equal(key, PurchaseButton.GetLabelKey(state));
    }

    // Real money reads as the device writes numbers: its digit groups, its decimal mark, two decimals.
    [Theory]
    [InlineData(DeviceLanguage.English, 4.99f, "$4.99")]
    [InlineData(DeviceLanguage.English, 1234.5f, "$1,234.50")]
    [InlineData(DeviceLanguage.German, 1234.5f, "$1.234,50")]
    [InlineData(DeviceLanguage.French, 1234.5f, "$1\u00A0234,50")]
    [InlineData(DeviceLanguage.Japanese, 0f, "$0.00")]
    [InlineData(DeviceLanguage.Russian, 99999.99f, "$99\u00A0999,99")]
    public void RealMoneyPricesFollowTheDevicesNumberFormat(DeviceLanguage language, float value, string expected)
    {
        // The sign stands in front without a space in each case; only the digits follow the
        // language. French and Russian groups are split by U+00A0, a no-break space, which looks
        // like a plain space in test output. 99999.99f is held as about 99999.992 and still rounds
        // to two decimals as 99.
        Assert.True(CostText.TryFormat(new CostRealConfig("sku", new CurrencyRealConfig("$"), value), language, out string text, out _));

        Assert.Equal(expected, text);
    }

    [Fact]
    public void PricesShowGroupedAmountsAndRealMoneyWithTwoDecimals()
    {
        DeviceLanguage english = DeviceLanguage.English;
        var coins = new CurrencyVirtualConfig("Coins", "Coins", s_icon);

        // A virtual price hands out its currency's icon and keeps the text to digits; a real price
        // puts the sign in the text and gives a null icon.
        Assert.True(CostText.TryFormat(new CostVirtualConfig(coins, 1500), english, out string text, out Sprite? icon));
        Assert.Equal(("1,500", s_icon), (text, icon));
        Assert.True(CostText.TryFormat(new CostRealConfig("sku", new CurrencyRealConfig("€"), 2.5f), english, out text, out icon));
        Assert.Equal(("€2.50", (Sprite?)null), (text, icon));
        // False means there is no price to show, which lets a caller leave its widget alone.
        Assert.False(CostText.TryFormat(null, english, out _, out _));
    }
}
