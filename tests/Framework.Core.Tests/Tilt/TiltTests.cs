/*
 * Checks how InputManagerMobile turns accelerometer readings into tilt directions. Each test sets
 * the reading by hand, steps the manager at 60 frames a second and inspects the directions its
 * listener collected. The manager compares readings with a rest value that slowly follows the
 * device.
 */
using System.Collections.Generic;
using System.Numerics;
using Korvel.Framework.Tilt;
using Xunit;

namespace Framework.Core.Tests.Tilt;

public sealed class TiltTests
{
    private static readonly Vector3 s_upright = new(0f, -1f, 0f);

    private readonly Accelerometer m_accelerometer = new();
    private readonly List<Vector2> m_tilts = new();

    private InputManagerMobile Make()
    {
        var manager = new InputManagerMobile(m_accelerometer);
        manager.AddTiltListener(t => m_tilts.Add(t.GetDirection()));
        return manager;
    }

    [Theory]
    [InlineData(0f, -0.8f, 0f, 1f)] // face turned up: forward
    [InlineData(0f, 0.8f, 0f, -1f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(-0.5f, 0f, -1f, 0f)]
    [InlineData(0.5f, 0.8f, 0f, -1f)] // both: the vertical axis wins
    public void AQuickTiltIsReportedOnceUntilTheDeviceComesBackToRest(float x, float z, float expectedX, float expectedY)
    {
        // Set before the manager is built, so that its first reading is the upright one and not a
        // zero vector.
        m_accelerometer.Value = s_upright;
        InputManagerMobile manager = Make();
        // Half a second at rest must report nothing.
        for (int i = 0; i < 30; i++)
        {
            manager.Update(1f / 60f);
        }

        Assert.Empty(m_tilts);
        m_accelerometer.Value = s_upright + new Vector3(x, 0f, z);
        // The tilt is held for a third of a second, yet only one report may come.
        for (int i = 0; i < 20; i++)
        {
            manager.Update(1f / 60f);
        }

        Assert.Equal(new[] { new Vector2(expectedX, expectedY) }, m_tilts);
        m_accelerometer.Value = s_upright;
        // About 3.3 seconds at rest allow the next tilt to count; after that a single frame is
        // enough to report it.
        for (int i = 0; i < 200; i++)
        {
            manager.Update(1f / 60f);
        }

        m_accelerometer.Value = s_upright + new Vector3(x, 0f, z);
        manager.Update(1f / 60f);

        Assert.Equal(2, m_tilts.Count);
    }

    [Fact]
    public void ADeviceHeldAtANewAngleBecomesTheNewRest()
    {
        m_accelerometer.Value = s_upright;
        InputManagerMobile manager = Make();
        Vector3 tipped = s_upright + new Vector3(0f, 0f, -0.8f);
        m_accelerometer.Value = tipped;
        // Over about 6.7 seconds the rest value moves to within 0.0001 of the held reading,
        // without a second report on the way.
        for (int i = 0; i < 400; i++)
        {
            manager.Update(1f / 60f);
        }

        Assert.Single(m_tilts);
        Assert.True(Vector3.Distance(manager.HomeostasisAcceleration, tipped) < 1e-4f);

        // Back to upright is now a tilt of its own, the other way.
        m_accelerometer.Value = s_upright;
        manager.Update(1f / 60f);
        Assert.Equal(new Vector2(0f, -1f), m_tilts[^1]);
    }

    private sealed class Accelerometer : IAccelerometer
    {
        public Vector3 Value { get; set; }

        public Vector3 GetAcceleration() => Value;
    }
}
