/*
 * Checks how ScreenManager opens, sorts, closes and reuses screens, and how the notch adjuster
 * resizes a header. NewManager writes the JSON from Template into a temporary bundle and opens a
 * manager on it. A screen class, its prefab entry and the component type inside the template share
 * one name, which is how a push by type finds its template. Each test creates a HeadlessHost
 * before it makes any scene objects.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Numerics;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

/// <summary>
/// Counts Enter calls, so a test can tell that a push enters the screen exactly once.
/// </summary>
public sealed class ScreenA : Screen
{
    public int Entered { get; private set; }

    public override void Enter() => Entered++;
}

public sealed class ScreenB : Screen
{
}

/// <summary>
/// Its template turns automatic sorting off and sets order 7, which a push must leave alone.
/// </summary>
public sealed class ScreenFixed : Screen
{
}

/// <summary>
/// Deliberately has no entry in the bundle, so pushing it exercises the failure path.
/// </summary>
public sealed class ScreenMissing : Screen
{
}

/// <summary>
/// Its template is marked reusable; the counter shows that reopening went through OnReuse.
/// </summary>
public sealed class ScreenKept : Screen
{
    public int Reused { get; private set; }

    public override void OnReuse() => Reused++;
}

public sealed class ScreenTests
{
    private const string c_folder = "Assets/Application/Prefabs/Screens/";

    /// <summary>
    /// The type name fills both the object name and the component type, so it must be the name of a
    /// class in this namespace. The booleans are spelled out because C# would format them as "True"
    /// and "False", which JSON does not accept.
    /// </summary>
    private static string Template(string type, int order = 0, bool autoSorting = true, bool reusable = false) =>
        $$"""
        {"name": "{{type}}", "components": [
            {"type": "Engine.UI.Canvas", "sortingOrder": {{order}}},
            {"type": "Framework.Engine.Tests.{{type}}", "autoSortingEnabled": {{(autoSorting ? "true" : "false")}}, "reusable": {{(reusable ? "true" : "false")}}}],
         "children": [{"name": "Panel", "children": [{"name": "OK", "components": [{"type": "Engine.UI.Button"}]}]}]}
        """;

    private static ScreenManager NewManager()
    {
        string path = Path.Combine(Path.GetTempPath(), "screens-" + Guid.NewGuid().ToString("N") + ".bundle");
        // The archive has to be disposed before the manager opens the path, since its directory is
        // written only on closing.
        using (ZipArchive zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach ((string name, string text) in new[]
            {
                ("ScreenA", Template("ScreenA")),
                ("ScreenB", Template("ScreenB")),
                ("ScreenFixed", Template("ScreenFixed", order: 7, autoSorting: false)),
                ("ScreenKept", Template("ScreenKept", reusable: true)),
            })
            {
                // Entries are stored in lower case although the manager is given a mixed-case
                // folder; the lookup matches regardless. The writer closes at the end of each
                // pass, as a zip being created allows one open entry at a time.
                using var writer = new StreamWriter(zip.CreateEntry((c_folder + name + ".prefab").ToLowerInvariant()).Open());
                writer.Write(text);
            }
        }

        return new ScreenManager(c_folder, new AssetBundleManager(path));
    }

    private static int Order(Screen screen) => screen.SceneObject.GetComponent<Canvas>()!.SortingOrder;

    [Fact]
    public void StackedScreensSortAboveEachOtherByHowManyAreOpen()
    {
        _ = new HeadlessHost();
        using ScreenManager manager = NewManager();

        ScreenA first = manager.PushScreen<ScreenA>();
        ScreenB second = manager.PushScreen<ScreenB>();
        ScreenFixed pinned = manager.PushScreen<ScreenFixed>();
        // An automatically sorted screen gets 100 times the number of such screens open, itself
        // included: 100, then 200. The pinned one keeps 7 and is not counted.
        Assert.Equal((100, 200, 7), (Order(first), Order(second), Order(pinned)));
        Assert.Equal(1, first.Entered);

        manager.PopScreen(first);
        manager.PopScreen(pinned);
        ScreenA third = manager.PushScreen<ScreenA>();

        Assert.True(first.SceneObject.IsDestroyed);
        // With the first screen closed, one sorted screen remains, so the new one is the second
        // and gets 200, the same order ScreenB already has.
        Assert.Equal(200, Order(third));
        Assert.Equal(2, manager.autoSortedScreensCount);
    }

    [Fact]
    public void AReusableScreenIsKeptHiddenWhenClosedAndOpensAgainResetWithOnlyItsNewListeners()
    {
        var host = new HeadlessHost();
        using ScreenManager manager = NewManager();
        ScreenKept first = manager.PushScreen<ScreenKept>();
        var heardByFirstOwner = new List<string>();
        first.OnButtonClickedEvent += heardByFirstOwner.Add;
        manager.PushScreen<ScreenB>();
        manager.PopScreen(first);
        // Lets a frame pass, so that a destroy put off until then would show in the checks below.
        host.Step();

        Assert.False(first.IsDestroyed);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(1, manager.keptScreensCount);

        // Opened again: the same object, reset, sorted as a new screen would be, heard only by its new owner.
        ScreenKept again = manager.PushScreen<ScreenKept>();
        var heardByNewOwner = new List<string>();
        again.OnButtonClickedEvent += heardByNewOwner.Add;
        again.Transform.Find("Panel/OK")!.SceneObject.GetComponent<Button>()!.Press();

        Assert.Same(first, again);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Equal(1, again.Reused);
        // ScreenB is still open, so the reopened screen counts as the second and moves from its
        // earlier 100 to 200.
        Assert.Equal(200, Order(again));
        Assert.Equal(new[] { "OK" }, heardByNewOwner);
        Assert.Empty(heardByFirstOwner);

        // Two open at once: the second is a new copy; a kept screen destroyed meanwhile is forgotten.
        ScreenKept second = manager.PushScreen<ScreenKept>();
        Assert.NotSame(again, second);
        manager.PopScreen(second);
        SceneObject.Destroy(second.SceneObject);
        host.Step();
        Assert.NotSame(second, manager.PushScreen<ScreenKept>());
    }

    [Fact]
    public void AMissingTemplateFailsNamingItAndChangesNothing()
    {
        _ = new HeadlessHost();
        using ScreenManager manager = NewManager();
        manager.PushScreen<ScreenA>();

        var error = Assert.Throws<InvalidOperationException>(() => manager.PushScreen<ScreenMissing>());

        Assert.Contains(c_folder + "ScreenMissing.prefab", error.Message, StringComparison.Ordinal);
        // The failed push must not raise the count; otherwise the next screen would sort at 300
        // instead of 200.
        Assert.Equal(1, manager.autoSortedScreensCount);
        Assert.Equal(200, Order(manager.PushScreen<ScreenB>()));
    }

    [Fact]
    public void EveryButtonOfAScreenReportsItsNameWhenClicked()
    {
        _ = new HeadlessHost();
        using ScreenManager manager = NewManager();
        ScreenA screen = manager.PushScreen<ScreenA>();
        var clicked = new List<string>();
        screen.OnButtonClickedEvent += clicked.Add;

        // The button sits two levels below the screen's root, yet it must be connected. The event
        // carries the button object's own name, not its path.
        screen.Transform.Find("Panel/OK")!.SceneObject.GetComponent<Button>()!.Press();

        Assert.Equal(new[] { "OK" }, clicked);
    }

    /// <summary>
    /// Height over width is about 2.16 and 2.17 in the first two rows, and 1.33 and 1.78 in the
    /// others. Each group has one row with applyOnAwake on and one with it off, so the flag must
    /// not change the result after one frame.
    /// </summary>
    [Theory]
    [InlineData(1170, 2532, true, true)]
    [InlineData(1080, 2340, false, true)]
    [InlineData(1536, 2048, true, false)]
    [InlineData(1080, 1920, false, false)]
    public void TheNotchAdjustmentAppliesOnlyToDisplaysAtLeastTwiceAsTallAsWide(int width, int height, bool onAwake, bool applies)
    {
        var host = new HeadlessHost(new HostOptions { Platform = new PlatformOptions { DisplayWidth = width, DisplayHeight = height } });
        SceneObject template = new TemplateReader().ReadPrefab("header.prefab", $$"""
            {"name": "Header", "transform": {"sizeDelta": [1080, 200], "anchoredPosition": [0, 900]},
             "components": [{"type": "Korvel.Framework.UINotchAdjuster", "applyOnAwake": {{(onAwake ? "true" : "false")}}}]}
            """);

        SceneObject header = SceneObject.Instantiate(template);
        host.Step();

        Assert.Equal(applies ? new Vector2(1080f, 100f) : new Vector2(1080f, 200f), header.Transform.SizeDelta);
        // The header loses 100 of its height and its position drops by half of that, from 900 to
        // 850.
        Assert.Equal(applies ? 850f : 900f, header.Transform.LocalPosition.Y);
    }
}
