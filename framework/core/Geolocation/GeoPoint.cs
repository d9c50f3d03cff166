using System;

namespace Korvel.Framework.Geolocation;

/// <summary>A point on the earth: latitude and longitude in degrees, altitude in metres.</summary>
public interface IGeoPoint
{
    float GetLatitude();

    float GetLongitude();

    float GetAltitude();
}

/// <summary>
/// A geographic point. Two points are equal when their latitudes and longitudes differ by less than
/// <see cref="EPSILON"/> degrees and their altitudes by less than <see cref="ALTITUDE_EPSILON"/> metres: a receiver's
/// altitude wanders by more than that between readings of a device that does not move.
/// </summary>
public sealed class GeoPoint : IGeoPoint, IEquatable<GeoPoint>
{
    /// <summary>Degrees, about 11 m of latitude.</summary>
    public const float EPSILON = 0.0001f;

    /// <summary>Metres.</summary>
    public const float ALTITUDE_EPSILON = 3f;

    private readonly float m_latitude;
    private readonly float m_longitude;
    private readonly float m_altitude;

    public GeoPoint(float latitude, float longitude, float altitude)
    {
        m_latitude = latitude;
        m_longitude = longitude;
        m_altitude = altitude;
    }

    public float GetLatitude() => m_latitude;

    public float GetLongitude() => m_longitude;

    public float GetAltitude() => m_altitude;

    public bool Equals(GeoPoint? other) =>
        other is not null
        && MathF.Abs(m_latitude - other.m_latitude) < EPSILON
        && MathF.Abs(m_longitude - other.m_longitude) < EPSILON
        && (MathF.Abs(m_altitude - other.m_altitude) < ALTITUDE_EPSILON || (float.IsNaN(m_altitude) && float.IsNaN(other.m_altitude)));

    public override bool Equals(object? obj) => Equals(obj as GeoPoint);

    // Equality has a tolerance, so only the coarse cell can be hashed; near points across a cell edge hash apart.
    public override int GetHashCode() => HashCode.Combine(MathF.Round(m_latitude), MathF.Round(m_longitude));

    public override string ToString() => FormattableString.Invariant($"({m_latitude}, {m_longitude}, {m_altitude} m)");
}

/// <summary>A point set up with a scene or in configuration.</summary>
public interface IGeoPointConfig
{
    float GetLatitude();

    float GetLongitude();

    float GetAltitude();
}

public static class GeoPointExtensions
{
    public static GeoPoint ToGeoPoint(this IGeoPointConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new GeoPoint(config.GetLatitude(), config.GetLongitude(), config.GetAltitude());
    }
}
