/*
 * Walks through both screens once per shipped language and checks every visible text on them. The
 * game is started in that language, two symbols get copies, and the information screen is checked
 * page by page. The test then goes back and opens the detail state of the first symbol. A shared
 * helper checks the font, the overflow and the translation of each text.
 */
using System.Collections.Generic;
using Engine;
using Game.Slots;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Info;

/// <summary>The information and symbol screens on the game's own managers and content, in every language.</summary>
[Collection(GamePacksCollection.Name)]
public sealed class ScreenTextsFitTests
{
    private readonly GamePacks m_packs;

    public ScreenTextsFitTests(GamePacks packs)
    {
        m_packs = packs;
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages.All), MemberType = typeof(ShippedLanguages))]
    public void EveryTextOfBothScreensIsLocalizedAndFitsItsBox(DeviceLanguage language)
    {
        using var run = new GameRun(m_packs, language: language).Start();
        run.RunUntilSlots();
        GameManager manager = run.Manager;
        SlotsManager slots = manager.slotsManager!;
        SymbolsManager symbols = slots.symbolsManager;
        // Enough copies for the top level, which the maximum-level label check further down
        // depends on.
        symbols.AddNewProgress(symbols.symbols[0], 12793);
        symbols.AddNewProgress(symbols.symbols[1], 6392);

        var info = new GameStateSlotsInfo(slots.GetPayTable(), new Configuration(), symbols.symbols);
        manager.stateMachine!.PushState(info);
        run.Host.Step();
        Assert.Equal(manager.localizationManager!.Localize("SLOTS_RULES"), info.screen!.textRules!.Value);
        AssertTextsFit(info.screen, language);
        // Page 0 was checked just above, so the loop starts with the move to page 1.
        for (int page = 1; page < info.screen.pageNavigationController!.numPages; page++)
        {
            run.Host.Click("NavigateRight");
            // A second lets the page movement finish before the texts are measured.
            run.Host.RunFor(1f);
            AssertTextsFit(info.screen, language);
        }

        // Leaves the information state first, so the detail state is not stacked on top of it.
        run.Host.Click("Back");
        var detail = new GameStateSymbol(symbols.symbols[0], 0);
        manager.stateMachine.PushState(detail);
        run.Host.Step();
        Assert.True(detail.screen!.uiPayouts!.maxLevelLabel!.ActiveSelf);
        AssertTextsFit(detail.screen, language);
        Assert.Empty(run.Problems);
    }

    private static void AssertTextsFit(Component screen, DeviceLanguage language)
    {
        var texts = new List<Text>();
        screen.SceneObject.GetComponentsInChildren(texts);
        // Without this, a screen with no texts would pass the loop unchecked.
        Assert.NotEmpty(texts);
        foreach (Text text in texts)
        {
            // Hidden texts, including those under a hidden parent, are not on show and may hold
            // anything.
            if (!text.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            Assert.NotNull(text.Font);
            Assert.False(text.IsOverflowing, $"{language}: '{text.Transform.GetPath()}' overflows with \"{text.Value}\".");
            if (text.SceneObject.GetComponent<LocalizedTextComponent>() is { } localized)
            {
                // The component's text is the key to look up, so showing it unchanged would mean
                // that no translation was applied.
                Assert.NotEqual(localized.text, text.Value);
            }
        }
    }
}
