/*
 * Exercises the spin and store guides against a running slot screen. The first test drives
 * TutorialSpin through a TutorialManager directly, while the others go through GameTutorials,
 * whose OnSlotScreenShown and OnSpinRefused the tests call themselves. Completion is kept in the
 * statuses of the game's user data, which the helper Statuses fetches, so a manager built over
 * them in the same or a later session sees what was finished. The remaining helpers read the
 * visible effects: the scrim, the overlay screen and the buttons still within reach.
 */
using System;
using System.Collections.Generic;
using Engine;
using Game.Tests.Core;
using Game.Tests.Play;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Meta;

[Collection(GamePacksCollection.Name)]
public sealed class TutorialTests
{
    private readonly GamePacks m_packs;

    public TutorialTests(GamePacks packs)
    {
        m_packs = packs;
    }

    private static TutorialUserData Statuses(SlotPlay play) => play.Manager.userDataManager!.data.tutorialUserData!;

    private static bool IsScrimShown(ScreenSlots screen) => screen.Transform.Find("Scrim")!.SceneObject.ActiveSelf;

    /// <summary>
    /// Screens already destroyed are skipped, so a closed overlay that is still found in the scene
    /// does not count as open.
    /// </summary>
    private static bool IsOverlayOpen(SlotPlay play) => OpenScreens.Find(play.Host.Scene).Exists(s => s is ScreenTutorialGame && !s.IsDestroyed);

    /// <summary>
    /// Cuts each path down to the part after its last slash, so "Console/Spin" becomes "Spin".
    /// Without a slash LastIndexOf gives -1, the slice starts at 0 and the name stays whole.
    /// </summary>
    private static List<string> ClickableNames(SlotPlay play) =>
        new List<string>(play.Host.ClickableButtons()).ConvertAll(path => path[(path.LastIndexOf('/') + 1)..]);

    /// <summary>
    /// Pressing at 10 s ends the watch before the scrim appears, so shown stays empty. At 16 s the
    /// scrim is seen from 15 s until the press. With null nobody presses during the 25 s watched,
    /// and the scrim goes by itself at 18 s.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(16f, true)]
    [InlineData(null, true)]
    public void TheSpinTutorialDimsFromFifteenToEighteenSecondsAfterItsConstructionUnlessSpinComesFirst(float? pressAt, bool dimmed)
    {
        using var play = new SlotPlay(m_packs);
        // Without credits the press brings a refusal prompt instead of a spin, so the tutorial's
        // completion is shown to depend on the press alone.
        play.SetCredits(0);
        ScreenSlots screen = play.Slots.screen!;
        var manager = new TutorialManager(Statuses(play));
        var tutorial = new TutorialSpin(screen, play.Manager);
        manager.BeginTutorial(tutorial);
        var shown = new List<double>();
        double start = play.Host.Scene.Time.Time;
        float until = pressAt ?? 25f;
        while (play.Host.Scene.Time.Time - start < until)
        {
            play.Host.Step();
            if (IsScrimShown(screen))
            {
                shown.Add(play.Host.Scene.Time.Time - start);
            }
        }

        Assert.Equal(dimmed, shown.Count > 0);
        if (dimmed)
        {
            Assert.InRange(shown[0], 15.0, 15.05);
            // The scrim is last seen at the press or at 18 s, whichever comes first: 16 for the
            // press at 16 s, 18 when the watch runs to 25 s. The 0.05 s either way leaves room for
            // frame steps.
            double lastShown = Math.Min(until, 18.0);
            Assert.InRange(shown[^1], lastShown - 0.05, lastShown + 0.05);
        }

        if (pressAt is null)
        {
            // Running through its steps does not complete the tutorial: at 25 s it stands at step
            // 4, still waiting for the press.
            Assert.Equal(4, tutorial.step);
            Assert.False(manager.IsTutorialComplete<TutorialSpin>());
            play.Host.Click(GameStateSlots.SPIN_BUTTON);
        }
        else
        {
            // A press at 16 s falls inside the highlight, so the scrim has to go with the click
            // and not wait for 18 s.
            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            Assert.False(IsScrimShown(screen));
        }

        Assert.True(manager.IsTutorialComplete<TutorialSpin>());
    }

    [Fact]
    public void TheSpinTutorialOfANewSaveBlocksEveryOtherButtonUntilSpinIsPressedAndNeverRunsAgain()
    {
        // Both sessions share this folder, so it lies outside either run's own. The random part
        // keeps a save left by an earlier run from being read as this one.
        string data = System.IO.Path.Combine(m_packs.Root, "spin-tutorial-" + Guid.NewGuid().ToString("N"));
        using (var play = new SlotPlay(m_packs, data))
        {
            play.SetCredits(0);
            var tutorials = new GameTutorials(new TutorialManager(Statuses(play)), play.Manager);
            Assert.Contains(GameStateSlots.STORE_BUTTON, ClickableNames(play));

            tutorials.OnSlotScreenShown(play.Slots.screen!);
            play.Host.Step();
            Assert.True(IsOverlayOpen(play));
            Assert.Equal(new[] { GameStateSlots.SPIN_BUTTON }, ClickableNames(play));

            // Past the tutorial's own highlight, which ends at 18 seconds, Spin is still the only way on.
            play.Host.RunFor(20f);
            Assert.Equal(new[] { GameStateSlots.SPIN_BUTTON }, ClickableNames(play));
            Assert.Throws<InvalidOperationException>(() => play.Host.Click(GameStateSlots.STORE_BUTTON));

            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            Assert.True(Statuses(play).statuses[nameof(TutorialSpin)]);
            Assert.Null(tutorials.guidedTutorial);
            // The press was refused for lack of credits, so its prompt has to be closed before the
            // slot screen's other buttons can be reached.
            play.Host.Click(GameStatePrompt.OK_BUTTON);
            play.RunUntilReady();
            Assert.False(IsOverlayOpen(play));
            Assert.Contains(GameStateSlots.STORE_BUTTON, ClickableNames(play));

            tutorials.OnSlotScreenShown(play.Slots.screen!);
            Assert.Null(tutorials.guidedTutorial);
            // Writes the finished status to the shared folder, from which the session below loads
            // it.
            play.Manager.SaveData();
        }

        // The next session reads the finished tutorial from the save.
        using (var again = new SlotPlay(m_packs, data))
        {
            var tutorials = new GameTutorials(new TutorialManager(Statuses(again)), again.Manager);
            tutorials.OnSlotScreenShown(again.Slots.screen!);
            again.Host.Step();
            Assert.Null(tutorials.guidedTutorial);
            Assert.False(IsOverlayOpen(again));
            Assert.Contains(GameStateSlots.STORE_BUTTON, ClickableNames(again));
        }
    }

    [Fact]
    public void TheFirstSpinRefusedForCreditsLeadsToTheStoreOnceThePromptClosesAndOnlyOnce()
    {
        using var play = new SlotPlay(m_packs);
        // Marks the spin guide as done beforehand, so that showing the slot screen starts nothing
        // and a guide seen later can only be the store's.
        Statuses(play).statuses[nameof(TutorialSpin)] = true;
        var manager = new TutorialManager(Statuses(play));
        var tutorials = new GameTutorials(manager, play.Manager);
        ScreenSlots screen = play.Slots.screen!;
        tutorials.OnSlotScreenShown(screen);
        Assert.Null(tutorials.guidedTutorial);
        play.SetCredits(0);

        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        var refusal = Assert.IsType<GameStatePrompt>(play.Top);
        // The guide is tied to this prompt: handing it over starts nothing yet, and only closing
        // it with OK begins TutorialViewStore.
        tutorials.OnSpinRefused(screen, refusal);
        Assert.Null(tutorials.guidedTutorial);

        play.Host.Click(GameStatePrompt.OK_BUTTON);
        Assert.IsType<TutorialViewStore>(tutorials.guidedTutorial);
        play.Host.Step();
        Assert.True(IsOverlayOpen(play));
        Assert.Equal(new[] { GameStateSlots.STORE_BUTTON }, ClickableNames(play));

        play.Host.Click(GameStateSlots.STORE_BUTTON);
        Assert.True(manager.IsTutorialComplete<TutorialViewStore>());
        Assert.Null(tutorials.guidedTutorial);
        Assert.False(IsScrimShown(screen));
        // The finished guide must leave no PointerReceiver behind on the store button.
        Assert.Null(screen.Transform.Find("Console/Store")!.SceneObject.GetComponent<PointerReceiver>());

        Assert.IsType<GameStateStore>(play.Top);
        play.Host.Step();
        play.Host.Click(GameStateStore.BACK_BUTTON);
        play.Host.RunUntil(() => ReferenceEquals(play.Top, play.Slots), 5f);
        // Back from the store it led to, a second refusal offers the store itself and no guide follows it.
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        Assert.IsType<GameStateNeedMore>(play.Top);
        play.Host.Click(ScreenPromptYesNo.NO_BUTTON);
        Assert.Same(play.Slots, play.Top);
        // The game's own refusal is now the store offer, so a plain prompt is pushed by hand.
        // Closing it shows that the completed status alone keeps the store guide from starting
        // again.
        var plain = new GameStatePrompt(play.Localize("NEED_MORE_CREDITS"));
        play.Manager.stateMachine!.PushState(plain);
        tutorials.OnSpinRefused(screen, plain);
        play.Host.Click(GameStatePrompt.OK_BUTTON);
        Assert.Null(tutorials.guidedTutorial);
    }
}
