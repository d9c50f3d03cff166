/*
 * Checks when the game manager hands out its set of managers, and that the set holds the very
 * objects the manager itself holds. A run is started without a configuration so that its boot
 * stops partway, then is given one and booted to the end, and is last reset. The steps depend on
 * each other and must stay in this order.
 */
using System;
using Xunit;

namespace Game.Tests.Core;

[Collection(GamePacksCollection.Name)]
public sealed class BootedManagersTests
{
    private readonly GamePacks m_packs;

    public BootedManagersTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// A flat list of couples: the manager's own object at an even index, the borrowed one right
    /// after it. A manager added here must keep that order.
    /// </summary>
    private static object?[] Pairs(GameManager manager, BootedManagers managers) => new object?[]
    {
        manager.stateMachine, managers.stateMachine, manager.screenManager, managers.screenManager,
        manager.userDataManager, managers.userDataManager, manager.audioManager, managers.audioManager,
        manager.appReviewManager, managers.appReviewManager, manager.tutorialManager, managers.tutorialManager,
        manager.configDataManager, managers.configDataManager, manager.localizationManager, managers.localizationManager,
        manager.fontManager, managers.fontManager, manager.notificationsManager, managers.notificationsManager,
        manager.timeManager, managers.timeManager, manager.inventoryManager, managers.inventoryManager,
        manager.storeManager, managers.storeManager, manager.slotsManager, managers.slotsManager,
    };

    private static void AssertSameManagers(GameManager manager)
    {
        object?[] pairs = Pairs(manager, manager.managers);
        for (int i = 0; i < pairs.Length; i += 2)
        {
            // Needed before the comparison, since two nulls would pass as the same.
            Assert.NotNull(pairs[i]);
            Assert.Same(pairs[i], pairs[i + 1]);
        }
    }

    [Fact]
    public void TheManagersAreLentOnlyOnceTheBootListHasRunAndAfterAResetAreTheNewOnes()
    {
        using var run = new GameRun(m_packs, withConfig: false);
        run.Start();
        GameManager manager = run.Manager;

        // The configuration step failed: what came before it is built, but no state may borrow a half-built set.
        Assert.False(manager.isBootupSequenceComplete);
        Assert.NotNull(manager.userDataManager);
        Assert.Null(manager.slotsManager);
        Assert.Throws<InvalidOperationException>(() => manager.managers);

        // The file must be in place before the click, which lets the boot go on.
        run.WriteConfig();
        run.Host.Click("OK");
        run.RunUntilBooted();
        AssertSameManagers(manager);
        run.RunUntilSlots();
        // Drops what the failed first boot logged, so the last check covers only the reset.
        run.Problems.Clear();
        Korvel.Framework.InventoryManager before = manager.managers.inventoryManager;

        // A reset builds every manager again; the borrowed set follows, none left from before.
        manager.Reset();
        Assert.True(manager.isBootupSequenceComplete);
        AssertSameManagers(manager);
        Assert.NotSame(before, manager.managers.inventoryManager);

        // The states left through the managers they borrowed: the teardown met no fault.
        Assert.Empty(run.Problems);
    }
}
