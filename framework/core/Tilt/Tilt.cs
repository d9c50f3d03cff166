using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvel.Framework.Tilt;

/// <summary>A tilt of the device: (0, 1) forward, (0, -1) back, (1, 0) right, (-1, 0) left.</summary>
public interface ITilt
{
    Vector2 GetDirection();
}

public sealed class Tilt : ITilt
{
    private readonly Vector2 m_direction;

    public Tilt(Vector2 direction)
    {
        m_direction = direction;
    }

    public Vector2 GetDirection() => m_direction;
}

/// <summary>The device's accelerometer, in units of gravity.</summary>
public interface IAccelerometer
{
    Vector3 GetAcceleration();
}

/// <summary>Tells its listeners of each tilt; the variants decide what a tilt is.</summary>
public abstract class InputManager
{
    private Action<ITilt>? m_tiltEventListener;

    public void AddTiltListener(Action<ITilt> callback) => m_tiltEventListener += callback;

    public void RemoveTiltListener(Action<ITilt> callback) => m_tiltEventListener -= callback;

    public void InvokeTilt(ITilt tilt) => m_tiltEventListener?.Invoke(tilt);

    /// <summary>Called once per frame by the owner.</summary>
    public abstract void Update(float deltaTime);
}

/// <summary>
/// Tilts from the accelerometer, measured against a resting acceleration that is the mean of the last 150 readings,
/// so it follows a device held at a new angle for long enough. One tilt is reported per movement away from rest;
/// the vertical axis wins over the horizontal one.
/// </summary>
public sealed class InputManagerMobile : InputManager
{
    public const float c_tiltHorizontalThreshold = 0.4f;
    public const float c_tiltVerticalThreshold = 0.7f;
    public const int c_maxAccelerationQueueCount = 150;
    public const float c_homeostasisThreshold = 0.2f;

    private readonly IAccelerometer m_accelerometer;
    private readonly Queue<Vector3> m_accelerationsQueue = new(c_maxAccelerationQueueCount + 1);
    private Vector3 m_homeostasisAcceleration;
    private Vector3 m_queueSum;
    private bool m_withinHomeostasis = true;

    public InputManagerMobile(IAccelerometer accelerometer)
    {
        ArgumentNullException.ThrowIfNull(accelerometer);
        m_accelerometer = accelerometer;
        m_homeostasisAcceleration = accelerometer.GetAcceleration();
        for (int i = 0; i < c_maxAccelerationQueueCount; i++)
        {
            m_accelerationsQueue.Enqueue(m_homeostasisAcceleration);
        }

        m_queueSum = m_homeostasisAcceleration * c_maxAccelerationQueueCount;
    }

    /// <summary>The resting acceleration the readings are measured against.</summary>
    public Vector3 HomeostasisAcceleration => m_homeostasisAcceleration;

    public override void Update(float deltaTime)
    {
        Vector3 reading = m_accelerometer.GetAcceleration();
        m_accelerationsQueue.Enqueue(reading);
        m_queueSum += reading;
        if (m_accelerationsQueue.Count > c_maxAccelerationQueueCount)
        {
            m_queueSum -= m_accelerationsQueue.Dequeue();
        }

        m_homeostasisAcceleration = m_queueSum / m_accelerationsQueue.Count;
        Vector3 deviation = m_accelerometer.GetAcceleration() - m_homeostasisAcceleration;
        Vector2? direction = null;
        if (m_withinHomeostasis)
        {
            if (MathF.Abs(deviation.Z) >= c_tiltVerticalThreshold)
            {
                m_withinHomeostasis = false;
                direction = deviation.Z < 0f ? new Vector2(0f, 1f) : new Vector2(0f, -1f);
            }
            else if (MathF.Abs(deviation.X) >= c_tiltHorizontalThreshold)
            {
                m_withinHomeostasis = false;
                direction = deviation.X > 0f ? new Vector2(1f, 0f) : new Vector2(-1f, 0f);
            }
        }
        else if (deviation.Length() < c_homeostasisThreshold)
        {
            m_withinHomeostasis = true;
        }

        if (direction is { } tilted)
        {
            InvokeTilt(new Tilt(tilted));
        }
    }
}
