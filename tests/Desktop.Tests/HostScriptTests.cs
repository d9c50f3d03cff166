/*
 * Opens a real desktop window on a small scene and checks what reaches the scene and the screen.
 * The tests cover a pointer click at a computed window position, the host's script commands, and
 * drawing when a texture and a font hold unreadable bytes. In each test listeners or components
 * fill a counter or list while the host runs frames, and the assertions read it afterwards, so
 * enough frames must pass between an action and its check.
 */
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Image = Engine.UI.Image;
using Transform = Engine.Transform;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// xUnit runs classes of one collection one after another, so tests sharing this name never drive
/// their windows at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public class HostScriptTests
{
    /// <summary>
    /// The first size is wider than the canvas's shape and the second is taller, so the bars fall
    /// at the sides in one case and above and below in the other.
    /// </summary>
    [XInputTheory]
    [InlineData(900, 500)]
    [InlineData(420, 900)]
    public void ClickAtTheButtonsPlaceInTheWindowReachesItsListener(int width, int height)
    {
        // Disposal runs in reverse order of declaration, so the host is disposed before the folder
        // it was opened on.
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder);
        int clicks = 0;
        Transform canvas = Scenes.Canvas(host.Scene);
        Image image = Scenes.Image(canvas, "Spin", 700, 300, 240, 160, new Engine.Color(0.2f, 0.6f, 0.2f, 1f));
        Button button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.AddListener(() => clicks++);
        Raylib.SetWindowSize(width, height);
        // These frames let the resize take effect. The size is asserted afterwards because the
        // target below is computed from it.
        for (int frame = 0; frame < 5; frame++)
        {
            Assert.True(host.RunFrame());
        }

        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        using var pointer = new XKeyboard();
        Vector2 window = Raylib.GetWindowPosition();
        // (820, 380) is the button's centre: 700 + 240 / 2 and 300 + 160 / 2. At 900 by 500 the
        // scale is 500 / 1920 = 0.2604 and the left bar is 309.4 wide, so the target is about
        // (522.9, 401.0) in the window, with y counted down from the top. Adding the window's
        // position gives screen coordinates.
        Vector2 target = Letterbox.Fit(width, height).CanvasToWindow(new Vector2(820, 380));
        pointer.MovePointer((int)(window.X + target.X), (int)(window.Y + target.Y));
        host.RunFrame();
        // A frame runs between press and release, so the host can see the two as separate states.
        pointer.Button(down: true);
        host.RunFrame();
        pointer.Button(down: false);
        // The release may need several frames to show up as a click, so frames run until the first
        // click or until 100 have passed.
        for (int frame = 0; frame < 100 && clicks == 0; frame++)
        {
            host.RunFrame();
        }

        Assert.Equal(1, clicks);
    }

    [WindowFact]
    public void ScriptCommandsClickByNameWaitInGameTimeAndSaveNamedScreenshots()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder);
        var clicks = new List<string>();
        Transform canvas = Scenes.Canvas(host.Scene);
        // Both buttons have listeners, so the later check proves that the named one was clicked
        // and the other was not.
        foreach (string name in new[] { "Spin", "Bet" })
        {
            Image image = Scenes.Image(canvas, name, name == "Spin" ? 100 : 600, 300, 240, 160, Engine.Color.White);
            Button button = image.SceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            // Each pass of a foreach has its own variable, so each listener records its own
            // button's name.
            button.AddListener(() => clicks.Add(name));
        }

        KeyCounter keys = new SceneObject("keys", host.Scene).AddComponent<KeyCounter>();
        host.Wait(0f);

        host.Click("Canvas/Bet");
        host.PressKey(Key.Escape);
        // Holds the starting time here and the elapsed game time after the wait.
        double gameTime = host.Scene.Time.Time;
        var clock = Stopwatch.StartNew();
        host.Wait(0.3f);
        clock.Stop();
        gameTime = host.Scene.Time.Time - gameTime;
        host.Screenshot("after-bet");

        Assert.Equal(new[] { "Bet" }, clicks);
        Assert.Equal(1, keys.Downs);
        // The frames' game time covers the wait; on a machine that keeps up, so does the real time, give or take the
        // frame that was already under way.
        Assert.InRange(gameTime, 0.3, 0.5);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.2, 5.0);
        Assert.True(File.Exists(Path.Combine(folder.Path, "after-bet.png")));
        Assert.Contains("Canvas/Spin", host.ClickableButtons());
        // A name that matches no button must throw, and the message must list a button that could
        // have been clicked.
        var error = Assert.Throws<System.InvalidOperationException>(() => host.Click("Collect"));
        Assert.Contains("Canvas/Bet", error.Message, System.StringComparison.Ordinal);
    }

    [WindowFact]
    public void BrokenTextureAndFontAreLoggedOnceByNameAndTheRestStillDraws()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new CanvasRenderer(new Engine.Color(0f, 0f, 0f, 1f)));
        var warnings = new List<string>();
        // Subscribed before any frame is drawn, so a warning from the first attempt to load is
        // caught too.
        host.Log.MessageLogged += (message, _, kind) =>
        {
            if (kind == LogKind.Warning)
            {
                warnings.Add(message);
            }
        };
        Transform canvas = Scenes.Canvas(host.Scene);
        byte[] garbage = "not a picture, not a font, just words"u8.ToArray();
        Image broken = Scenes.Image(canvas, "Broken", 100, 100, 300, 300, Engine.Color.White);
        broken.Sprite = new Sprite(new Texture("textures/broken.png", 64, 64, garbage));
        Text text = Scenes.Rect(canvas, "Label", 100, 600, 800, 200).SceneObject.AddComponent<Text>();
        text.Font = new Engine.Assets.Font("fonts/broken.ttf", garbage);
        text.Value = "Hello";
        Scenes.Image(canvas, "Fine", 600, 100, 300, 300, new Engine.Color(1f, 0f, 0f, 1f));

        // Ten frames give a repeated warning the chance to appear. Assert.Single then fails if
        // either name was logged twice or not at all.
        Shot shot = Scenes.Shoot(host, "broken", frames: 10);

        Assert.Single(warnings, w => w.Contains("textures/broken.png", System.StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("fonts/broken.ttf", System.StringComparison.Ordinal));
        // (250, 250) is the middle of the broken image, which is tinted white, so black there
        // means that nothing was drawn over the background. (750, 250) is the middle of the intact
        // red one.
        Shot.Near(new Raylib_cs.Color(0, 0, 0, 255), shot.At(250, 250));
        Shot.Near(new Raylib_cs.Color(255, 0, 0, 255), shot.At(750, 250));
        // No pixel in the label's rectangle may differ from black, so the text leaves no fallback
        // glyphs.
        Assert.Equal(0, shot.CountDiffering(new Engine.Rect(100, 600, 800, 200), new Raylib_cs.Color(0, 0, 0, 255)));
    }

    private sealed class KeyCounter : Component
    {
        public int Downs { get; private set; }

        /// <summary>
        /// Counts frames that report the key as newly down. A single PressKey must give 1, although
        /// many frames run during the wait that follows.
        /// </summary>
        protected override void OnUpdate(float deltaTime)
        {
            if (Scene.Input.GetKeyDown(Key.Escape))
            {
                Downs++;
            }
        }
    }
}
