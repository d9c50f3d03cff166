using System;
using System.Collections.Concurrent;
using System.Threading;

namespace Engine.Desktop;

/// <summary>
/// The computer's position: a fixed one the player set, or else the first of gpsd (a receiver on a loopback port)
/// and GeoClue (over D-Bus) to report one; gpsd's readings win when both report. Readers run on background tasks
/// and hand their readings to the main thread through <see cref="Poll"/>.
/// </summary>
public sealed class DesktopLocationService : ILocationService, IDisposable
{
    private readonly LocationOptions m_options;
    private readonly EngineLog m_log;
    private ConcurrentQueue<LocationNews> m_news = new();
    private CancellationTokenSource? m_running;
    private int m_sourcesLeft;
    private bool m_hasGpsdReading;

    public DesktopLocationService(LocationOptions options, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        m_options = options;
        m_log = log;
    }

    public bool IsEnabledByUser => m_options.FixedPosition is not null || m_options.GpsdPort > 0 || m_options.GeoClueBusAddress is not null;

    public LocationServiceStatus Status { get; private set; }

    public LocationReading LastReading { get; private set; }

    public double TrueHeading { get; private set; } = double.NaN;

    public void Start(float desiredAccuracyInMeters, float updateDistanceInMeters)
    {
        if (Status is LocationServiceStatus.Initializing or LocationServiceStatus.Running)
        {
            return;
        }

        if (m_options.FixedPosition is { } fixedPosition)
        {
            LastReading = fixedPosition;
            Status = LocationServiceStatus.Running;
            return;
        }

        Status = LocationServiceStatus.Initializing;
        m_running = new CancellationTokenSource();

        // Readers of an earlier start may still be finishing: they keep their own queue.
        m_news = new ConcurrentQueue<LocationNews>();
        m_sourcesLeft = 0;
        m_hasGpsdReading = false;
        if (m_options.GpsdPort > 0)
        {
            m_sourcesLeft++;
            GpsdReader.Start(m_options.GpsdPort, m_news, m_running.Token);
        }

        if (m_options.GeoClueBusAddress is { } address)
        {
            m_sourcesLeft++;
            GeoClueReader.Start(address, m_options.DesktopId, desiredAccuracyInMeters, updateDistanceInMeters, m_news, m_running.Token);
        }

        if (m_sourcesLeft == 0)
        {
            Status = LocationServiceStatus.Failed;
        }
    }

    public void Stop()
    {
        m_running?.Cancel();
        m_running?.Dispose();
        m_running = null;
        Status = LocationServiceStatus.Stopped;
    }

    public void Poll()
    {
        while (m_news.TryDequeue(out LocationNews news))
        {
            if (Status is not (LocationServiceStatus.Initializing or LocationServiceStatus.Running))
            {
                continue;
            }

            if (news.Failure is not null)
            {
                m_log.LogWarning(news.Failure);
                if (--m_sourcesLeft == 0 && Status == LocationServiceStatus.Initializing)
                {
                    Status = LocationServiceStatus.Failed;
                }

                continue;
            }

            // A receiver beats the network's guess once it has a fix.
            if (news.FromGpsd)
            {
                m_hasGpsdReading = true;
            }
            else if (m_hasGpsdReading)
            {
                continue;
            }

            LastReading = news.Reading;
            if (!double.IsNaN(news.Heading))
            {
                TrueHeading = news.Heading;
            }

            Status = LocationServiceStatus.Running;
        }
    }

    public void Dispose() => Stop();
}

/// <summary>What a reader reports: a reading, or why it gave up.</summary>
internal readonly record struct LocationNews(LocationReading Reading, double Heading, bool FromGpsd, string? Failure);
