/*
 * Checks the desktop location service against each source it can use: GeoClue on a private D-Bus
 * session, gpsd fed from a recorded log, and a fixed position. Each of these tests starts the
 * service, calls Poll, then compares status, reading and logged messages. A separate theory feeds
 * single gpsd lines straight to the parser. xUnit builds a new instance for every test case, so
 * folder, log and message list are not shared between them.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests.Location;

public sealed class DesktopLocationTests : IDisposable
{
    /// <summary>
    /// Upper limit for the polling loops, so a source that never answers fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(15);
    private readonly TempFolder m_folder = new();
    private readonly EngineLog m_log = new() { Output = TextWriter.Null };
    private readonly List<string> m_warnings = new();

    public DesktopLocationTests()
    {
        // The kind of message is ignored, so the list holds everything logged, not just warnings.
        // Assert.Empty on it therefore demands a silent run.
        m_log.MessageLogged += (condition, _, _) => m_warnings.Add(condition);
    }

    public void Dispose() => m_folder.Dispose();

    [SessionBusFact]
    public async Task GeoClueIsAskedForAClientWithTheAppsIdAndItsLocationIsRead()
    {
        using var bus = new PrivateSessionBus(m_folder.Path, withSecretService: false);
        using StandInGeoClue geoClue = await StandInGeoClue.StartAsync(bus.Address, 52.52, 13.405, 34.5, 270.0);
        using var service = new DesktopLocationService(new LocationOptions { GeoClueBusAddress = bus.Address, GpsdPort = 0, DesktopId = "moonpenny" }, m_log);

        service.Start(10f, 50f);
        await PollUntilSettledAsync(service);

        // The logged messages become the failure text, which shows why the service did not run.
        Assert.True(service.Status == LocationServiceStatus.Running, string.Join("\n", m_warnings));
        Assert.Equal(new LocationReading(52.52, 13.405, 34.5, 25.0), service.LastReading);
        Assert.Equal(270.0, service.TrueHeading);
        Assert.Equal("moonpenny", geoClue.ClientProperties["DesktopId"]);
        Assert.Equal("8", geoClue.ClientProperties["RequestedAccuracyLevel"]);
        Assert.Equal("50", geoClue.ClientProperties["DistanceThreshold"]);
        Assert.Empty(m_warnings);
    }

    [SessionBusFact]
    public async Task ABusWithoutGeoClueAndNoReceiverFailsTheStartWithTheReason()
    {
        using var bus = new PrivateSessionBus(m_folder.Path, withSecretService: false);
        // Nine above the port that GpsFake uses, so its gpsd is not found here. With GeoClue
        // absent from the bus as well, both sources fail, and the log must name each.
        using var service = new DesktopLocationService(new LocationOptions { GeoClueBusAddress = bus.Address, GpsdPort = GpsFake.Port + 9 }, m_log);

        service.Start(10f, 0f);
        await PollUntilSettledAsync(service);

        Assert.Equal(LocationServiceStatus.Failed, service.Status);
        Assert.Contains(m_warnings, w => w.Contains("GeoClue", StringComparison.Ordinal));
        Assert.Contains(m_warnings, w => w.Contains("gpsd on port", StringComparison.Ordinal));
    }

    [GpsFakeFact]
    public async Task AReceiverBehindGpsdGivesItsFixWithAltitudeAndTrack()
    {
        using var gps = new GpsFake(Path.Combine(AppContext.BaseDirectory, "Fixtures", "receiver.nmea"));
        using var service = new DesktopLocationService(new LocationOptions { GeoClueBusAddress = null, GpsdPort = GpsFake.Port }, m_log);

        service.Start(10f, 0f);
        var clock = Stopwatch.StartNew();
        // Running alone is not enough: a fix can arrive before its altitude or track is known, and
        // those stay NaN until then. On a timeout the loop just ends and the assertions below
        // report what is missing.
        while ((service.Status != LocationServiceStatus.Running || double.IsNaN(service.LastReading.Altitude) || double.IsNaN(service.TrueHeading)) && clock.Elapsed < s_wait)
        {
            service.Poll();
            await Task.Delay(20);
        }

        Assert.Equal(LocationServiceStatus.Running, service.Status);
        Assert.Equal(48.8566, service.LastReading.Latitude, 6);
        Assert.Equal(2.3522, service.LastReading.Longitude, 6);
        Assert.Equal(35.0, service.LastReading.Altitude, 3);
        Assert.Equal(90.0, service.TrueHeading, 3);
    }

    [Fact]
    public void AFixedPositionRunsAtOnceWithoutAskingAnyone()
    {
        var position = new LocationReading(-33.8688, 151.2093, 58, 0);
        // Both other sources point at places that cannot answer, so an attempt to use them would
        // leave a message in the log.
        using var service = new DesktopLocationService(new LocationOptions { FixedPosition = position, GeoClueBusAddress = "unix:path=/nonexistent", GpsdPort = GpsFake.Port + 9 }, m_log);

        service.Start(10f, 0f);
        // Gives an attempt made in the background time to fail and be logged before the list is
        // checked.
        Thread.Sleep(100);
        service.Poll();

        Assert.Equal(LocationServiceStatus.Running, service.Status);
        Assert.Equal(position, service.LastReading);
        Assert.Empty(m_warnings);
    }

    [Theory]
    [InlineData("{\"class\":\"TPV\",\"mode\":3,\"lat\":1.5,\"lon\":-2.25,\"altMSL\":12.5,\"eph\":4.0,\"track\":45.0}", 1.5, -2.25, 12.5)]
    [InlineData("{\"class\":\"TPV\",\"mode\":2,\"lat\":1.5,\"lon\":-2.25,\"alt\":12.5}", 1.5, -2.25, double.NaN)] // a 2D fix knows no altitude
    [InlineData("{\"class\":\"TPV\",\"mode\":1,\"lat\":1.5,\"lon\":-2.25}", null, null, null)] // no fix
    [InlineData("{\"class\":\"SKY\",\"lat\":1.5,\"lon\":-2.25}", null, null, null)]
    [InlineData("{\"class\":\"TPV\",\"mode\":3,\"lat\":\"north\",\"lon\":-2.25}", null, null, null)]
    [InlineData("{\"class\":\"TPV\",\"mode\":3,\"lat\":1.5", null, null, null)]
    [InlineData("not json", null, null, null)]
    public void GpsdLinesGiveAReadingOnlyForAFix(string line, double? latitude, double? longitude, double? altitude)
    {
        // A null result makes all three comparisons expect null. The mode 2 line yields NaN
        // although it carries an altitude of 12.5, and NaN counts as equal to NaN in this
        // assertion.
        LocationNews? news = GpsdReader.ParseLine(Encoding.UTF8.GetBytes(line));

        Assert.Equal(latitude, news?.Reading.Latitude);
        Assert.Equal(longitude, news?.Reading.Longitude);
        Assert.Equal(altitude, news?.Reading.Altitude);
        // Only the first case carries a track, so the heading is checked there alone.
        if (line.Contains("track", StringComparison.Ordinal))
        {
            Assert.Equal(45.0, news?.Heading);
        }
    }

    /// <summary>
    /// Returns on success and failure alike, so the caller must assert which it was. If the status
    /// has already left Initializing, it returns without polling.
    /// </summary>
    private static async Task PollUntilSettledAsync(DesktopLocationService service)
    {
        var clock = Stopwatch.StartNew();
        while (service.Status == LocationServiceStatus.Initializing)
        {
            Assert.True(clock.Elapsed < s_wait, "The location service neither ran nor failed.");
            service.Poll();
            await Task.Delay(20);
        }
    }
}
