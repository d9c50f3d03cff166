/*
 * Plays a tap, a swipe and a shifted two-finger drag with X server events and checks what the
 * gesture listeners and the touch listener hear. XKeyboard moves the real pointer, the host's
 * frames pick the events up, and the Reader component passes each scene update to the
 * InputManagerComputer that feeds the listeners. Every input step is followed by a few update
 * steps, so that the game sees it apart from the next one.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Korvel.Framework.TouchInput;
using Raylib_cs;
using Xunit;

namespace Desktop.Tests;

/// <summary>Gestures from real pointer and key events on the X server, through the window's letterbox.</summary>
[Collection(WindowCollection.Name)]
public sealed class GestureWindowTests
{
    private const ulong c_shiftKeysym = 0xffe1;

    [XInputFact]
    public void ATapASwipeAndAShiftedTwoFingerDragArriveFromTheMouse()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder);
        // Wider than the portrait canvas, so bars appear at the sides and positions must pass
        // through the letterbox fitted to this same size.
        Raylib.SetWindowSize(800, 600);
        host.RunFrame();
        var reader = new InputManagerComputer(host.Scene.Input);
        new SceneObject("Reader", host.Scene).AddComponent<Reader>().Manager = reader;
        var heard = new List<string>();
        new GestureTap(1f, reader).AddListener(_ => heard.Add("tap"));
        new GestureSwipe(2f, new Vector2(200f, 0f), 0.4f, reader).AddListener(_ => heard.Add("swipe"));
        var fingers = new List<(int Id, Phase Phase, Vector2 Position)>();
        reader.AddTouchListener(t => fingers.Add((t.GetID(), t.GetPhase(), t.GetPosition())));
        using var x = new XKeyboard();
        Vector2 window = Raylib.GetWindowPosition();
        Letterbox letterbox = Letterbox.Fit(800, 600);
        void MoveTo(float canvasX, float canvasY)
        {
            Vector2 pixel = letterbox.CanvasToWindow(new Vector2(canvasX, canvasY));
            // Adds the window's place on the screen, then cuts to whole pixels. With 1920 canvas
            // units in 600 pixels, a pixel is 3.2 units, which is why positions are compared
            // within 4.
            x.MovePointer((int)(window.X + pixel.X), (int)(window.Y + pixel.Y));
            RunFrames(host, 3);
        }

        MoveTo(300f, 900f);
        x.Button(down: true);
        RunFrames(host, 3);
        MoveTo(304f, 902f); // a finger's jitter
        x.Button(down: false);
        RunFrames(host, 3);

        x.Button(down: true);
        RunFrames(host, 3);
        for (int step = 1; step <= 4; step++)
        {
            // Goes from 304 to 704 in four moves, 400 units in all against the 200 given to
            // GestureSwipe.
            MoveTo(304f + (step * 100f), 902f);
        }

        x.Button(down: false);
        RunFrames(host, 3);

        // Drops the touches of the tap and swipe, whose normal endings would break the last check.
        fingers.Clear();
        MoveTo(300f, 600f);
        x.Key(c_shiftKeysym, down: true);
        RunFrames(host, 3);
        x.Button(down: true);
        RunFrames(host, 3);
        // Shift goes up while the button is still held: both fingers must be cancelled, and the
        // later button release must not add an Ended.
        x.Key(c_shiftKeysym, down: false);
        RunFrames(host, 3);
        x.Button(down: false);
        RunFrames(host, 3);

        // The exact list also shows that the swipe did not count as a tap and that the two-finger
        // drag set off neither gesture.
        Assert.Equal(new[] { "tap", "swipe" }, heard);
        (int Id, Phase Phase, Vector2 Position) second = fingers.Find(f => f.Id == 1 && f.Phase == Phase.Began);
        // The second finger mirrors the pointer across the canvas's width and keeps its height.
        Assert.Equal(Scene.ReferenceWidth - 300f, second.Position.X, 4f);
        Assert.Equal(600f, second.Position.Y, 4f);
        Assert.Contains((0, Phase.Canceled), fingers.ConvertAll(f => (f.Id, f.Phase)));
        Assert.Contains((1, Phase.Canceled), fingers.ConvertAll(f => (f.Id, f.Phase)));
        Assert.DoesNotContain(fingers, f => f.Phase == Phase.Ended);
    }

    // Real-time frames until the game has taken `count` update steps: a frame quicker than a step runs none, and the
    // events it polled wait for the next step, where they would arrive together with the ones after them.
    private static void RunFrames(DesktopHost host, int count)
    {
        long target = host.Scene.Time.FrameCount + count;
        while (host.Scene.Time.FrameCount < target)
        {
            // A false result fails the test at once; otherwise a host that stopped running could
            // keep this loop going forever.
            Assert.True(host.RunFrame());
        }
    }

    private sealed class Reader : Component
    {
        public InputManager? Manager { get; set; }

        protected override void OnUpdate(float deltaTime) => Manager?.Update(deltaTime);
    }
}
