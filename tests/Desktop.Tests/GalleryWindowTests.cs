using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine;
using Engine.Desktop;
using Gallery.Pages;
using Raylib_cs;
using Xunit;

namespace Desktop.Tests;

/// <summary>The gallery's tour in the window: every page is visited, poked and drawn, each picture different from the others.</summary>
[Collection(WindowCollection.Name)]
public class GalleryWindowTests
{
    private const string c_tourScript = "data/scripts/gallery-tour.script";

    [WindowFact]
    public void TheGalleryTourPassesInTheWindowAndShootsEveryPage()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "gallery");
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, recursive: true);
        }

        string scriptPath = Path.Combine(FirstSession.RepositoryRoot, c_tourScript);
        using var session = new FirstSession();
        // A set position, as --location gives: the tour needs no network and reads the same as headless.
        var windowOptions = new DesktopWindowOptions { Title = "Gallery", Audio = false };
        windowOptions.Location.FixedPosition = new Engine.LocationReading(48.8584, 2.2945, double.NaN, 0);
        using (var host = new DesktopHost(session.HostOptions(), windowOptions))
        {
            session.Watch(host.Log);
            host.Open();
            host.ScreenshotDirectory = shots;
            Gallery.GalleryBoot.Start(host.Scene);
            session.Run(host, File.ReadAllText(scriptPath), c_tourScript);
            host.Close();
        }

        Assert.Empty(session.Problems);
        var seen = new Dictionary<string, string>();
        var names = new List<string>();
        foreach (string line in File.ReadAllLines(scriptPath))
        {
            if (FirstSession.IsScreenshot(line))
            {
                names.Add(line.Trim()["screenshot ".Length..].Trim());
            }
        }

        // Each page of the index and one picture per page.
        int pages = Gallery.GalleryPages.All.Count;
        int indexPages = (pages + Gallery.GalleryBrowser.TilesPerIndexPage - 1) / Gallery.GalleryBrowser.TilesPerIndexPage;
        Assert.Equal(pages + indexPages, names.Count);
        foreach (string name in names)
        {
            string path = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(path), $"{path} was not written");
            string hash = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
            Assert.False(seen.TryGetValue(hash, out string? twin), $"'{name}' is the same picture as '{twin}'");
            seen.Add(hash, name);
        }
    }

    /// <remarks>Real pointer and key events from the X server, through the window's letterbox, on the pages that read them.</remarks>
    [XInputFact]
    public void WallsGesturesAndTheArrowKeysWorkFromTheMouseAndKeyboard()
    {
        const ulong shiftKeysym = 0xffe1;
        const ulong rightKeysym = 0xff53;
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "gallery-input");
        using var session = new FirstSession();
        using var host = new DesktopHost(session.HostOptions(), new DesktopWindowOptions { Title = "Gallery", Audio = false });
        session.Watch(host.Log);
        host.Open();
        host.ScreenshotDirectory = shots;
        Gallery.GalleryBrowser browser = Gallery.GalleryBoot.Start(host.Scene);

        // Wider than the canvas: the canvas sits between bars, and every position goes through the letterbox.
        Raylib.SetWindowSize(800, 600);
        host.RunFrame();
        host.RunFrame();
        using var x = new XKeyboard();
        Vector2 window = Raylib.GetWindowPosition();
        Letterbox letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        void MoveTo(Vector2 canvas)
        {
            Vector2 pixel = letterbox.CanvasToWindow(canvas);
            x.MovePointer((int)(window.X + pixel.X), (int)(window.Y + pixel.Y));
            Frames(host, 2);
        }

        JsonObject Page() => new ScriptRunner(host, TextWriter.Null).CollectState()["page"]!.AsObject();

        try
        {
            host.Click("PathFinding");
            var path = (PathFindingPage)browser.OpenPage!;
            MoveTo(path.CellCentre(10, 0));
            x.Button(down: true);
            Frames(host, 2);
            for (int row = 1; row < PathFindingPage.Rows - 1; row += 3)
            {
                MoveTo(path.CellCentre(10, row));
            }

            MoveTo(path.CellCentre(10, PathFindingPage.Rows - 2));
            x.Button(down: false);
            Settle(host, () => Page()["walls"]!.GetValue<int>() == PathFindingPage.Rows - 1);
            Assert.Equal(PathFindingPage.Rows - 1, Page()["walls"]!.GetValue<int>());
            Assert.Contains(new Vector2(10, PathFindingPage.Rows - 1), path.Path);
            host.Screenshot("gallery-pathfinding-drawn");

            host.Click("Next");
            Vector2 pad = PointerDispatcher.Centre(host.Scene.Find("Gallery/Page.Gestures/Pad")!.Transform);
            MoveTo(pad + new Vector2(-250f, 150f));
            x.Key(shiftKeysym, down: true);
            Frames(host, 2);
            x.Button(down: true);
            Frames(host, 2);
            MoveTo(pad + new Vector2(-150f, 0f));
            Settle(host, () => Page()["fingers"]!.AsArray().Count == 2);
            Assert.Equal("[0,1]", Page()["fingers"]!.ToJsonString());
            host.Screenshot("gallery-gestures-two-fingers");
            x.Key(shiftKeysym, down: false);
            Frames(host, 2);
            x.Button(down: false);
            Settle(host, () => Page()["fingers"]!.AsArray().Count == 0);
            Assert.Equal("[]", Page()["fingers"]!.ToJsonString());

            MoveTo(pad);
            x.Button(down: true);
            Frames(host, 2);
            for (int step = 1; step <= 4; step++)
            {
                MoveTo(pad + new Vector2(step * 80f, 0f));
            }

            x.Button(down: false);
            Settle(host, () => Page()["last"]!.GetValue<string>() != "none");
            Assert.Equal("Swipe right", Page()["last"]!.GetValue<string>());

            host.Click("Next");
            Vector2 stick = PointerDispatcher.Centre(host.Scene.Find("Gallery/Page.Gamepad/GamepadArea/Gamepad/StickLeft")!.Transform);
            MoveTo(stick);
            x.Button(down: true);
            Frames(host, 2);
            MoveTo(stick + new Vector2(300f, 0f));
            Settle(host, () => Page()["left"]![0]!.GetValue<float>() > 0.5f);
            Assert.Equal(1f, Page()["left"]![0]!.GetValue<float>(), 0.02f);
            host.Screenshot("gallery-gamepad-stick");
            x.Button(down: false);
            Frames(host, 2);

            // The arrow key held tilts the desktop's reading: the ball rolls right and the page stays open.
            x.Key(rightKeysym, down: true);
            Settle(host, () => Page()["lastTilt"]!.GetValue<string>() != "none");
            host.Wait(0.3f);
            x.Key(rightKeysym, down: false);
            Frames(host, 2);
            JsonObject tilted = Page();
            Assert.IsType<GamepadPage>(browser.OpenPage);
            Assert.Equal("right", tilted["lastTilt"]!.GetValue<string>());
            Assert.True(tilted["ball"]![0]!.GetValue<float>() > 50f);
            host.Screenshot("gallery-gamepad-tilted");
        }
        finally
        {
            x.Key(shiftKeysym, down: false);
            x.Key(rightKeysym, down: false);
            x.Button(down: false);
            host.Close();
        }

        Assert.Empty(session.Problems);
    }

    // The X server's events can arrive a few frames late on a busy machine: runs steps until the page shows them.
    private static void Settle(DesktopHost host, Func<bool> shown)
    {
        for (int step = 0; step < 120 && !shown(); step++)
        {
            Frames(host, 1);
        }
    }

    // Real-time frames until the game has taken `count` update steps: a frame quicker than a step runs none, and the
    // events it polled wait for the next step, where they would arrive together with the ones after them.
    private static void Frames(DesktopHost host, int count)
    {
        long target = host.Scene.Time.FrameCount + count;
        while (host.Scene.Time.FrameCount < target)
        {
            Assert.True(host.RunFrame());
        }
    }
}
