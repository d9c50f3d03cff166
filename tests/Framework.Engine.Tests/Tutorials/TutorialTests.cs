/*
 * Checks how tutorials run their steps, highlight controls above an overlay screen, and get
 * recorded as complete. The manager tests use tutorials without a screen and finish them by hand.
 * The step tests build an overlay and a game screen from the two JSON templates, then advance a
 * HeadlessHost and look at the canvases, panels and recorded steps. ScriptedTutorial needs
 * InitScreen before it has an overlay; without it the highlights still appear, but the first step
 * does not end.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Tutorials;

/// <summary>An overlay with two panels of directions, "intro" and "next".</summary>
public sealed class TestScreenTutorial : ScreenTutorial
{
    /// <summary>
    /// Nothing in this class assigns these two fields; the overlay template lists "intro" and
    /// "next" as references to its child objects, and the tests rely on them being filled.
    /// </summary>
    private SceneObject? m_intro;
    private SceneObject? m_next;

    /// <summary>
    /// An unknown id gives null, which the test with the id "missing" uses to check that the shown
    /// panel stays.
    /// </summary>
    public override SceneObject? GetContainer(string containerID) => containerID switch
    {
        "intro" => m_intro,
        "next" => m_next,
        _ => null,
    };
}

/// <summary>Step 0 raises a control for 3 s, step 1 raises a button for 1 s, step 2 completes.</summary>
internal sealed class ScriptedTutorial : Tutorial
{
    private readonly SceneObject m_control;
    private readonly Button m_button;

    public ScriptedTutorial(ScreenManager? screenManager, SceneObject control, Button button)
        : base(screenManager)
    {
        m_control = control;
        m_button = button;
    }

    public List<int> Steps { get; } = new();

    /// <summary>
    /// Needs a screen manager: a tutorial built with null must be started without this call, as the
    /// test without a screen does.
    /// </summary>
    public override void InitScreen() => m_screen = m_screenManager!.PushScreen<TestScreenTutorial>();

    public override void ExecuteStep()
    {
        // Noted before the step acts, so a step that is repeated or skipped shows up in the list.
        Steps.Add(m_stepNum);
        switch (m_stepNum)
        {
            case 0:
                // No time is passed here, so how long this step lasts is left to ShowDirections;
                // the test expects it to be over after 3.05 s.
                ShowDirections("intro", m_control);
                break;
            case 1:
                ShowDirections("next", new List<Button> { m_button }, 1f);
                break;
            default:
                Complete();
                break;
        }
    }
}

/// <summary>Runs until told to finish, like a tutorial with no steps.</summary>
internal sealed class IdleTutorial : Tutorial
{
    public IdleTutorial()
        : base(null)
    {
    }

    /// <summary>
    /// Counts the steps run, which tells a tutorial that was begun (1) from one that was refused
    /// (0).
    /// </summary>
    public int Executed { get; private set; }

    public override void InitScreen()
    {
    }

    public override void ExecuteStep() => Executed++;

    public void Finish() => Complete();
}

/// <summary>
/// A second class is needed because completion is recorded under the class name: two IdleTutorial
/// objects would share one status.
/// </summary>
internal sealed class OtherIdleTutorial : Tutorial
{
    public OtherIdleTutorial()
        : base(null)
    {
    }

    public int Executed { get; private set; }

    public override void InitScreen()
    {
    }

    public override void ExecuteStep() => Executed++;
}

public sealed class TutorialManagerTests
{
    [Fact]
    public void AFinishedTutorialIsRecordedUnderItsClassNameOnceAndCanBeReset()
    {
        // The test keeps hold of this object to look at the recorded statuses directly, beside
        // asking the manager.
        var data = new TutorialUserData();
        var manager = new TutorialManager(data);
        var finished = new List<Tutorial>();
        manager.OnTutorialCompleteEvent += finished.Add;
        var tutorial = new IdleTutorial();
        Assert.False(manager.IsTutorialComplete<IdleTutorial>());

        manager.BeginTutorial(tutorial);
        Assert.Same(tutorial, manager.activeTutorial);
        tutorial.Finish();
        // Finishing a second time must not raise the event again: the list below has to hold the
        // tutorial just once.
        tutorial.Finish();

        Assert.Equal(new Tutorial[] { tutorial }, finished);
        Assert.Null(manager.activeTutorial);
        Assert.Equal(new Dictionary<string, bool> { ["IdleTutorial"] = true }, data.statuses);
        Assert.True(manager.IsTutorialComplete<IdleTutorial>());
        Assert.False(manager.IsTutorialComplete<OtherIdleTutorial>());

        manager.ResetTutorial<IdleTutorial>();
        Assert.False(manager.IsTutorialComplete<IdleTutorial>());

        // One status is true and one false, so the empty result shows that resetting removes
        // entries whatever their value, and does not merely set them to false.
        data.statuses["IdleTutorial"] = true;
        data.statuses["OtherIdleTutorial"] = false;
        manager.ResetAllTutorials();
        Assert.Empty(data.statuses);
    }

    [Fact]
    public void BeginningWhileOneRunsDoesNothingThenOrLater()
    {
        var manager = new TutorialManager(new TutorialUserData());
        var first = new IdleTutorial();
        var second = new OtherIdleTutorial();

        manager.BeginTutorial(first);
        // Must be refused, not queued: once the first has finished, no tutorial is active and the
        // second has run 0 steps.
        manager.BeginTutorial(second);
        first.Finish();

        Assert.Equal((1, 0), (first.Executed, second.Executed));
        Assert.Null(manager.activeTutorial);
        Assert.False(manager.IsTutorialComplete<OtherIdleTutorial>());
    }
}

public sealed class TutorialStepTests
{
    private const string c_folder = "Assets/Application/Prefabs/Screens/";

    /// <summary>
    /// The anchors from 0 to 1 stretch the overlay and its Scrim image over the whole area, which
    /// is what keeps the controls below from being clicked. Both panels start inactive, so one that
    /// is active later was shown by the tutorial.
    /// </summary>
    private const string c_overlay = """
        {"name": "TestScreenTutorial", "transform": {"anchorMin": [0, 0], "anchorMax": [1, 1]},
         "components": [
            {"type": "Engine.UI.Canvas"}, {"type": "Engine.UI.PointerReceiver"},
            {"type": "Framework.Engine.Tests.Tutorials.TestScreenTutorial", "intro": {"ref": "Intro"}, "next": {"ref": "Next"}}],
         "children": [
            {"name": "Scrim", "transform": {"anchorMin": [0, 0], "anchorMax": [1, 1]}, "components": [{"type": "Engine.UI.Image"}]},
            {"name": "Intro", "active": false}, {"name": "Next", "active": false}]}
        """;

    /// <summary>
    /// The centres of the two buttons lie 400 apart while their half heights add up to 150 + 50 =
    /// 200, so neither covers the other. Neither has a Canvas or PointerReceiver of its own; one
    /// found on them later came from a highlight.
    /// </summary>
    private const string c_game = """
        {"name": "Game", "transform": {"anchorMin": [0, 0], "anchorMax": [1, 1]},
         "components": [{"type": "Engine.UI.Canvas"}, {"type": "Engine.UI.PointerReceiver"}],
         "children": [
            {"name": "Spin", "transform": {"sizeDelta": [300, 300]}, "components": [{"type": "Engine.UI.Image"}, {"type": "Engine.UI.Button"}]},
            {"name": "Store", "transform": {"sizeDelta": [100, 100], "anchoredPosition": [0, 400]},
             "components": [{"type": "Engine.UI.Image"}, {"type": "Engine.UI.Button"}]}]}
        """;

    /// <summary>
    /// Packs the overlay template into a zip file and gives a screen manager that loads from it.
    /// The new Guid in the name keeps tests from sharing a bundle. Writer and archive are closed at
    /// the end of the using block, before the bundle is opened, since the zip is complete only
    /// then.
    /// </summary>
    private static ScreenManager NewScreenManager()
    {
        string path = Path.Combine(Path.GetTempPath(), "tutorial-screens-" + Guid.NewGuid().ToString("N") + ".bundle");
        using (ZipArchive zip = ZipFile.Open(path, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(zip.CreateEntry((c_folder + "TestScreenTutorial.prefab").ToLowerInvariant()).Open()))
        {
            writer.Write(c_overlay);
        }

        return new ScreenManager(c_folder, new AssetBundleManager(path));
    }

    private static SceneObject NewGame() => SceneObject.Instantiate(new TemplateReader().ReadPrefab("game.prefab", c_game));

    private static SceneObject Child(SceneObject root, string name) => root.Transform.Find(name)!.SceneObject;

    private static bool Clickable(HeadlessHost host, string name) => host.Scene.Pointer.FindClickable(name) is not null;

    [Fact]
    public void DirectionsRaiseTheControlsShowThePanelAndMoveOnWhenTheirTimeIsUp()
    {
        var host = new HeadlessHost();
        using ScreenManager screens = NewScreenManager();
        SceneObject game = NewGame();
        SceneObject spin = Child(game, "Spin");
        SceneObject store = Child(game, "Store");
        var tutorial = new ScriptedTutorial(screens, spin, store.GetComponent<Button>()!);
        var manager = new TutorialManager(new TutorialUserData());
        // Called before the tutorial begins, so that the overlay exists when step 0 shows its
        // directions and can be read by the test.
        tutorial.InitScreen();
        TestScreenTutorial overlay = (TestScreenTutorial)tutorial.screen!;

        manager.BeginTutorial(tutorial);
        host.Step();

        Canvas raised = spin.GetComponent<Canvas>()!;
        Assert.True(raised.OverrideSorting);
        // One above the overlay's order, so the control is drawn over the scrim that covers the
        // rest.
        Assert.Equal(overlay.canvas.SortingOrder + 1, raised.SortingOrder);
        Assert.True(Child(overlay.SceneObject, "Intro").ActiveSelf);
        Assert.Equal(new[] { 0 }, tutorial.Steps);

        // The 3 s of step 0 and a margin of 0.05 s, well short of the further 1 s that step 1
        // takes. Spin loses the canvas its highlight gave it, and Store gets one.
        host.RunFor(3.05f);
        Assert.Null(spin.GetComponent<Canvas>());
        Assert.NotNull(store.GetComponent<Canvas>());
        Assert.Equal((false, true), (Child(overlay.SceneObject, "Intro").ActiveSelf, Child(overlay.SceneObject, "Next").ActiveSelf));
        Assert.Equal(new[] { 0, 1 }, tutorial.Steps);

        // Ends the 1 s of step 1. Step 2 then completes the tutorial, which takes down the last
        // highlight, destroys the overlay and records the class as done.
        host.RunFor(1.05f);
        Assert.Equal(new[] { 0, 1, 2 }, tutorial.Steps);
        Assert.Null(store.GetComponent<Canvas>());
        Assert.True(overlay.SceneObject.IsDestroyed);
        Assert.True(manager.IsTutorialComplete<ScriptedTutorial>());
        Assert.Equal(0, screens.autoSortedScreensCount);
    }

    [Fact]
    public void WithoutAScreenDirectionsLeaveTheirHighlightsAndTheStepHolds()
    {
        var host = new HeadlessHost();
        SceneObject game = NewGame();
        SceneObject spin = Child(game, "Spin");
        var tutorial = new ScriptedTutorial(null, spin, Child(game, "Store").GetComponent<Button>()!);

        tutorial.Begin();
        // More than three times the length of step 0, so staying at step 0 shows that no time
        // limit runs without a screen.
        host.RunFor(10f);

        Assert.Equal(new[] { 0 }, tutorial.Steps);
        Assert.True(spin.GetComponent<Canvas>()!.OverrideSorting);
    }

    [Fact]
    public void OnlyAControlRaisedWithItsOwnReceiverStaysClickableAboveTheOverlay()
    {
        var host = new HeadlessHost();
        using ScreenManager screens = NewScreenManager();
        SceneObject game = NewGame();
        SceneObject spin = Child(game, "Spin");
        var tutorial = new ScriptedTutorial(screens, spin, Child(game, "Store").GetComponent<Button>()!);
        tutorial.InitScreen();
        host.Step();
        // The overlay's scrim covers the button, and nothing has raised it yet.
        Assert.False(Clickable(host, "Spin"));

        tutorial.AddHighlight(spin);
        host.Step();
        // Raising a control changes what is drawn on top; without a receiver of its own it still
        // gets no clicks.
        Assert.False(Clickable(host, "Spin"));

        // The control is already highlighted, so this second call has to add the receiver to an
        // existing highlight.
        tutorial.AddHighlight(spin, addGraphicRaycaster: true);
        host.Step();
        Assert.True(Clickable(host, "Spin"));
        Assert.False(Clickable(host, "Store"));

        // One removal undoes both calls above: the added canvas and receiver are both gone
        // afterwards.
        tutorial.RemoveHighlight(spin);
        host.Step();
        Assert.False(Clickable(host, "Spin"));
        Assert.Null(spin.GetComponent<Canvas>());
        Assert.Null(spin.GetComponent<PointerReceiver>());
    }

    [Fact]
    public void APanelShownTwiceStaysShownAndAnUnknownIdChangesNothing()
    {
        // The host is not used again by name; it is built for what its construction sets up for
        // the screens.
        _ = new HeadlessHost();
        using ScreenManager screens = NewScreenManager();
        TestScreenTutorial overlay = screens.PushScreen<TestScreenTutorial>();
        SceneObject intro = Child(overlay.SceneObject, "Intro");
        SceneObject next = Child(overlay.SceneObject, "Next");

        overlay.ShowTutorialContainer("intro");
        // The repeated call must not hide the panel, as it would if the previously shown one were
        // switched off last.
        overlay.ShowTutorialContainer("intro");
        Assert.Equal((true, false), (intro.ActiveSelf, next.ActiveSelf));

        overlay.ShowTutorialContainer("missing");
        Assert.Same(intro, overlay.lastShownTutorialContainer);

        overlay.ShowTutorialContainer("next");
        Assert.Equal((false, true), (intro.ActiveSelf, next.ActiveSelf));
    }
}
