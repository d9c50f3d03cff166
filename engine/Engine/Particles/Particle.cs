using System.Numerics;

namespace Engine.Particles;

/// <summary>One living particle, as <see cref="ParticleSystem.GetParticles"/> reads and <see cref="ParticleSystem.SetParticles"/> writes it.</summary>
/// <remarks>Positions are in world units, or relative to the system's object in local simulation space.</remarks>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>The current diameter in units: the start size times the size-over-lifetime curve.</summary>
    public float Size;

    public float StartSize;

    /// <summary>Degrees about z.</summary>
    public float Rotation;

    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocity;

    /// <summary>The current colour: the start colour times the colour-over-lifetime gradient.</summary>
    public Color Color;

    public Color StartColor;

    /// <summary>Seconds left; the particle dies when it reaches 0.</summary>
    public float RemainingLifetime;

    public float StartLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0f ? 1f : 1f - (RemainingLifetime / StartLifetime);
}

/// <summary>A number of particles emitted at once at a time of each cycle.</summary>
public struct ParticleBurst
{
    private float m_time;
    private int m_count;

    public ParticleBurst(float time, int count)
    {
        m_time = time;
        m_count = count;
    }

    /// <summary>Seconds from the start of the cycle.</summary>
    public float Time
    {
        readonly get => m_time;
        set => m_time = value;
    }

    public int Count
    {
        readonly get => m_count;
        set => m_count = value;
    }
}

/// <summary>Where new particles start and which way they go.</summary>
public enum ParticleShape
{
    /// <summary>From the object's pivot, straight up.</summary>
    Point = 0,

    /// <summary>From a point inside a disc of the shape radius, outward from its centre.</summary>
    Circle = 1,

    /// <summary>From a base line of the shape radius each side, up and spread to the shape angle at its ends.</summary>
    Cone = 2,

    /// <summary>From a point inside a box of the box size, straight up.</summary>
    Box = 3,
}

/// <summary>Whether living particles move with their object or stay where they were emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Positions are relative to the object and follow it.</summary>
    Local = 0,

    /// <summary>Positions are world positions; moving the object leaves emitted particles behind.</summary>
    World = 1,
}
