using System;
using System.Collections;
using System.Numerics;
using Engine;

namespace Korvel.Framework.Geolocation.Device;

/// <summary>
/// Follows the position reported by the scene's location service (<c>scene.Input.Location</c>). A start waits up
/// to <c>m_maxStartWaitTime</c> seconds of real time for the first position, checking every frame; every start has
/// the whole wait.
/// </summary>
public sealed class GeoManager : Geolocation.GeoManager
{
    private const float c_degreesToRadians = 0.017453292f;

    private readonly Scene m_scene;
    private readonly float m_maxStartWaitTime;
    private readonly float m_desiredAccuracyInMeters;
    private readonly float m_updateDistanceInMeters;
    private Routine? m_starting;
    private Starter? m_starter;

    public GeoManager(float distanceRange, float maxStartWaitTime, float desiredAccuracyInMeters, float updateDistanceInMeters, Scene scene)
        : base(distanceRange)
    {
        ArgumentNullException.ThrowIfNull(scene);
        m_scene = scene;
        m_maxStartWaitTime = maxStartWaitTime;
        m_desiredAccuracyInMeters = desiredAccuracyInMeters;
        m_updateDistanceInMeters = updateDistanceInMeters;
    }

    private ILocationService Service => m_scene.Input.Location;

    public override void Start(Action<bool> completeCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        if (!Service.IsEnabledByUser)
        {
            completeCallback(false);
            return;
        }

        Service.Start(m_desiredAccuracyInMeters, m_updateDistanceInMeters);
        if (m_starter is null || m_starter.IsDestroyed)
        {
            m_starter = new SceneObject("GeoManager", m_scene).AddComponent<Starter>();
        }

        m_starter.StopRoutine(m_starting);
        m_starting = m_starter.StartRoutine(WaitForFirstPoint(completeCallback));
    }

    /// <summary>Stops the service and any start still waiting, and removes the scene object the wait ran on.</summary>
    public override void Stop()
    {
        if (m_starter is not null && !m_starter.IsDestroyed)
        {
            m_starter.StopRoutine(m_starting);
            SceneObject.Destroy(m_starter.SceneObject);
        }

        m_starter = null;
        m_starting = null;
        Service.Stop();
    }

    /// <summary>A turn about the vertical axis by minus the compass's true heading; none when the device has no compass.</summary>
    public override Quaternion GetOrientation()
    {
        double heading = Service.TrueHeading;
        return double.IsNaN(heading) ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(float)heading * c_degreesToRadians);
    }

    protected override void UpdatePoint()
    {
        LocationReading reading = Service.LastReading;
        m_point = new GeoPoint((float)reading.Latitude, (float)reading.Longitude, double.IsNaN(reading.Altitude) ? 0f : (float)reading.Altitude);
    }

    private IEnumerator WaitForFirstPoint(Action<bool> completeCallback)
    {
        double deadline = m_scene.Time.RealtimeSinceStartup + m_maxStartWaitTime;
        while (Service.Status == LocationServiceStatus.Initializing && m_scene.Time.RealtimeSinceStartup < deadline)
        {
            yield return null;
        }

        m_starting = null;
        if (Service.Status != LocationServiceStatus.Running)
        {
            completeCallback(false);
            yield break;
        }

        UpdatePoint();
        m_lastPoint = m_point;
        completeCallback(true);
    }

    /// <summary>The scene object the start's wait runs on.</summary>
    private sealed class Starter : Component
    {
    }
}
