/*
 * Drives the gallery on a headless host through simulated clicks, drags, keys and sensor readings,
 * then checks the JSON state that the open page reports. Each test gets its host from MakeHost,
 * which starts the gallery and routes logged errors into m_problems. PageState and ScriptState
 * read the result after the actions under test. Every test quits its host in a finally block and
 * only then asserts that m_problems is empty, so errors logged while closing also count. The
 * constructor must have laid out the app data folder before MakeHost points the host at it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Gallery;
using Gallery.Pages;
using Xunit;

namespace App.Tests;

/// <summary>The framework gallery on the headless host: every registered page opens, runs and closes cleanly, and the tour's expectations hold.</summary>
public sealed class GalleryTests : IClassFixture<SamplePacks>, IDisposable
{
    /// <summary>
    /// xUnit builds this fixture once for the class and hands it to each test, so its folder of
    /// packs is shared between tests and is not deleted in Dispose.
    /// </summary>
    private readonly SamplePacks m_packs;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives every test its own
    /// folder and no save carries over from one to the next.
    /// </summary>
    private readonly string m_appData = Path.Combine(Path.GetTempPath(), "gallery-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the log handler in MakeHost. The host is told not to rethrow exceptions, so a test
    /// that skipped the final check of this list would pass despite logged errors.
    /// </summary>
    private readonly List<string> m_problems = new();

    public GalleryTests(SamplePacks packs)
    {
        m_packs = packs;
        string config = Path.Combine(m_appData, Gallery.Pages.LocalizationPage.ConfigPath);
        // ConfigPath may contain folders of its own, and File.Copy does not create missing ones,
        // so the target's parent is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.Copy(Path.Combine(RepositoryRoot, "data", Gallery.Pages.LocalizationPage.ConfigPath), config);
    }

    /// <summary>
    /// The parent of the data directory that the pack builder finds; the localization config and
    /// the tour script are both located from it.
    /// </summary>
    public static string RepositoryRoot { get; } = Path.GetDirectoryName(PackBuilder.PackBuild.FindDataDirectory())!;

    public void Dispose()
    {
        if (Directory.Exists(m_appData))
        {
            Directory.Delete(m_appData, recursive: true);
        }
    }

    /// <remarks>Each page is visited twice: a second visit must find it as new as the first.</remarks>
    [Fact]
    public void EveryPageOpensRunsAndClosesWithoutAnError()
    {
        HeadlessHost host = MakeHost(out GalleryBrowser browser);
        try
        {
            Assert.Equal(GalleryPages.All.Count, browser.Pages.Count);
            // Pages are opened below by clicking their name, so a name used twice would make the
            // click ambiguous.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (GalleryPage page in browser.Pages)
            {
                Assert.True(names.Add(page.Name), $"two pages are named '{page.Name}'");
            }

            for (int visit = 0; visit < 2; visit++)
            {
                for (int i = 0; i < browser.Pages.Count; i++)
                {
                    GalleryPage page = browser.Pages[i];
                    // Integer division gives the index page that holds tile i: with 12 tiles to a
                    // page, tile 11 would be on index page 0 and tile 12 on page 1. The second
                    // visit starts where the first left the index, so the turn back to page 0
                    // relies on the arrow wrapping round.
                    TurnIndexTo(host, browser, i / GalleryBrowser.TilesPerIndexPage);
                    host.Click(page.Name);
                    host.RunFor(0.5f);
                    // The null-conditional makes a page that failed to open show up as a type
                    // mismatch here, not as a null reference exception.
                    Assert.Equal(page.GetType(), browser.OpenPage?.GetType());
                    Assert.Equal(page.Name, ScriptState(host)["gallery"]!["page"]!.GetValue<string>());
                    host.PressKey(Key.Escape);
                    host.Step();
                    Assert.Null(browser.OpenPage);
                }
            }

            // The page's own objects go with it: after every visit only the browser's canvas is left at the root.
            Assert.Single(host.Scene.Roots);
        }
        finally
        {
            host.Quit();
        }

        // Stands after the finally block so that errors logged during Quit are included, and so
        // that it cannot hide an assertion that failed earlier.
        Assert.Empty(m_problems);
    }

    [Fact]
    public void TheGalleryTourExpectationsHoldHeadless()
    {
        HeadlessHost host = MakeHost(out _);
        var output = new StringWriter();
        try
        {
            // Pictures need the window; every other line runs as written.
            var script = new StringBuilder();
            foreach (string line in File.ReadAllLines(Path.Combine(RepositoryRoot, TourScript)))
            {
                // Picture lines are turned into comments instead of being dropped, which keeps
                // every later line at its own number in the script.
                script.AppendLine(line.TrimStart().StartsWith("screenshot ", StringComparison.Ordinal) ? "# " + line : line);
            }

            new ScriptRunner(host, output).Run(script.ToString(), TourScript);
        }
        catch (ScriptException exception)
        {
            // The collected output goes into the failure message, because the exception alone does
            // not show which states the script had printed before it stopped.
            Assert.Fail(exception.Message + "\nStates seen:\n" + output);
        }
        finally
        {
            host.Quit();
        }

        Assert.Empty(m_problems);
    }

    [Fact]
    public void WallsDrawnWithTheMouseMakeTheWalkerTakeAnotherWayToItsFlag()
    {
        HeadlessHost host = MakeHost(out GalleryBrowser browser);
        try
        {
            host.Click("PathFinding");
            var page = (PathFindingPage)browser.OpenPage!;
            // The untouched route must avoid the last row; otherwise finding the path there later
            // would not prove that the wall caused a detour.
            Assert.DoesNotContain(page.Path, cell => cell.Y == PathFindingPage.Rows - 1);

            // A wall down the board but for its last row: the way goes round through the gap, off the wall.
            host.Drag(page.CellCentre(10, 0), page.CellCentre(10, PathFindingPage.Rows - 2), frames: 12);
            JsonObject walled = PageState(host);
            // The drag covers rows 0 to Rows - 2 of column 10, which is Rows - 1 cells, and leaves
            // one free cell in the last row.
            Assert.Equal(PathFindingPage.Rows - 1, walled["walls"]!.GetValue<int>());
            Assert.Contains(new Vector2(10, PathFindingPage.Rows - 1), page.Path);
            Assert.DoesNotContain(page.Path, cell => cell.X == 10 && cell.Y < PathFindingPage.Rows - 1);
            // Only a lower bound, since the wall grows over several frames and the path may be
            // planned anew more than once on the way.
            Assert.True(walled["replans"]!.GetValue<int>() >= 1);

            // Closing the gap leaves no way; a press on a wall and a drag along it erases.
            host.Drag(page.CellCentre(10, PathFindingPage.Rows - 1), page.CellCentre(10, PathFindingPage.Rows - 1), frames: 1);
            Assert.False(PageState(host)["pathFound"]!.GetValue<bool>());
            // Starts on a wall cell, so the whole stroke erases; it runs over all the rows,
            // including the gap just closed, and must leave no wall.
            host.Drag(page.CellCentre(10, 0), page.CellCentre(10, PathFindingPage.Rows - 1), frames: 12);
            Assert.Equal(0, PageState(host)["walls"]!.GetValue<int>());

            // The way is open again, and ten simulated seconds give the walker time to reach its
            // flag at least once.
            host.RunFor(10f);
            Assert.True(PageState(host)["arrivals"]!.GetValue<int>() >= 1);
        }
        finally
        {
            host.Quit();
        }

        Assert.Empty(m_problems);
    }

    [Fact]
    public void ThePadRecognisesTapsSwipesHoldsAndAShiftedSecondFinger()
    {
        HeadlessHost host = MakeHost(out _);
        try
        {
            host.Click("Gestures");
            Vector2 centre = Engine.Pointer.PointerDispatcher.Centre(host.Scene.Find("Gallery/Page.Gestures/Pad")!.Transform);

            // The pointer moves about 7 units (6 across, 4 down), which must still count as a tap
            // and not as a swipe.
            host.Drag(centre, centre + new Vector2(6f, -4f), frames: 2);
            Assert.Equal("Tap", PageState(host)["last"]!.GetValue<string>());
            // Y grows upwards here, so an offset of -300 is a swipe down.
            host.Drag(centre, centre + new Vector2(0f, -300f), frames: 6);
            Assert.Equal("Swipe down", PageState(host)["last"]!.GetValue<string>());

            host.PointerDown(centre);
            // The extra 0.2 seconds carry the press past the hold threshold, so the hold is
            // already under way when the state is read.
            host.RunFor(GesturesPage.HoldTime + 0.2f);
            Assert.Equal("Continued", PageState(host)["hold"]!.GetValue<string>());
            host.PointerUp(centre);
            JsonObject held = PageState(host);
            Assert.Equal("Hold ended", held["last"]!.GetValue<string>());
            Assert.Equal(1, held["holds"]!.GetValue<int>());

            // With Shift held, one pointer stands for two fingers, 0 and 1. Letting go of Shift
            // clears both while the pointer is still down, and the later release must not add a
            // tap.
            host.HoldKey(Key.LeftShift);
            host.PointerDown(centre + new Vector2(-200f, 0f));
            Assert.Equal("[0,1]", PageState(host)["fingers"]!.ToJsonString());
            host.ReleaseKey(Key.LeftShift);
            Assert.Equal("[]", PageState(host)["fingers"]!.ToJsonString());
            host.PointerUp(centre);

            // A press that came down off the pad (on the header) makes no gesture.
            host.Drag(new Vector2(Scene.ReferenceWidth / 2f, Scene.ReferenceHeight - 120f), new Vector2(Scene.ReferenceWidth / 2f, Scene.ReferenceHeight - 120f), frames: 1);
            // The one tap is the first short drag; the swipe, the hold, the two-finger press and
            // the press on the header have added none.
            Assert.Equal(1, PageState(host)["taps"]!.GetValue<int>());

            // The touch screen's reader: two real fingers, each a tap of its own.
            host.Click("TouchReader");
            host.PointerDown(centre, pointerId: 0);
            host.PointerDown(centre + new Vector2(200f, 0f), pointerId: 1);
            Assert.Equal("[0,1]", PageState(host)["fingers"]!.ToJsonString());
            host.PointerUp(centre, pointerId: 0);
            host.PointerUp(centre + new Vector2(200f, 0f), pointerId: 1);
            // The earlier tap plus one for each of the two fingers: 1 + 2 = 3.
            Assert.Equal(3, PageState(host)["taps"]!.GetValue<int>());
        }
        finally
        {
            host.Quit();
        }

        Assert.Empty(m_problems);
    }

    [Fact]
    public void TheSticksButtonsAndTiltReadAsTheyAreMoved()
    {
        HeadlessHost host = MakeHost(out GalleryBrowser browser);
        try
        {
            host.Click("Gamepad");
            Transform stick = host.Scene.Find("Gallery/Page.Gamepad/GamepadArea/Gamepad/StickLeft")!.Transform;
            Vector2 centre = Engine.Pointer.PointerDispatcher.Centre(stick);

            // Dragged far past the base's right edge at 30 degrees: the stick keeps the direction and stops at length 1.
            host.PointerDown(centre);
            // The offset is about (866, 500), far longer than the stick can travel. Cut to length
            // 1 it becomes (0.866, 0.5), which the tolerance of 0.01 matches to the 0.87 and 0.5
            // below.
            host.PointerMove(centre + (new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f)) * 1000f));
            JsonArray left = PageState(host)["left"]!.AsArray();
            Assert.Equal(0.87f, left[0]!.GetValue<float>(), 0.01f);
            Assert.Equal(0.5f, left[1]!.GetValue<float>(), 0.01f);
            host.PointerUp(centre);
            // Letting go must bring the stick back to rest, not leave it at its last direction.
            Assert.Equal("[0,0]", PageState(host)["left"]!.ToJsonString());

            host.Click("ButtonB");
            host.Step();
            Assert.Equal(1, PageState(host)["presses"]!["B"]!.GetValue<int>());

            // Rolled to the right: the tilt is recognised, the ball runs right, and the arrow keys leave the page open.
            host.Scene.Input.Acceleration = new Vector3(0.5f, -0.87f, 0f);
            host.RunFor(0.5f);
            JsonObject tilted = PageState(host);
            Assert.Equal("right", tilted["lastTilt"]!.GetValue<string>());
            Assert.True(tilted["ball"]![0]!.GetValue<float>() > 100f);
            host.PressKey(Key.Right);
            Assert.IsType<GamepadPage>(browser.OpenPage);
        }
        finally
        {
            host.Quit();
        }

        Assert.Empty(m_problems);
    }

    [Fact]
    public void TheLocationPageFollowsTheSimulatedServiceAndSaysWhenThereIsNone()
    {
        HeadlessHost host = MakeHost(out _);
        try
        {
            // Replaces the simulated service from MakeHost before the page is opened, so the page
            // meets a device without location from its start.
            host.Scene.Input.Location = NoLocationService.Instance;
            host.Click("Location");
            host.Step();
            Assert.Equal("failed", PageState(host)["start"]!.GetValue<string>());
            // Closes the failed page so that the next click opens it afresh with the new service.
            host.PressKey(Key.Escape);

            // StartPolls keeps the service from being ready at once, which lets the test see
            // "waiting" right after opening and "running" 0.3 seconds later.
            var service = new SimulatedLocationService { Reading = new LocationReading(51.4779, -0.0015, 10, 8), StartPolls = 5 };
            host.Scene.Input.Location = service;
            host.Click("Location");
            Assert.Equal("waiting", PageState(host)["start"]!.GetValue<string>());
            host.RunFor(0.3f);
            JsonObject there = PageState(host);
            Assert.Equal("running", there["start"]!.GetValue<string>());
            // The distance is measured from the first reading, so it is zero until the position
            // changes.
            Assert.Equal(0.0, there["kilometres"]!.GetValue<double>());

            service.Reading = new LocationReading(48.8584, 2.2945, 10, 8);
            host.Step();
            host.Step();
            JsonObject moved = PageState(host);
            // The first reading does not count as an update; only the move does.
            Assert.Equal(1, moved["updates"]!.GetValue<int>());
            // From 51.4779, -0.0015 to 48.8584, 2.2945 is about 291 km south and 164 km east,
            // which gives roughly 334 km in a straight line.
            Assert.Equal(334.0, moved["kilometres"]!.GetValue<double>(), 0.5);
        }
        finally
        {
            host.Quit();
        }

        Assert.Empty(m_problems);
    }

    /// <summary>Turns the index with its arrow until it shows <paramref name="indexPage"/>.</summary>
    private static void TurnIndexTo(HeadlessHost host, GalleryBrowser browser, int indexPage)
    {
        // The arrow is clicked at most IndexPageCount times, so an arrow that does nothing ends in
        // the failed assertion below and not in an endless loop.
        for (int turn = 0; browser.IndexPage != indexPage && turn < browser.IndexPageCount; turn++)
        {
            host.Click("IndexNext");
        }

        Assert.Equal(indexPage, browser.IndexPage);
    }

    /// <summary>
    /// Relative to RepositoryRoot; it is also the name under which the script runner gets the
    /// script.
    /// </summary>
    public const string TourScript = "data/scripts/gallery-tour.script";

    /// <summary>
    /// The state of the open page, collected at the moment of the call. Tests call it again after
    /// each action, since an object kept from before describes the earlier moment.
    /// </summary>
    private static JsonObject PageState(HeadlessHost host) => ScriptState(host)["page"]!.AsObject();

    private static System.Text.Json.Nodes.JsonObject ScriptState(HeadlessHost host) => new ScriptRunner(host, TextWriter.Null).CollectState();

    /// <summary>
    /// Starts the gallery on a new host and runs one step, so the browser is ready for clicks. The
    /// caller owns the host and must quit it.
    /// </summary>
    private HeadlessHost MakeHost(out GalleryBrowser browser)
    {
        var host = new HeadlessHost(new HostOptions
        {
            Seed = 1,
            RethrowExceptions = false,
            Platform = new PlatformOptions
            {
                StreamingAssetsDirectory = m_packs.Folder,
                AppDataDirectory = m_appData,
                DataDirectory = Path.Combine(m_appData, "save"),
                Language = DeviceLanguage.English,
            },
        });
        // Attached before the gallery starts, so errors during start-up are recorded too. Warnings
        // and plain messages do not fail a test.
        host.Log.MessageLogged += (message, stackTrace, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Exception or LogKind.Assert)
            {
                m_problems.Add($"{kind}: {message}\n{stackTrace}");
            }
        };
        // The tour's position: the Eiffel Tower, as the window's tour sets it.
        host.Scene.Input.Location = new SimulatedLocationService { Reading = new LocationReading(48.8584, 2.2945, double.NaN, 0) };
        browser = GalleryBoot.Start(host.Scene);
        host.Step();
        return host;
    }
}
