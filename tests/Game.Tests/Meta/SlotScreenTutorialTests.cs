using System.Collections.Generic;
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
}
