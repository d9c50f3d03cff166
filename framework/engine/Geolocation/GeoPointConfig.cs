using Engine;

namespace Korvel.Framework.Geolocation;

/// <summary>A geographic point set on a scene object.</summary>
public sealed class GeoPointConfig : Component, IGeoPointConfig
{
    private float m_latitude;
    private float m_longitude;
    private float m_altitude;

    public float GetLatitude() => m_latitude;

    public float GetLongitude() => m_longitude;

    public float GetAltitude() => m_altitude;
}
