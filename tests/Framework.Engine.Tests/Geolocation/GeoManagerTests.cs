/*
 * Tests the device GeoManager with a simulated location service, so that readings, start delays
 * and failures are set by the test. The constructor puts the service into the host's scene before
 * any manager is made from that scene. Start reports its outcome through a callback, collected in
 * m_starts, while the host steps frames; comparing the whole list also proves that each start
 * answers just once. Position updates are driven by hand through Update, and the distance tests
 * need neither a start nor a frame.
 */
using System.Collections.Generic;
using Engine;
using Korvel.Framework.Geolocation;
using Xunit;
using DeviceGeoManager = Korvel.Framework.Geolocation.Device.GeoManager;

namespace Framework.Engine.Tests.Geolocation;

public sealed class GeoManagerTests
{
    private readonly HeadlessHost m_host = new();
    private readonly SimulatedLocationService m_service = new() { Reading = new LocationReading(48.8566, 2.3522, 35, 5) };
    private readonly List<bool> m_starts = new();

    public GeoManagerTests()
    {
        m_host.Scene.Input.Location = m_service;
    }

    /// <summary>
    /// The defaults suit tests that care about neither value: a two-second wait and a range of 1,
    /// which is in kilometres like the distances.
    /// </summary>
    private DeviceGeoManager Make(float maxStartWaitTime = 2f, float distanceRange = 1f) => new(distanceRange, maxStartWaitTime, 10f, 1f, m_host.Scene);

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 111.195)] // one degree along a meridian
    [InlineData(10f, 20f, 10f, 20f, 0.0)]
    [InlineData(0f, 0f, 0f, 180f, 20015.087)] // opposite sides of the earth
    [InlineData(45f, -179.99f, -45f, 0.01f, 20015.087)]
    [InlineData(51.5074f, -0.1278f, 48.8566f, 2.3522f, 343.56)]
    public void GreatCircleDistancesHoldFromZeroToHalfTheEarth(float lat1, float lon1, float lat2, float lon2, double kilometres)
    {
        float distance = Make().DistanceBetweenPoints(new GeoPoint(lat1, lon1, 0f), new GeoPoint(lat2, lon2, 0f));

        // Rounding can push the argument of an inverse sine or cosine just past 1 for opposite
        // points, which would give NaN, hence the half-earth rows.
        Assert.False(float.IsNaN(distance));
        // The tolerance grows with the distance because the result is a float: 0.05 km at zero,
        // about 2.05 km at 20015 km.
        Assert.Equal(kilometres, distance, 0.05 + (kilometres * 1e-4));
    }

    [Fact]
    public void TheDistanceSplitsIntoItsNorthAndEastParts()
    {
        DeviceGeoManager manager = Make();
        var from = new GeoPoint(0f, 0f, 100f);
        var north = new GeoPoint(1f, 0f, 250f);

        Assert.Equal(111.195, manager.DistanceLatitudeBetweenPoints(from, north), 0.01);
        Assert.Equal(0.0, manager.DistanceLongitudeBetweenPoints(from, north), 0.01);
        // The altitude part is a plain difference in the points' own unit, 250 - 100 = 150, with
        // no conversion to kilometres.
        Assert.Equal(150f, manager.DistanceAltitudeBetweenPoints(from, north));
    }

    [Theory]
    [InlineData(0.00005, 0.0, false)]
    [InlineData(0.0002, 0.0, true)]
    [InlineData(0.0, 0.8, false)] // a receiver's altitude wanders between readings
    [InlineData(0.0, 12.0, true)]
    public void AnUpdateIsReportedOnlyForAPointThatReallyMoved(double degrees, double metres, bool reported)
    {
        // At this latitude 0.00005 degrees both ways is a move of about 6.7 m and goes unreported,
        // while 0.0002 degrees is about 26.6 m and is reported.
        DeviceGeoManager manager = Make();
        manager.Start(m_starts.Add);
        m_host.Step();
        var heard = new List<IGeoPoint>();
        manager.AddOnPointUpdatedListener(heard.Add);

        m_service.Reading = new LocationReading(48.8566 + degrees, 2.3522 + degrees, 35 + metres, 5);
        m_host.Step();
        manager.Update(m_host.Options.FixedDeltaTime);
        // The second update sees the same reading, so a count of 1 also shows that a reported
        // point becomes the new reference and is not reported again.
        m_host.Step();
        manager.Update(m_host.Options.FixedDeltaTime);

        Assert.Equal(new[] { true }, m_starts);
        Assert.Equal(reported ? 1 : 0, heard.Count);
        // The first point is about 0.4 km away and the second about 4.8 km, on either side of the
        // 1 km range.
        Assert.True(manager.IsWithinRangeOfCurrentPoint(new GeoPoint(48.86f, 2.35f, 0f)));
        Assert.False(manager.IsWithinRangeOfCurrentPoint(new GeoPoint(48.9f, 2.35f, 0f)));
    }

    [Theory]
    [InlineData(0.5f, 0, true)] // a wait under a second is still a wait
    [InlineData(0.5f, 20, true)]
    [InlineData(0.5f, 40, false)]
    [InlineData(0f, 0, true)]
    public void AStartWaitsForTheFirstPositionUpToItsTimeLimit(float maxStartWaitTime, int framesToStart, bool started)
    {
        m_service.StartPolls = framesToStart;
        DeviceGeoManager manager = Make(maxStartWaitTime);

        manager.Start(m_starts.Add);
        // One second outlasts every case. At 60 frames a second, 20 polls take about 0.33 s and
        // fit the 0.5 s limit, while 40 take about 0.67 s and do not.
        m_host.RunFor(1f);

        Assert.Equal(new[] { started }, m_starts);
        if (started)
        {
            Assert.Equal(48.8566f, manager.GetPoint().GetLatitude(), 1e-4f);
        }
    }

    [Fact]
    public void ASecondStartHasTheWholeWaitAgain()
    {
        m_service.StartPolls = 25;
        DeviceGeoManager manager = Make(0.3f);
        manager.Start(m_starts.Add);
        m_host.RunFor(1f);

        // The first start needs about 0.42 s and runs out of its 0.3 s. The second needs about
        // 0.17 s, which fits only if the time already waited is not carried over.
        m_service.StartPolls = 10;
        manager.Start(m_starts.Add);
        m_host.RunFor(1f);

        Assert.Equal(new[] { false, true }, m_starts);
        Assert.Equal(2, m_service.StartCount);
    }

    [Fact]
    public void WithLocationOffTheStartFailsAtOnceAndSoDoesTheBootStep()
    {
        m_service.IsEnabledByUser = false;
        var step = new BootupStepStartGeoManager(Make());
        var errors = new List<string?>();
        step.OnCompleteEvent += (_, error) => errors.Add(error);

        step.Start();

        // No frame is stepped, so the error has to arrive inside Start, and the service must not
        // have been started at all.
        Assert.Equal(new[] { "failed to start GeoManager" }, errors);
        Assert.Equal(0, m_service.StartCount);
    }

    [Fact]
    public void AServiceThatFailsEndsTheStartWithoutWaitingOut()
    {
        m_service.StartPolls = 3;
        m_service.FailsToStart = true;
        DeviceGeoManager manager = Make(30f);

        manager.Start(m_starts.Add);
        // The limit is 30 s, so an answer within 0.2 s can only come from noticing the failure.
        m_host.RunFor(0.2f);

        Assert.Equal(new[] { false }, m_starts);
    }

    [Fact]
    public void StopLeavesNothingInTheSceneAndAStartAfterItWorks()
    {
        m_service.StartPolls = 3;
        DeviceGeoManager manager = Make();
        manager.Start(m_starts.Add);
        m_host.Step();
        // The start is still waiting for its polls here. Stop must end it silently, as the final
        // list holds only the later start's answer.
        manager.Stop();
        m_host.Step();

        Assert.Empty(m_host.Scene.Roots);
        manager.Start(m_starts.Add);
        m_host.RunFor(0.5f);
        Assert.Equal(new[] { true }, m_starts);
    }
}
