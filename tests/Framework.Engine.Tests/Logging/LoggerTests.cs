/*
 * Runs the in-game log panel from its real prefab files and checks the list, the badge, the stack
 * traces and the clean-up on destroy. NewLogger builds a host, instantiates the prefab and steps
 * once; tests then write to host.Log and read the resulting child objects back through Items,
 * Badge and BadgeText. The prefabs are found on disk by walking up from the test binaries, so the
 * tests need the repository's data folder above them.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Logging;

public sealed class LoggerTests
{
    /// <summary>
    /// Resolved once, when the class is first used; if the folder is not found, the exception from
    /// DataFolder fails the type's initialisation and with it the tests here.
    /// </summary>
    private static readonly string s_debugFolder = Path.Combine(DataFolder(), "Application", "Prefabs", "Debug");

    private static string DataFolder()
    {
        // Climbs one parent at a time and accepts a "data" folder only if it holds packs.json, so
        // an unrelated folder of that name in the build output is passed over. Parent is null at
        // the root, which ends the loop and leads to the throw.
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "data");
            if (File.Exists(Path.Combine(candidate, "packs.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no data/packs.json above " + AppContext.BaseDirectory);
    }

    /// <summary>Reads the shipped templates; pictures stand in as blank sprites, templates come from the Debug folder.</summary>
    private sealed class DebugFolderAssets : IAssetResolver
    {
        /// <summary>
        /// Lets one template refer to another: a SceneObject request is matched by file name alone,
        /// ignoring folder and case, and read through Read, which makes a new resolver, so nesting
        /// works to any depth. A type other than Sprite or SceneObject, or a name without a file,
        /// gives null.
        /// </summary>
        public object? Load(string name, Type type)
        {
            if (type == typeof(Sprite))
            {
                return new Sprite(new Texture(name, 4, 4, Array.Empty<byte>()));
            }

            // Pack names are lower-cased; the files keep their case.
            foreach (string file in Directory.GetFiles(s_debugFolder, "*.prefab"))
            {
                if (type == typeof(SceneObject) && string.Equals(Path.GetFileName(file), Path.GetFileName(name), StringComparison.OrdinalIgnoreCase))
                {
                    return Read(Path.GetFileName(file));
                }
            }

            return null;
        }
    }

    private static SceneObject Read(string fileName) =>
        new TemplateReader(new DebugFolderAssets()).ReadPrefab(fileName, File.ReadAllText(Path.Combine(s_debugFolder, fileName)));

    /// <summary>
    /// Output is set to null before the logger exists, so messages reach the component without also
    /// going to the host's output. The step gives the new object a frame before a test writes to
    /// the log.
    /// </summary>
    private static (HeadlessHost Host, LoggerComponent Logger) NewLogger()
    {
        var host = new HeadlessHost();
        host.Log.Output = null;
        LoggerComponent logger = SceneObject.Instantiate(Read("Logger.prefab")).GetComponent<LoggerComponent>()!;
        host.Step();
        return (host, logger);
    }

    /// <summary>
    /// Returns the items in child order, which the tests read as newest first: index 0 is the
    /// latest message.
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

    private static SceneObject Badge(LoggerComponent logger) => logger.Transform.Find("ToggleButton/Badge")!.SceneObject;

    private static string BadgeText(LoggerComponent logger) => logger.Transform.Find("ToggleButton/Badge/Count")!.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void EveryMessageIsListedNewestFirstInTheColourOfItsType()
    {
        (HeadlessHost host, LoggerComponent logger) = NewLogger();

        host.Log.Log("spin started");
        host.Log.LogWarning("bet clamped");
        // An assertion has no colour of its own: the expected list below gives it COLOR_LOG. For
        // an exception the condition is the short type name, a colon and the message.
        host.Log.Write("assertion", "trace", LogKind.Assert);
        host.Log.LogException(new InvalidOperationException("reel stuck"));
        host.Log.LogError("save failed");

        List<UILogMessageItem> items = Items(logger);
        Assert.Equal(
            new[] { "save failed", "InvalidOperationException: reel stuck", "assertion", "bet clamped", "spin started" },
            items.ConvertAll(item => item.condition));
        Assert.Equal(
            new[] { UILogMessageItem.COLOR_ERROR, UILogMessageItem.COLOR_EXCEPTION, UILogMessageItem.COLOR_LOG, UILogMessageItem.COLOR_WARNING, UILogMessageItem.COLOR_LOG },
            items.ConvertAll(item => item.logTypeColor));
        Assert.All(items, item => Assert.True(item.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheThousandAndFirstMessageDropsTheOldestAndTheBadgeCountsUntilOpened()
    {
        (HeadlessHost host, LoggerComponent logger) = NewLogger();
        Assert.False(Badge(logger).ActiveSelf);

        // One message more than the list keeps: "message 1" falls out, leaving 1001 down to 2. The
        // badge still reads 1001, because it counts messages received and not items listed.
        for (int i = 1; i <= 1001; i++)
        {
            host.Log.Log("message " + i);
        }

        host.Step();
        List<UILogMessageItem> items = Items(logger);
        Assert.Equal(1000, items.Count);
        Assert.Equal(("message 1001", "message 2"), (items[0].condition, items[^1].condition));
        Assert.Equal((true, "1001"), (Badge(logger).ActiveSelf, BadgeText(logger)));

        host.Click("ToggleButton");
        Assert.True(logger.isOpen);
        Assert.True(logger.Transform.Find("LogPanel")!.SceneObject.ActiveSelf);
        Assert.False(Badge(logger).ActiveSelf);

        // Opening hid the badge and restarted its count, so a message that arrives while the panel
        // is open shows 1 and not 1002.
        host.Log.LogWarning("while open");
        Assert.Equal((true, "1"), (Badge(logger).ActiveSelf, BadgeText(logger)));

        // F1 closes a panel that was opened by the button, so both inputs act on the same open
        // state.
        host.PressKey(Key.F1);
        Assert.False(logger.isOpen);
        Assert.False(logger.Transform.Find("LogPanel")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The two lengths sit on either side of the limit. At 16247 the trace is kept whole; at 16248
    /// it loses its last character and gains three dots, 16250 characters in all.
    /// </summary>
    [Theory]
    [InlineData(16247, false)]
    [InlineData(16248, true)]
    public void AStackTraceLongerThanATextMeshHoldsIsCut(int length, bool cut)
    {
        (HeadlessHost host, LoggerComponent logger) = NewLogger();
        // The closing "z" differs from the rest, so losing the last character shows up in the
        // comparison.
        string trace = new string('a', length - 1) + "z";

        host.Log.Write("deep", trace, LogKind.Error);

        Assert.Equal(cut ? trace[..16247] + "..." : trace, Items(logger)[0].stackTrace);
    }

    [Fact]
    public void ClickingAnItemShowsAndHidesItsStackTrace()
    {
        (HeadlessHost host, LoggerComponent logger) = NewLogger();
        host.Log.Write("failed", "at Spin()\nat Update()", LogKind.Error);
        // The trace object is looked up before the panel opens and the reference is kept, so the
        // checks read the same object after each click.
        SceneObject traceObject = Items(logger)[0].Transform.Find("StackTrace")!.SceneObject;
        host.Click("ToggleButton");
        Assert.False(traceObject.ActiveSelf);

        // Click finds its target by object name; a single message was logged, so there is just one
        // item the name can mean.
        host.Click("UILogMessageItem");
        Assert.True(traceObject.ActiveSelf);
        host.Click("UILogMessageItem");
        Assert.False(traceObject.ActiveSelf);
    }

    [Fact]
    public void ADestroyedLogStopsListening()
    {
        (HeadlessHost host, LoggerComponent logger) = NewLogger();
        // The step lets the destruction run its course before the next message is written. The
        // component reference can still be read afterwards, and a count of 0 shows that the
        // message added no item.
        SceneObject.Destroy(logger.SceneObject);
        host.Step();

        host.Log.Log("after");

        Assert.Equal(0, logger.messagesContainer!.ChildCount);
    }
}
