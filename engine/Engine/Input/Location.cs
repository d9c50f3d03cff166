namespace Engine;

/// <summary>Where a location service stands.</summary>
public enum LocationServiceStatus
{
    Stopped = 0,

    /// <summary>Started and waiting for its first position.</summary>
    Initializing = 1,

    Running = 2,

    /// <summary>Started, but no source of positions could be reached or the user refused.</summary>
    Failed = 3,
}

/// <summary>A position from a location service: degrees, metres above sea level (NaN when unknown), accuracy in metres.</summary>
public readonly record struct LocationReading(double Latitude, double Longitude, double Altitude, double HorizontalAccuracy);

/// <summary>
/// The device's location service. Readers on other threads hand their news to the main thread through
/// <see cref="Poll"/>, which the host calls once per frame; every other member is read on the main thread.
/// </summary>
public interface ILocationService
{
    /// <summary>False when the user has turned location off, or the device has no way of knowing it.</summary>
    bool IsEnabledByUser { get; }

    LocationServiceStatus Status { get; }

    /// <summary>The last position; meaningful once <see cref="Status"/> is running.</summary>
    LocationReading LastReading { get; }

    /// <summary>The compass's heading from true north in degrees, or NaN when the device cannot tell.</summary>
    double TrueHeading { get; }

    /// <summary>Starts following the position, asking for the given accuracy and a new reading per distance moved.</summary>
    void Start(float desiredAccuracyInMeters, float updateDistanceInMeters);

    void Stop();

    /// <summary>Host side: takes in what arrived since the last frame.</summary>
    void Poll();
}

/// <summary>A device with no location service.</summary>
public sealed class NoLocationService : ILocationService
{
    public static readonly NoLocationService Instance = new();

    private NoLocationService()
    {
    }

    public bool IsEnabledByUser => false;

    public LocationServiceStatus Status => LocationServiceStatus.Stopped;

    public LocationReading LastReading => default;

    public double TrueHeading => double.NaN;

    public void Start(float desiredAccuracyInMeters, float updateDistanceInMeters)
    {
    }

    public void Stop()
    {
    }

    public void Poll()
    {
    }
}

/// <summary>
/// A location service that reports what it is told, for tests and headless runs: it runs a given number of polls
/// after a start, then reports <see cref="Reading"/>.
/// </summary>
public sealed class SimulatedLocationService : ILocationService
{
    private int m_pollsUntilRunning;

    public bool IsEnabledByUser { get; set; } = true;

    public LocationServiceStatus Status { get; private set; }

    public LocationReading LastReading { get; private set; }

    public double TrueHeading { get; set; } = double.NaN;

    /// <summary>The position the service reports from the next poll on.</summary>
    public LocationReading Reading { get; set; }

    /// <summary>Polls (frames) from a start to the first position; 0 runs at once.</summary>
    public int StartPolls { get; set; }

    /// <summary>When true, a start ends in <see cref="LocationServiceStatus.Failed"/> after <see cref="StartPolls"/>.</summary>
    public bool FailsToStart { get; set; }

    /// <summary>How many times the service was started.</summary>
    public int StartCount { get; private set; }

    public void Start(float desiredAccuracyInMeters, float updateDistanceInMeters)
    {
        StartCount++;
        if (!IsEnabledByUser)
        {
            Status = LocationServiceStatus.Failed;
            return;
        }

        m_pollsUntilRunning = StartPolls;
        Status = LocationServiceStatus.Initializing;
        if (m_pollsUntilRunning == 0)
        {
            Advance();
        }
    }

    public void Stop() => Status = LocationServiceStatus.Stopped;

    public void Poll()
    {
        if (Status == LocationServiceStatus.Initializing && --m_pollsUntilRunning <= 0)
        {
            Advance();
        }
        else if (Status == LocationServiceStatus.Running)
        {
            LastReading = Reading;
        }
    }

    private void Advance()
    {
        Status = FailsToStart ? LocationServiceStatus.Failed : LocationServiceStatus.Running;
        LastReading = Reading;
    }
}
