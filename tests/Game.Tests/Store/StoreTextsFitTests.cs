/*
 * Walks the store once for each shipped language and fails if a text on the screens it visits
 * overflows or has no font. One StoreRun buys a credit pack, opens a chest, then tries two
 * purchases with an empty balance, and at each stop AssertTextsFit scans the screen then showing.
 * The stops share one inventory and one state stack, so their order matters: the store has to be
 * back on top before the next tile is clicked.
 */
using System.Collections.Generic;
using Engine;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Store;

[Collection(GamePacksCollection.Name)]
public sealed class StoreTextsFitTests
{
    private readonly GamePacks m_packs;

    public StoreTextsFitTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// Gathers the overflowing texts first and asserts once, so a failure lists them together with
    /// their paths, after the moment that tells which stop failed. An empty text cannot overflow
    /// but still needs a font.
    /// </summary>
    private static void AssertTextsFit(Screen screen, string moment)
    {
        var texts = new List<Text>();
        screen.SceneObject.GetComponentsInChildren(texts);
        var overflowing = new List<string>();
        foreach (Text text in texts)
        {
            Assert.NotNull(text.Font);
            if (text.Value.Length > 0 && text.IsOverflowing)
            {
                overflowing.Add($"{text.Transform.GetPath()} \"{text.Value}\"");
            }
        }

        Assert.True(overflowing.Count == 0, moment + ": " + string.Join(", ", overflowing));
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages.All), MemberType = typeof(ShippedLanguages))]
    public void EveryTextOfTheStoreAndTheRevealFits(DeviceLanguage language)
    {
        using var store = new StoreRun(m_packs, language: language, smallCatalogue: false);
        Assert.Equal(language, store.Manager.localizationManager!.currentLanguage);
        // Long amounts, up to nine digits, go in before the step so that the currency counters are
        // measured with wide numbers.
        store.Inventory.Add(InventoryType.Coins, 123_456_789);
        store.Inventory.Add(InventoryType.Gems, 9_876_543);
        store.Inventory.Add(InventoryType.Credits, 1_234_567);
        store.Host.Step();
        AssertTextsFit(store.Screen, "store");
        foreach (UIStoreItem item in store.Screen.storeItems)
        {
            Assert.NotEqual(string.Empty, item.itemName);
            // An underscore would mean that a raw key or id, in the style of credits_10000, is
            // shown in place of a translated name.
            Assert.DoesNotContain("_", item.itemName, System.StringComparison.Ordinal);
        }

        store.ClickTile("credits_10000");
        var pack = Assert.IsType<GameStateItemReveal>(store.Top);
        store.Host.Step();
        AssertTextsFit(pack.screen!, "pack");
        store.Host.Click("OK");

        store.ClickTile("chest_royal");
        // The same reveal state serves both chest checks: the first OK opens the chest, the second
        // dismisses the opened one.
        var reveal = Assert.IsType<GameStateItemReveal>(store.Top);
        store.Host.Step();
        AssertTextsFit(reveal.screen!, "closed chest");
        store.Host.Click("OK");
        store.Host.Step();
        AssertTextsFit(reveal.screen!, "open chest");
        store.Host.Click("OK");
        store.Host.Step();
        while (store.Top != store.Store)
        {
            store.Manager.stateMachine!.PopState();
            store.Host.Step();
        }

        // Each currency the player may lack has its own question, named in the language and with its way to get more.
        foreach ((string currency, string tile) in new[] { (InventoryType.Gems, "chest_golden"), (InventoryType.Coins, "gems_500") })
        {
            // Emptying the balance makes the tile unaffordable whatever its price, so the click
            // leads to the question instead of a reveal.
            store.Inventory.Remove(currency, store.Inventory.GetAmount(currency));
            store.ClickTile(tile);
            Assert.IsType<GameStateNeedMore>(store.Top);
            store.Host.Step();
            Screen prompt = OpenScreens.Find(store.Host.Scene)[0];
            AssertTextsFit(prompt, "not enough " + currency);
            store.Host.Click(ScreenPromptYesNo.NO_BUTTON);
        }

        Assert.Empty(store.Run.Problems);
    }
}
