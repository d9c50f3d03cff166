using System.Collections.Generic;
using Engine;
using Game.Slots;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>The slot screen starts the spin guide on a new save's first visit, and only once.</summary>
[Collection(GamePacksCollection.Name)]
public sealed class SlotScreenTutorialTests
{
    private readonly GamePacks m_packs;

    public SlotScreenTutorialTests(GamePacks packs)
    {
        m_packs = packs;
    }

    [Fact]
    public void ANewSavesFirstVisitGuidesToSpinAndTheGuideNeverComesBack()
    {
        string data = System.IO.Path.Combine(m_packs.Root, "tutorial-save-" + System.Guid.NewGuid().ToString("N"));
        using (GameRun run = new GameRun(m_packs, dataDirectory: data, tutorials: true).Start())
        {
            run.RunUntilSlots();
            run.Host.Step();

            IReadOnlyList<string> clickable = run.Host.ClickableButtons();
            Assert.Single(clickable);
            Assert.EndsWith("/Spin", clickable[0], System.StringComparison.Ordinal);

            run.Host.Click("Spin");
            TutorialUserData statuses = run.Manager.userDataManager!.data.tutorialUserData!;
            Assert.True(statuses.statuses[nameof(TutorialSpin)]);
            run.Host.Quit();
        }

        using GameRun again = new GameRun(m_packs, dataDirectory: data, tutorials: true).Start();
        again.RunUntilSlots();
        again.Host.Step();
        Assert.True(again.Host.ClickableButtons().Count > 1);
    }

    [Fact]
    public void UnderTheSpinGuideKeysDoOnlyWhatAClickCould()
    {
        using GameRun run = new GameRun(m_packs, tutorials: true).Start();
        run.RunUntilSlots();
        run.Host.Step();
        SlotMachine machine = ((GameStateSlots)run.Manager.StatesTopFirst[0]).slotMachine!;

        // The scrim covers the bet buttons: their keys change nothing.
        run.Host.PressKey(Key.Down);
        run.Host.PressKey(Key.Minus);
        Assert.Equal(10, machine.bet);

        // Space presses Spin as a click would, so the guide is done and goes.
        run.Host.PressKey(Key.Space);
        Assert.Equal(SlotMachine.State.Spinning, machine.state);
        Assert.True(run.Manager.userDataManager!.data.tutorialUserData!.statuses[nameof(TutorialSpin)]);
        run.Host.Step();
        Assert.DoesNotContain(OpenScreens.Find(run.Host.Scene), screen => screen is ScreenTutorialGame);

        // Once the spin's path ends (the first spin's jackpot asks for a review), every control is back within reach.
        run.Host.RunUntil(() => run.Manager.StatesTopFirst[0] is GameStateAppReview, 30f);
        run.Host.Click("No");
        run.Host.Step();
        Assert.Contains(run.Host.ClickableButtons(), path => path.EndsWith("/Info", System.StringComparison.Ordinal));
    }
}
