/*
 * Checks how desktop input is turned into phone input. Arrow key or stick values become an
 * accelerometer reading that the tilt reader must recognise as a direction, and touch points
 * become pointer events separate from the mouse. Both tests run without a window, feeding values
 * by hand and collecting the resulting events in a list.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Korvel.Framework.Tilt;
using Xunit;

namespace Desktop.Tests;

public sealed class InputFeedTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 1f)] // up arrow: the top tips away, the face turns to the sky
    [InlineData(-1f, 0f, 0f, -1f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(0f, -1f, -1f, 0f)]
    [InlineData(0.3f, 0f, 0f, 0f)] // a stick nudged a little is no tilt
    public void ArrowKeysAndTheStickTiltThePhoneTheWayTheTiltReaderExpects(float pitch, float roll, float x, float y)
    {
        // The reader is built on a flat reading, so the changed value set below is what it can see
        // as a tilt.
        var accelerometer = new Reading(DesktopTilt.Acceleration(0f, 0f));
        var tilts = new List<Vector2>();
        var reader = new InputManagerMobile(accelerometer);
        reader.AddTiltListener(t => tilts.Add(t.GetDirection()));

        accelerometer.Value = DesktopTilt.Acceleration(pitch, roll);
        reader.Update(1f / 60f);

        // An expected (0, 0) means no event at all, not an event with a zero direction. Otherwise
        // exactly one is expected.
        Assert.Equal(x == 0f && y == 0f ? Array.Empty<Vector2>() : new[] { new Vector2(x, y) }, tilts);
    }

    [Fact]
    public void TouchPointsBecomePointersOfTheirOwnBesideTheMouse()
    {
        var host = new HeadlessHost();
        var tracker = new TouchTracker();
        var mouse = new Vector2(100, 100);
        var events = new List<(PointerEventKind, int, float)>();
        var frames = new[]
        {
            new[] { (0, mouse), (1, new Vector2(500, 500)) }, // the first point is the mouse's echo
            new[] { (0, mouse), (1, new Vector2(520, 500)) },
            new[] { (0, mouse) },
        };

        foreach ((int, Vector2)[] points in frames)
        {
            // The points go in before the step, and the events are read after it, before the next
            // frame's points.
            tracker.Update(points, mouse, mouseDown: true, host.Scene.Input);
            host.Step();
            foreach (PointerEvent e in host.Scene.Input.PointerEvents)
            {
                events.Add((e.Kind, e.PointerId, e.Position.X));
            }
        }

        // Touch 1 comes out as pointer 2. It is missing from the third frame, so its Up carries
        // the last known x, 520. Point 0 adds no events.
        Assert.Equal(new[] { (PointerEventKind.Down, 2, 500f), (PointerEventKind.Move, 2, 520f), (PointerEventKind.Up, 2, 520f) }, events);
    }

    private sealed class Reading : IAccelerometer
    {
        public Reading(Vector3 value)
        {
            Value = value;
        }

        /// <summary>
        /// Settable, so a test can tilt the device after the reader has been built.
        /// </summary>
        public Vector3 Value { get; set; }

        public Vector3 GetAcceleration() => Value;
    }
}
