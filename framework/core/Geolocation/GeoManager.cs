using System;
using System.Numerics;

namespace Korvel.Framework.Geolocation;

/// <summary>Follows the device's geographic position and measures distances between points.</summary>
public interface IGeoManager
{
    /// <summary>Starts the location service; the callback receives true once a position is available, false when none will be.</summary>
    void Start(Action<bool> completeCallback);

    void Stop();

    void AddOnPointUpdatedListener(Action<IGeoPoint> callback);

    void RemoveOnPointUpdatedListener(Action<IGeoPoint> callback);

    /// <summary>Reads the position; called every frame by the owner after a successful start.</summary>
    void Update(float deltaTime);

    IGeoPoint GetPoint();

    /// <summary>The compass's rotation about the vertical axis.</summary>
    Quaternion GetOrientation();

    /// <summary>The great-circle distance in kilometres.</summary>
    float DistanceBetweenPoints(IGeoPoint point1, IGeoPoint point2);

    /// <summary>The north part of the distance, in kilometres.</summary>
    float DistanceLatitudeBetweenPoints(IGeoPoint point1, IGeoPoint point2);

    /// <summary>The east part of the distance, in kilometres.</summary>
    float DistanceLongitudeBetweenPoints(IGeoPoint point1, IGeoPoint point2);

    /// <summary>Metres that the second point lies above the first.</summary>
    float DistanceAltitudeBetweenPoints(IGeoPoint point1, IGeoPoint point2);

    bool IsWithinRangeOfCurrentPoint(IGeoPoint point);
}

/// <summary>The platform-free half of a geographic position follower: listeners, distances and the range check.</summary>
public abstract class GeoManager : IGeoManager
{
    /// <summary>Kilometres.</summary>
    public const double c_earthRadius = 6371.0;

    private const double c_degreesToRadians = Math.PI / 180.0;

    private readonly float m_distanceRange;
    private Action<IGeoPoint>? m_onPointUpdatedListener;

    /// <param name="distanceRange">Kilometres within which a point counts as near the current one.</param>
    protected GeoManager(float distanceRange)
    {
        m_distanceRange = distanceRange;
    }

    /// <summary>The current point; (0, 0, 0) until one was read.</summary>
    protected IGeoPoint m_point = new GeoPoint(0f, 0f, 0f);

    /// <summary>The point before the last update.</summary>
    protected IGeoPoint m_lastPoint = new GeoPoint(0f, 0f, 0f);

    public abstract void Start(Action<bool> completeCallback);

    public abstract void Stop();

    public abstract Quaternion GetOrientation();

    /// <summary>Reads the platform's last position into <see cref="m_point"/>.</summary>
    protected abstract void UpdatePoint();

    public void AddOnPointUpdatedListener(Action<IGeoPoint> callback) => m_onPointUpdatedListener += callback;

    public void RemoveOnPointUpdatedListener(Action<IGeoPoint> callback) =>
        m_onPointUpdatedListener -= callback;

    public void Update(float deltaTime)
    {
        m_lastPoint = m_point;
        UpdatePoint();
        if (!m_point.Equals(m_lastPoint))
        {
            m_onPointUpdatedListener?.Invoke(m_point);
        }
    }

    public IGeoPoint GetPoint() => m_point;

    /// <summary>The haversine distance in kilometres, computed in double precision with the haversine term kept in [0, 1].</summary>
    public float DistanceBetweenPoints(IGeoPoint point1, IGeoPoint point2) => (float)Distance(point1, point2);

    public float DistanceLatitudeBetweenPoints(IGeoPoint point1, IGeoPoint point2) => (float)(Distance(point1, point2) * Math.Sin(Bearing(point1, point2)));

    public float DistanceLongitudeBetweenPoints(IGeoPoint point1, IGeoPoint point2) => (float)(Distance(point1, point2) * Math.Cos(Bearing(point1, point2)));

    public float DistanceAltitudeBetweenPoints(IGeoPoint point1, IGeoPoint point2)
    {
        ArgumentNullException.ThrowIfNull(point1);
        ArgumentNullException.ThrowIfNull(point2);
        return point2.GetAltitude() - point1.GetAltitude();
    }

    public bool IsWithinRangeOfCurrentPoint(IGeoPoint point) => DistanceBetweenPoints(point, m_point) <= m_distanceRange;

    private static double Distance(IGeoPoint point1, IGeoPoint point2)
    {
        ArgumentNullException.ThrowIfNull(point1);
        ArgumentNullException.ThrowIfNull(point2);
        double latitude1 = point1.GetLatitude() * c_degreesToRadians;
        double latitude2 = point2.GetLatitude() * c_degreesToRadians;
        double sinLatitude = Math.Sin((latitude1 - latitude2) / 2.0);
        double sinLongitude = Math.Sin(((point1.GetLongitude() - point2.GetLongitude()) * c_degreesToRadians) / 2.0);
        double a = (sinLatitude * sinLatitude) + (Math.Cos(latitude1) * Math.Cos(latitude2) * sinLongitude * sinLongitude);

        // Rounding can carry a just past 1 for points at opposite ends of the earth, and the square root of 1 - a would be NaN.
        a = Math.Clamp(a, 0.0, 1.0);
        return 2.0 * Math.Atan2(Math.Sqrt(a), Math.Sqrt(1.0 - a)) * c_earthRadius;
    }

    /// <summary>The direction from the first point to the second on a flat map of degrees: 0 east, pi/2 north.</summary>
    private static double Bearing(IGeoPoint point1, IGeoPoint point2) =>
        Math.Atan2((double)point2.GetLatitude() - point1.GetLatitude(), (double)point2.GetLongitude() - point1.GetLongitude());
}

/// <summary>A boot step that starts a geographic position follower; it fails with "failed to start GeoManager".</summary>
public sealed class BootupStepStartGeoManager : BootupStep
{
    private readonly IGeoManager m_manager;
    private readonly Action<bool> m_onStarted;

    public BootupStepStartGeoManager(IGeoManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        m_manager = manager;
        m_onStarted = isStarted => OnComplete(isStarted ? string.Empty : "failed to start GeoManager");
    }

    public override void Start() => m_manager.Start(m_onStarted);
}
