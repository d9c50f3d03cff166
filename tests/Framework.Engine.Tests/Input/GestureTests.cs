/*
 * Tests touch readers and the gestures built on them. UseReader makes a reader for touches or for
 * a mouse and has a FrameDriver update it every frame; gestures and touch listeners subscribe to
 * that reader, and the tests compare what they heard, in order. Every pointer or key helper of the
 * host runs one frame, so the expected touch lists can be read frame by frame.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Korvel.Framework.TouchInput;
using Xunit;

namespace Framework.Engine.Tests.Input;

public sealed class GestureTests
{
    private static readonly Vector2 s_at = new(300, 900);

    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_heard = new();

    /// <summary>
    /// Attaching steps a frame before any listener exists, so what a test hears starts with its own
    /// input.
    /// </summary>
    private InputManager UseReader(bool computer)
    {
        InputManager reader = computer ? new InputManagerComputer(m_host.Scene.Input) : new InputManagerMobile(m_host.Scene.Input);
        FrameDriver.Attach(m_host, reader.Update);
        return reader;
    }

    /// <summary>
    /// A hold is written down with the phase it has during the callback, since GetPhase has moved
    /// on by the time the test looks.
    /// </summary>
    private void Listen(Gesture gesture, string name) => gesture.AddListener(g => m_heard.Add(g is IGestureHold hold ? name + " " + hold.GetPhase() : name));

    [Theory]
    [InlineData(0f, 0.1f, 0.2f, true)]
    [InlineData(12f, 0.1f, 0.2f, true)] // a finger's jitter stays a tap
    [InlineData(60f, 0.1f, 0.2f, false)]
    [InlineData(0f, 0.1f, 0.05f, false)]
    public void ATouchThatEndsNearWhereItBeganInTimeIsATap(float wander, float seconds, float maxTime, bool isTap)
    {
        InputManager reader = UseReader(computer: false);
        Listen(new GestureTap(maxTime, reader), "tap");

        m_host.PointerDown(s_at);
        m_host.PointerMove(s_at + new Vector2(wander, 0f));
        // PointerDown and PointerMove already took a frame each, so two frames are taken off to
        // make the touch last the given time.
        m_host.RunFor(seconds - (2f / 60f));
        m_host.PointerUp(s_at + new Vector2(wander, 0f));

        Assert.Equal(isTap ? new[] { "tap" } : System.Array.Empty<string>(), m_heard);
    }

    [Theory]
    [InlineData(150f, 0f, true)]
    [InlineData(0f, 150f, false)]
    [InlineData(50f, 0f, false)]
    [InlineData(150f, 40f, true)]
    public void ASwipeNeedsTheLengthAndTheDirection(float x, float y, bool isSwipe)
    {
        InputManager reader = UseReader(computer: false);
        Listen(new GestureSwipe(0.5f, new Vector2(100f, 0f), 0.5f, reader), "swipe");

        // The swipe asks for 100 to the right. 150 straight up has the length but not the
        // direction, 50 to the right is too short, and 150 by 40 is only about 15 degrees off and
        // passes.
        m_host.Drag(s_at, s_at + new Vector2(x, y), frames: 5);

        Assert.Equal(isSwipe ? new[] { "swipe" } : System.Array.Empty<string>(), m_heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHoldBeginsContinuesAndEndsWhenTheFingerLiftsOrIsTakenAway(bool cancelled)
    {
        InputManager reader = UseReader(computer: false);
        var hold = new GestureHold(0.1f, reader);
        Listen(hold, "hold");

        m_host.PointerDown(s_at);
        m_host.RunFor(0.1f);
        m_host.Step();
        m_host.Step();
        if (cancelled)
        {
            m_host.CancelPointer(s_at);
        }
        else
        {
            m_host.PointerUp(s_at);
        }

        // Only the first two entries and the last are checked, because the number of Continued
        // entries depends on how many frames the hold lasts.
        Assert.Equal("hold Began", m_heard[0]);
        Assert.Equal("hold Continued", m_heard[1]);
        Assert.Equal("hold Ended", m_heard[^1]);
        // Listeners hear Ended, after which the gesture returns to None and is ready for another
        // hold.
        Assert.Equal(PhaseHold.None, hold.GetPhase());
    }

    [Fact]
    public void SeveralFingersAreTrackedApart()
    {
        InputManager reader = UseReader(computer: false);
        var seen = new List<(int, Phase)>();
        reader.AddTouchListener(t => seen.Add((t.GetID(), t.GetPhase())));

        m_host.PointerDown(s_at, pointerId: 0);
        m_host.PointerDown(s_at + new Vector2(200f, 0f), pointerId: 3);
        m_host.PointerUp(s_at, pointerId: 0);
        m_host.PointerUp(s_at + new Vector2(200f, 0f), pointerId: 3);

        // Within a frame, fingers with an event come first and the resting ones follow as
        // Stationary: the second frame gives 3 Began, then 0 Stationary. The ids are the pointer
        // ids, so 3 is not renumbered to 1.
        Assert.Equal(
            new[] { (0, Phase.Began), (3, Phase.Began), (0, Phase.Stationary), (0, Phase.Ended), (3, Phase.Stationary), (3, Phase.Ended) },
            seen);
    }

    [Fact]
    public void WithShiftTheMouseMakesASecondFingerMirroredAndReleasingShiftCancelsBoth()
    {
        InputManager reader = UseReader(computer: true);
        var seen = new List<(int, Phase, float)>();
        reader.AddTouchListener(t => seen.Add((t.GetID(), t.GetPhase(), t.GetPosition().X)));

        m_host.HoldKey(Key.LeftShift);
        m_host.PointerDown(s_at);
        m_host.PointerMove(s_at + new Vector2(10f, 0f));
        m_host.ReleaseKey(Key.LeftShift);
        // The mouse button is still down, but both fingers were cancelled, so this move and the
        // release after it must report nothing.
        m_host.PointerMove(s_at + new Vector2(20f, 0f));
        m_host.PointerUp(s_at + new Vector2(20f, 0f));

        // The second finger mirrors X so that both add up to 1080: 300 pairs with 780 and 310 with
        // 770. The cancels repeat the last positions.
        Assert.Equal(
            new[] { (0, Phase.Began, 300f), (1, Phase.Began, 780f), (0, Phase.Moved, 310f), (1, Phase.Moved, 770f), (0, Phase.Canceled, 310f), (1, Phase.Canceled, 770f) },
            seen);
    }

    [Fact]
    public void ShiftPressedWhileTheMouseIsHeldBringsTheSecondFingerDown()
    {
        InputManager reader = UseReader(computer: true);
        var seen = new List<(int, Phase)>();
        reader.AddTouchListener(t => seen.Add((t.GetID(), t.GetPhase())));

        m_host.PointerDown(s_at);
        m_host.HoldKey(Key.RightShift);
        m_host.PointerUp(s_at);

        // The frame in which Shift goes down reports the first finger as Stationary and begins the
        // second; the release then ends both, where letting go of Shift first would cancel them.
        Assert.Equal(new[] { (0, Phase.Began), (0, Phase.Stationary), (1, Phase.Began), (0, Phase.Ended), (1, Phase.Ended) }, seen);
    }

    [Fact]
    public void AGestureManagerPassesOnWhatItsGesturesRecogniseUntilDisposed()
    {
        InputManager reader = UseReader(computer: true);
        var tap = new GestureTap(0.5f, reader);
        var manager = new GestureManager(new IGesture[] { tap, new GestureSwipe(0.5f, new Vector2(0f, 100f), 0.5f, reader) });
        var heard = new List<string>();
        manager.AddListener(g => heard.Add(g.GetType().Name));

        // A drag of 200 passes the swipe's 100 but strays too far for a tap; the press that
        // follows stays in place and is only a tap.
        m_host.Drag(s_at, s_at + new Vector2(0f, 200f));
        m_host.PointerDown(s_at);
        m_host.PointerUp(s_at);
        manager.Dispose();
        // The tap was made by the test and is disposed separately from the manager; the last press
        // must then add nothing.
        tap.Dispose();
        m_host.PointerDown(s_at);
        m_host.PointerUp(s_at);

        Assert.Equal(new[] { "GestureSwipe", "GestureTap" }, heard);
    }
}
