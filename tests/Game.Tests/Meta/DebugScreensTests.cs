/*
 * Exercises the log screen opened with F1 and the debug menu, both on a started game. The log test
 * adds the toggle, writes messages before the screen exists, while it is open and while it is
 * hidden, and reads the item list after each stage. The menu test registers two commands and
 * clicks one of them. Both advance the game through host input, as a player at the keyboard or
 * mouse would.
 */
using System.Collections.Generic;
using Engine;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Meta;

[Collection(GamePacksCollection.Name)]
public sealed class DebugScreensTests
{
    /// <summary>
    /// Shared by the collection's test classes; each test starts its own game from it.
    /// </summary>
    private readonly GamePacks m_packs;

    public DebugScreensTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// Returns the items in child order, which the log test relies on to find the newest message at
    /// index 0.
    /// </summary>
    private static List<UILogMessageItem> Items(LoggerComponent logger)
    {
        var items = new List<UILogMessageItem>();
        Transform container = logger.messagesContainer!;
        for (int i = 0; i < container.ChildCount; i++)
        {
            items.Add(container.GetChild(i).SceneObject.GetComponent<UILogMessageItem>()!);
        }

        return items;
    }

    [Fact]
    public void F1ShowsTheLogWithEveryMessageSinceTheToggleCameNewestFirstWithItsTypeAndHidesItAgain()
    {
        using GameRun run = new GameRun(m_packs).Start();
        run.RunUntilSlots();
        DebugLogToggle toggle = run.Manager.SceneObject.AddComponent<DebugLogToggle>();
        EngineLog log = run.Host.Scene.Log;
        log.Log("before the log was made");
        log.LogWarning("a warning before it");
        // The screen is made on the first F1 press, so the two messages above must be kept
        // somewhere until then and shown afterwards.
        Assert.Null(toggle.screen);

        run.Host.PressKey(Key.F1);
        Assert.True(toggle.isShown);
        LoggerComponent logger = toggle.screen!.GetComponentInChildren<LoggerComponent>()!;
        Assert.True(logger.isOpen);
        // Opening the log counts the earlier messages as read.
        Assert.Equal(0, logger.numUnreadNotifications);
        Assert.Contains(toggle.screen, OpenScreens.Find(run.Host.Scene));

        log.LogError("after it");
        log.LogException(new System.InvalidOperationException("thrown"));
        List<UILogMessageItem> items = Items(logger);
        Assert.Equal(
            new[] { "InvalidOperationException: thrown", "after it", "a warning before it", "before the log was made" },
            items.GetRange(0, 4).ConvertAll(item => item.condition));
        Assert.Equal(
            new[] { UILogMessageItem.COLOR_EXCEPTION, UILogMessageItem.COLOR_ERROR, UILogMessageItem.COLOR_WARNING, UILogMessageItem.COLOR_LOG },
            items.GetRange(0, 4).ConvertAll(item => item.logTypeColor));

        run.Host.PressKey(Key.F1);
        Assert.False(toggle.isShown);
        Assert.False(logger.isOpen);
        log.Log("while hidden");
        // Hiding the log does not stop it collecting: the new message is already at the top before
        // the log is shown again.
        Assert.Equal("while hidden", Items(logger)[0].condition);

        run.Host.PressKey(Key.F1);
        Assert.True(toggle.isShown);
        Assert.True(logger.isOpen);
        // The second opening shows the logger made by the first one, so its messages are still
        // there.
        Assert.Same(logger, toggle.screen.GetComponentInChildren<LoggerComponent>());
    }

    [Fact]
    public void TheDebugMenuListsEachCommandUnderItsLabelAndAClickRunsIt()
    {
        using GameRun run = new GameRun(m_packs).Start();
        run.RunUntilSlots();
        ScreenDebugMenu menu = run.Manager.screenManager!.PushScreen<ScreenDebugMenu>();
        var ran = new List<string>();
        // A second command is registered so that running the wrong one would show up in the list.
        menu.AddCommand("Add credits", () => ran.Add("credits"));
        UIDebugMenuItem reset = menu.AddCommand("Reset tutorials", () => ran.Add("tutorials"));
        // A frame passes before the click, giving the new items time to be laid out.
        run.Host.Step();

        Assert.Equal("Reset tutorials", reset.label);
        Assert.Equal(System.Numerics.Vector3.One, reset.Transform.LocalScale);
        // The full path picks out this one item among the menu's entries.
        run.Host.Click(reset.Transform.GetPath());
        Assert.Equal(new[] { "tutorials" }, ran);
    }
}
