/*
 * Opens the play screens in one language after another and collects the texts that overflow their
 * box or draw no glyphs. The theory runs once per language with a game of its own. It pushes
 * states straight onto the state machine, checks what is open and pops them again, so that the
 * next check starts from the slot play. Faults gather in one list that is asserted at the end, so
 * a failure names all the texts found.
 */
using System.Collections.Generic;
using Engine;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class ScreenTextsFitTests
{
    private readonly GamePacks m_packs;

    public ScreenTextsFitTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// A language missing from this list is not checked.
    /// </summary>
    public static TheoryData<DeviceLanguage> Languages => new()
    {
        DeviceLanguage.English, DeviceLanguage.French, DeviceLanguage.Italian, DeviceLanguage.German,
        DeviceLanguage.Spanish, DeviceLanguage.Japanese, DeviceLanguage.Korean, DeviceLanguage.Russian,
        DeviceLanguage.Portuguese, DeviceLanguage.ChineseSimplified, DeviceLanguage.ChineseTraditional,
    };

    private static void AssertOpenScreensFit(GameRun run, List<string> faults)
    {
        foreach (Screen screen in OpenScreens.Find(run.Host.Scene))
        {
            var texts = new List<Text>();
            screen.SceneObject.GetComponentsInChildren(texts);
            foreach (Text text in texts)
            {
                // A text that is not empty but has no glyphs is invisible and would never
                // overflow, so it needs its own check. An empty text passes.
                if (text.IsOverflowing || (text.Value.Length > 0 && text.Glyphs.Count == 0))
                {
                    faults.Add($"{screen.GetType().Name}/{text.SceneObject.Name}: \"{text.Value}\" in {text.Font?.Name ?? "no font"}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextOfThePlayScreensFitsItsBox(DeviceLanguage language)
    {
        using var run = new GameRun(m_packs, language: language);
        run.Start();
        run.RunUntilSlots();
        GameManager manager = run.Manager;
        LocalizationManager texts = manager.localizationManager!;
        var faults = new List<string>();

        AssertOpenScreensFit(run, faults);
        manager.stateMachine!.PushState(new GameStateAbout());
        AssertOpenScreensFit(run, faults);
        manager.stateMachine.PopState();
        // The review question lies over the leave question, so one check covers both screens and
        // two pops are needed.
        manager.stateMachine.PushState(new GameStateLeaveApp());
        manager.stateMachine.PushState(new GameStateAppReview());
        run.Host.Step();
        AssertOpenScreensFit(run, faults);
        manager.stateMachine.PopState();
        manager.stateMachine.PopState();
        // Each pair is a title key and a message key; the messages are all given the same
        // argument.
        foreach ((string title, string message) in new[] { ("NEED_MORE_CREDITS_TITLE", "NEED_MORE_CREDITS"), ("CANNOT_AFFORD_TITLE", "NEED_MORE_X"), ("ERROR_TITLE", "SERVER_MAINTENANCE") })
        {
            manager.stateMachine.PushState(new GameStatePrompt(texts.Localize(message, "Coins")) { title = texts.Localize(title) });
            run.Host.Step();
            AssertOpenScreensFit(run, faults);
            manager.stateMachine.PopState();
        }

        // A million, written with the language's own number format, gives the bonus line a long
        // amount to fit.
        manager.stateMachine.PushState(new GameStateSlotsResult(texts.Localize("JACKPOT"), true, texts.Localize("BONUS_X", NumberFormatter.Format(1000000, texts.currentLanguage)), null));
        run.Host.Step();
        AssertOpenScreensFit(run, faults);
        manager.stateMachine.PopState();
        // The same state without a bonus line; it stays open, as nothing is checked after it and
        // disposing the run ends it.
        manager.stateMachine.PushState(new GameStateSlotsResult(texts.Localize("BIG_WIN"), false, string.Empty, null));
        run.Host.RunFor(1f);
        AssertOpenScreensFit(run, faults);

        Assert.Empty(faults);
    }
}
