/*
 * Drives a real DesktopHost window frame by frame and checks what reaches the screen, the
 * screenshots and the scene. Small renderers draw known colours, which LoadedImage reads back from
 * the saved pictures. Watcher components record keys, pointer events, pauses and quits, while
 * XKeyboard sends input through the X server. Such input arrives some frames later, so the tests
 * keep running frames until a watcher or the window reports it, up to a fixed limit.
 */
using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because raylib has a
/// single window per process.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    private static readonly Engine.Color s_clear = new(0.2f, 0.4f, 0.6f, 1f);

    [WindowFact]
    public void CanvasScreenshotShowsTheClearColourAtFullCanvasSize()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new ClearCanvasRenderer(s_clear));
        host.RunFrame();
        host.RunFrame();
        // The two folders do not exist yet, so the screenshot has to create them.
        string path = Path.Combine(folder.Path, "shots", "deep", "clear.png");

        host.Screenshot(path);

        using var image = new LoadedImage(path);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        Raylib_cs.Color expected = RaylibColors.From(s_clear);
        // The four corners and the centre; the last column is 1080 - 1 and the last row 1920 - 1.
        foreach ((int x, int y) in new[] { (0, 0), (1079, 0), (540, 960), (0, 1919), (1079, 1919) })
        {
            Assert.Equal(expected, image.Pixel(x, y));
        }
    }

    [WindowFact]
    public void ClipInCanvasUnitsCutsTheSameRegionInTheScreenshot()
    {
        using var folder = new TempFolder();

        // The lower-left quarter of the canvas (y up) must show at the bottom-left of the picture.
        using DesktopHost host = Scenes.Open(folder, new ClippedFillRenderer(new Rect(0f, 0f, 540f, 960f)));
        host.RunFrame();
        string path = Path.Combine(folder.Path, "clip.png");

        host.Screenshot(path);

        using var image = new LoadedImage(path);
        Raylib_cs.Color background = RaylibColors.From(s_clear);
        // Picture rows count from the top, so canvas heights 0 to 960 become rows 960 to 1919. The
        // samples at 539 and 540, and at 960 and 959, lie on either side of the clip's edges.
        Assert.Equal(ClippedFillRenderer.Fill, image.Pixel(10, 1909));
        Assert.Equal(ClippedFillRenderer.Fill, image.Pixel(539, 960));
        Assert.Equal(background, image.Pixel(540, 1909));
        Assert.Equal(background, image.Pixel(10, 959));
        Assert.Equal(background, image.Pixel(1070, 10));
    }

    [WindowFact]
    public void ScreenshotReadInBandsEqualsOneReadInOnePiece()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new ClippedFillRenderer(new Rect(100f, 30f, 333f, 1234f)));
        host.RunFrame();
        string banded = Path.Combine(folder.Path, "banded.png");
        string whole = Path.Combine(folder.Path, "whole.png");

        // No frame runs between the two screenshots, so both read the same canvas.
        host.Screenshot(banded);
        host.ScreenshotAtOnce(whole);

        using var first = new LoadedImage(banded);
        using var second = new LoadedImage(whole);
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        Assert.True(first.Pixels().SequenceEqual(second.Pixels()), "the two screenshots differ");
        // The clip starts at x 100 and y 30. Canvas row 30 is picture row 1919 - 30 = 1889, the
        // same as 1920 - 31, and column 99 is the last one outside.
        Assert.Equal(ClippedFillRenderer.Fill, first.Pixel(100, 1920 - 31));
        Assert.Equal(RaylibColors.From(s_clear), first.Pixel(99, 1920 - 31));
    }

    [XInputFact]
    public void EscapeFromTheKeyboardReachesTheGameAndKeepsTheWindowOpen()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new ClearCanvasRenderer(s_clear));
        KeyWatcher watcher = new SceneObject("watcher", host.Scene).AddComponent<KeyWatcher>();
        using var keyboard = new XKeyboard();
        Vector2 position = Raylib.GetWindowPosition();
        // With the pointer over the window, the key reaches it where the focus follows the
        // pointer.
        keyboard.MovePointer((int)position.X + (Raylib.GetScreenWidth() / 2), (int)position.Y + (Raylib.GetScreenHeight() / 2));
        host.RunFrame();

        keyboard.Key(XKeyboard.EscapeKeysym, down: true);
        // Stops at the first frame that sees the key, or gives up after 120 and lets the count
        // below fail.
        for (int frame = 0; frame < 120 && watcher.EscapeDowns == 0; frame++)
        {
            Assert.True(host.RunFrame());
        }

        keyboard.Key(XKeyboard.EscapeKeysym, down: false);
        // Ten more frames give a repeated key press or a late request to quit time to show.
        for (int frame = 0; frame < 10; frame++)
        {
            Assert.True(host.RunFrame());
        }

        Assert.Equal(1, watcher.EscapeDowns);
        Assert.False(host.IsQuitRequested);
        Assert.True(Raylib.IsWindowReady());
    }

    [XInputFact]
    public void ClickInTheWindowArrivesAtTheLetterboxedCanvasPosition()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new ClearCanvasRenderer(s_clear));
        Raylib.SetWindowSize(800, 600);
        host.RunFrame();
        PointerWatcher watcher = new SceneObject("pointer", host.Scene).AddComponent<PointerWatcher>();
        using var keyboard = new XKeyboard();
        Vector2 window = Raylib.GetWindowPosition();

        // Canvas (270, 480) is a quarter in from the left and the bottom; the window shows it at scale 600/1920.
        Vector2 target = Letterbox.Fit(800, 600).CanvasToWindow(new Vector2(270f, 480f));
        keyboard.MovePointer((int)(window.X + target.X), (int)(window.Y + target.Y));
        // Lets the window take in the new pointer position before the button goes down.
        host.RunFrame();
        keyboard.Button(down: true);
        RunUntil(host, () => watcher.Down is not null);
        keyboard.Button(down: false);
        RunUntil(host, () => watcher.Up is not null);

        // At scale 600 / 1920 = 0.3125 one window pixel covers 3.2 canvas units. Cutting the
        // target to whole pixels loses less than one pixel, so a tolerance of 4 is enough.
        Assert.Equal(270f, watcher.Down!.Value.X, 4f);
        Assert.Equal(480f, watcher.Down.Value.Y, 4f);
        // The pointer did not move in between, so press and release must match exactly.
        Assert.Equal(watcher.Down, watcher.Up);
    }

    [XInputFact]
    public void LosingAndRegainingTheFocusPausesAndResumesOnce()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new ClearCanvasRenderer(s_clear));
        KeyWatcher watcher = new SceneObject("watcher", host.Scene).AddComponent<KeyWatcher>();
        using var keyboard = new XKeyboard();
        Vector2 position = Raylib.GetWindowPosition();
        keyboard.MovePointer((int)position.X + 20, (int)position.Y + 20);
        // The server is asked which window lies under the pointer, so the pointer has to be moved
        // there first.
        IntPtr handle = keyboard.WindowUnderPointer();
        Assert.NotEqual(IntPtr.Zero, handle);

        try
        {
            keyboard.Focus(handle);
            RunUntil(host, () => Raylib.IsWindowFocused());
            // Focus changes while the window was opening may already have been recorded; only
            // entries after this count are compared.
            int pausesBefore = watcher.Pauses.Count;

            keyboard.Focus(IntPtr.Zero);
            RunUntil(host, () => !Raylib.IsWindowFocused());
            // Extra frames, so that a pause reported twice would be caught.
            RunFrames(host, 5);
            keyboard.Focus(handle);
            RunUntil(host, () => Raylib.IsWindowFocused());
            RunFrames(host, 5);

            Assert.Equal(new[] { true, false }, watcher.Pauses.GetRange(pausesBefore, watcher.Pauses.Count - pausesBefore));
        }
        finally
        {
            // The focus belongs to the X server and outlives this window, so it is reset even when
            // an assertion fails.
            keyboard.FocusFollowsPointer();
        }
    }

    [WindowFact]
    public void TerminationSignalQuitsThroughTheLoop()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new ClearCanvasRenderer(s_clear));
        KeyWatcher watcher = new SceneObject("watcher", host.Scene).AddComponent<KeyWatcher>();
        host.RunFrame();

        // Signal 15 is SIGTERM, sent to the test process itself. Without a handler its default
        // action would end the test run. A result of 0 means it was sent.
        Assert.Equal(0, kill(Environment.ProcessId, 15));
        bool running = true;
        for (int frame = 0; frame < 300 && running; frame++)
        {
            running = host.RunFrame();
        }

        Assert.False(running);
        Assert.Equal(1, watcher.Quits);
    }

    [WindowFact]
    public void GameAskingToQuitEndsTheLoopAfterTellingTheSceneAndKeepsTheSettings()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new ClearCanvasRenderer(s_clear));
        KeyWatcher watcher = new SceneObject("watcher", host.Scene).AddComponent<KeyWatcher>();
        Assert.True(host.RunFrame());
        host.Platform.Settings.SetString("music", "off");

        host.Platform.Quit();

        // The next frame already reports the end, and the scene has been told by then; Close below
        // must not tell it a second time.
        Assert.False(host.RunFrame());
        Assert.True(host.IsQuitRequested);
        Assert.False(host.IsOpen);
        Assert.Equal(1, watcher.Quits);
        host.Close();
        Assert.Equal(1, watcher.Quits);
        // A new store reads the file from disk, which proves that the setting was saved and not
        // just held in memory.
        Assert.Equal("off", new FileSettingsStore(Path.Combine(host.Platform.Folders.PersistentDataPath, "settings.json")).GetString("music"));
    }

    [WindowFact]
    public void TranslucentDrawingKeepsItsBrightnessInTheWindow()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new TranslucentRenderer());
        string canvasPath = Path.Combine(folder.Path, "canvas.png");
        string windowPath = Path.Combine(folder.Path, "window.png");
        Raylib.SetWindowSize(900, 600);
        // Gives the new window size a few frames to take effect.
        for (int frame = 0; frame < 5; frame++)
        {
            host.RunFrame();
        }

        // This only asks for the capture; the picture is taken during the frame that follows.
        host.CaptureWindowOnNextFrame(windowPath);
        host.RunFrame();
        host.Screenshot(canvasPath);

        using var canvas = new LoadedImage(canvasPath);
        using var window = new LoadedImage(windowPath);
        Raylib_cs.Color drawn = canvas.Pixel(540, 960);
        Raylib_cs.Color shown = window.Pixel(window.Width / 2, window.Height / 2);
        // White at alpha 128 over black gives about 128. The canvas alpha becomes about 191, so
        // blending the canvas into the window once more would darken it to 128 * 191 / 255, about
        // 96, far outside the 3 steps allowed below.
        Assert.InRange(drawn.R, 120, 140);
        Assert.InRange(shown.R, drawn.R - 3, drawn.R + 3);
        Assert.InRange(shown.G, drawn.G - 3, drawn.G + 3);
        Assert.Equal((900, 600), (window.Width, window.Height));
        // The canvas is about 338 pixels wide in a window of 900 by 600, so this point lies in the
        // black bar beside it. Alpha is set to 255 to compare the colour alone.
        Assert.Equal(new Raylib_cs.Color(0, 0, 0, 255), window.Pixel(10, 300) with { A = 255 });
    }

    [WindowFact]
    public void OpeningWithoutADisplaySaysHowToGetOne()
    {
        using var folder = new TempFolder();
        string display = Environment.GetEnvironmentVariable("DISPLAY")!;
        XDisplay.SetDisplay(":398");
        try
        {
            using var host = new DesktopHost(new HostOptions { Platform = new PlatformOptions { DataDirectory = folder.Path } });

            var error = Assert.Throws<InvalidOperationException>(host.Open);

            Assert.Contains("no display", error.Message, StringComparison.Ordinal);
            Assert.Contains("xvfb-run", error.Message, StringComparison.Ordinal);
            Assert.False(host.IsOpen);
        }
        finally
        {
            // The display setting is shared by the whole process, so later window tests need it
            // back.
            XDisplay.SetDisplay(display);
        }
    }

    /// <summary>
    /// Tests the condition before each frame, so it runs none if the condition already holds. A
    /// frame that ends the loop fails at once, and the last check tells success from running out of
    /// frames.
    /// </summary>
    private static void RunUntil(DesktopHost host, Func<bool> condition)
    {
        for (int frame = 0; frame < 200 && !condition(); frame++)
        {
            Assert.True(host.RunFrame());
        }

        Assert.True(condition(), "the window did not see the event within 200 frames");
    }

    private static void RunFrames(DesktopHost host, int count)
    {
        for (int frame = 0; frame < count; frame++)
        {
            Assert.True(host.RunFrame());
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);

    private sealed class PointerWatcher : Component
    {
        public Vector2? Down { get; private set; }

        public Vector2? Up { get; private set; }

        /// <summary>
        /// Keeps the latest position of each kind. Both stay null until an event arrives, which is
        /// what the click test waits on.
        /// </summary>
        protected override void OnUpdate(float deltaTime)
        {
            foreach (PointerEvent pointerEvent in Scene.Input.PointerEvents)
            {
                if (pointerEvent.Kind == PointerEventKind.Down)
                {
                    Down = pointerEvent.Position;
                }
                else if (pointerEvent.Kind == PointerEventKind.Up)
                {
                    Up = pointerEvent.Position;
                }
            }
        }
    }

    private sealed class KeyWatcher : Component
    {
        public System.Collections.Generic.List<bool> Pauses { get; } = new();

        public int EscapeDowns { get; private set; }

        public int Quits { get; private set; }

        protected override void OnUpdate(float deltaTime)
        {
            if (Scene.Input.GetKeyDown(Key.Escape))
            {
                EscapeDowns++;
            }
        }

        protected override void OnAppQuit() => Quits++;

        protected override void OnAppPause(bool isPaused) => Pauses.Add(isPaused);
    }

    private sealed class ClippedFillRenderer : ICanvasRenderer
    {
        public static readonly Raylib_cs.Color Fill = new(250, 30, 40, 255);
        private readonly Rect m_clip;

        public ClippedFillRenderer(Rect clip)
        {
            m_clip = clip;
        }

        /// <summary>
        /// The clear comes before the clip and so covers the whole canvas; the fill is as large as
        /// the canvas, but the clip cuts it down. End must follow Begin, or the clip would stay on
        /// for later drawing.
        /// </summary>
        public void Draw(Scene scene)
        {
            Raylib.ClearBackground(RaylibColors.From(s_clear));
            Assert.True(CanvasClip.Begin(m_clip));
            Raylib.DrawRectangle(0, 0, 1080, 1920, Fill);
            CanvasClip.End();
        }
    }

    // Half-transparent white over an opaque mid grey-blue: the canvas holds the blend, with alpha below one.
    private sealed class TranslucentRenderer : ICanvasRenderer
    {
        public void Draw(Scene scene)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Raylib.DrawRectangle(0, 0, 1080, 1920, new Raylib_cs.Color(255, 255, 255, 128));
        }
    }

    private sealed class LoadedImage : IDisposable
    {
        private readonly Raylib_cs.Image m_image;

        public LoadedImage(string path)
        {
            // For a missing file LoadImage returns an empty image instead of throwing, so the file
            // is checked first.
            Assert.True(File.Exists(path), $"{path} was not written");
            m_image = Raylib.LoadImage(path);
        }

        public int Width => m_image.Width;

        public int Height => m_image.Height;

        public Raylib_cs.Color Pixel(int x, int y) => Raylib.GetImageColor(m_image, x, y);

        /// <summary>
        /// The span looks straight into the image's native memory, so it must not be used after
        /// Dispose. At four bytes a pixel, 1080 by 1920 gives 8,294,400 bytes.
        /// </summary>
        public unsafe ReadOnlySpan<byte> Pixels() => new(m_image.Data, Raylib.GetPixelDataSize(m_image.Width, m_image.Height, m_image.Format));

        public void Dispose() => Raylib.UnloadImage(m_image);
    }
}
