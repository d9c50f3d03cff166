using System.Collections.Generic;
using System.Numerics;
using System;
using Engine.Animation;

namespace Engine.Particles;

/// <summary>
/// Emits and moves particles: a rate over time and bursts within a cycle of <see cref="Duration"/> seconds,
/// optionally looping. Particles live in a buffer of <see cref="MaxParticles"/> made once.
/// </summary>
/// <remarks>
/// Units are world (reference-canvas) units and seconds. <see cref="Gravity"/> is an acceleration in
/// units per second squared that pulls toward world down (y decreasing) when positive. Drag takes away
/// that fraction of the velocity per second. Emission points up (local +y) turned by the object's
/// rotation; random values come from the scene's <see cref="Scene.Random"/>. Dead particles leave the
/// buffer in place, so the survivors keep their order.
/// </remarks>
public sealed class ParticleSystem : Component
{
    private static readonly Comparison<ParticleBurst> s_byTime = static (a, b) => a.Time.CompareTo(b.Time);

    private float m_duration = 5f;
    private bool m_looping = true;
    private bool m_playOnAwake = true;
    private float m_startDelay;
    private int m_maxParticles = 1000;
    private float m_emissionRate = 10f;
    private List<ParticleBurst> m_bursts = new();
    private float m_startLifetimeMin = 2f;
    private float m_startLifetimeMax = 2f;
    private float m_startSpeedMin = 200f;
    private float m_startSpeedMax = 200f;
    private float m_startSizeMin = 32f;
    private float m_startSizeMax = 32f;
    private float m_startRotationMin;
    private float m_startRotationMax;
    private float m_angularVelocity;
    private Color m_startColorMin = Color.White;
    private Color m_startColorMax = Color.White;
    private Gradient? m_startColorGradient;
    private ParticleShape m_shape;
    private float m_shapeRadius;
    private float m_shapeAngle = 25f;
    private Vector3 m_shapeBoxSize;
    private float m_gravity;
    private float m_drag;
    private AnimationCurve? m_sizeOverLifetime;
    private Gradient? m_colorOverLifetime;
    private ParticleSimulationSpace m_simulationSpace;

    [NonSerialized]
    private Particle[] m_particles = [];
    [NonSerialized]
    private int m_count;
    [NonSerialized]
    private float m_time;
    [NonSerialized]
    private float m_delayLeft;
    [NonSerialized]
    private float m_emitCarry;
    [NonSerialized]
    private int m_nextBurst;
    [NonSerialized]
    private bool m_isEmitting;
    [NonSerialized]
    private bool m_isPlaying;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get => m_duration; set => m_duration = MathF.Max(0f, value); }

    public bool Looping { get => m_looping; set => m_looping = value; }

    /// <summary>Starts playing when the component is created.</summary>
    public bool PlayOnAwake { get => m_playOnAwake; set => m_playOnAwake = value; }

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get => m_startDelay; set => m_startDelay = MathF.Max(0f, value); }

    /// <summary>The most particles alive at once; emission beyond it is dropped. Changing it remakes the buffer.</summary>
    public int MaxParticles
    {
        get => m_maxParticles;
        set
        {
            m_maxParticles = Math.Max(0, value);
            EnsureBuffer();
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get => m_emissionRate; set => m_emissionRate = MathF.Max(0f, value); }

    /// <summary>Bursts of each cycle; sorted by time when the system starts playing.</summary>
    public List<ParticleBurst> Bursts => m_bursts ??= new List<ParticleBurst>();

    public float StartLifetimeMin { get => m_startLifetimeMin; set => m_startLifetimeMin = value; }

    public float StartLifetimeMax { get => m_startLifetimeMax; set => m_startLifetimeMax = value; }

    public float StartSpeedMin { get => m_startSpeedMin; set => m_startSpeedMin = value; }

    public float StartSpeedMax { get => m_startSpeedMax; set => m_startSpeedMax = value; }

    public float StartSizeMin { get => m_startSizeMin; set => m_startSizeMin = value; }

    public float StartSizeMax { get => m_startSizeMax; set => m_startSizeMax = value; }

    /// <summary>Degrees.</summary>
    public float StartRotationMin { get => m_startRotationMin; set => m_startRotationMin = value; }

    public float StartRotationMax { get => m_startRotationMax; set => m_startRotationMax = value; }

    /// <summary>Degrees per second every particle turns.</summary>
    public float AngularVelocity { get => m_angularVelocity; set => m_angularVelocity = value; }

    /// <summary>Each particle starts at a random blend between the two colours, unless a start gradient is set.</summary>
    public Color StartColorMin { get => m_startColorMin; set => m_startColorMin = value; }

    public Color StartColorMax { get => m_startColorMax; set => m_startColorMax = value; }

    /// <summary>When set, each particle starts with the gradient's colour at a random time.</summary>
    public Gradient? StartColorGradient { get => m_startColorGradient; set => m_startColorGradient = value; }

    public ParticleShape Shape { get => m_shape; set => m_shape = value; }

    /// <summary>Radius of a circle, or half the base of a cone, in units.</summary>
    public float ShapeRadius { get => m_shapeRadius; set => m_shapeRadius = value; }

    /// <summary>A cone's spread in degrees from straight up at the ends of its base.</summary>
    public float ShapeAngle { get => m_shapeAngle; set => m_shapeAngle = value; }

    /// <summary>A box's full size in units (x and y are used).</summary>
    public Vector3 ShapeBoxSize { get => m_shapeBoxSize; set => m_shapeBoxSize = value; }

    /// <summary>Units per second squared toward world down; negative values lift.</summary>
    public float Gravity { get => m_gravity; set => m_gravity = value; }

    /// <summary>The fraction of velocity lost per second (0 keeps it all).</summary>
    public float Drag { get => m_drag; set => m_drag = MathF.Max(0f, value); }

    /// <summary>Multiplies the start size over normalised age 0 to 1; none keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime { get => m_sizeOverLifetime; set => m_sizeOverLifetime = value; }

    /// <summary>Multiplies the start colour over normalised age 0 to 1; none keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get => m_colorOverLifetime; set => m_colorOverLifetime = value; }

    public ParticleSimulationSpace SimulationSpace { get => m_simulationSpace; set => m_simulationSpace = value; }

    /// <summary>From <see cref="Play"/> until it stopped, or finished its last cycle and its last particle died.</summary>
    public bool IsPlaying => m_isPlaying;

    /// <summary>Waiting for its start delay or emitting.</summary>
    public bool IsEmitting => m_isEmitting;

    /// <summary>Emitting or holding living particles.</summary>
    public bool IsAlive => m_isEmitting || m_count > 0;

    public int ParticleCount => m_count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => m_time;

    /// <summary>The living particles, for drawing; valid until the next change.</summary>
    public ReadOnlySpan<Particle> Particles => m_particles is null ? default : new(m_particles, 0, m_count);

    /// <summary>Starts emitting from the start of a cycle; a system that is already emitting goes on.</summary>
    public void Play()
    {
        if (m_isEmitting)
        {
            return;
        }

        EnsureBuffer();
        Bursts.Sort(s_byTime);
        m_time = 0f;
        m_delayLeft = m_startDelay;
        m_emitCarry = 0f;
        m_nextBurst = 0;
        m_isEmitting = true;
        m_isPlaying = true;
    }

    /// <summary>Stops emitting; living particles go on until they die.</summary>
    public void Stop()
    {
        m_isEmitting = false;
        m_isPlaying = false;
    }

    /// <summary>Removes every living particle at once.</summary>
    public void Clear() => m_count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        EmitNew(count);
    }

    /// <summary>Copies the living particles into <paramref name="buffer"/> in their order; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int count = Math.Min(m_count, buffer.Length);
        Array.Copy(m_particles, buffer, count);
        return count;
    }

    /// <summary>Replaces the living particles with the first <paramref name="count"/> of <paramref name="buffer"/> (index i of a read is index i here).</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        EnsureBuffer();
        count = Math.Clamp(count, 0, Math.Min(buffer.Length, m_particles.Length));
        Array.Copy(buffer, m_particles, count);
        m_count = count;
    }

    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds; the frame loop calls it every frame.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        EnsureBuffer();
        UpdateParticles(deltaTime);
        if (m_isEmitting)
        {
            AdvanceEmission(deltaTime);
        }

        if (m_isPlaying && !m_isEmitting && m_count == 0)
        {
            m_isPlaying = false;
        }
    }

    protected override void OnCreate()
    {
        EnsureBuffer();
        if (m_playOnAwake)
        {
            Play();
        }
    }

    protected override void OnUpdate(float deltaTime) => Simulate(deltaTime);

    private void EnsureBuffer()
    {
        m_particles ??= [];
        if (m_particles.Length == m_maxParticles)
        {
            return;
        }

        var particles = new Particle[m_maxParticles];
        m_count = Math.Min(m_count, particles.Length);
        Array.Copy(m_particles, particles, m_count);
        m_particles = particles;
    }

    private void AdvanceEmission(float deltaTime)
    {
        if (m_delayLeft > 0f)
        {
            m_delayLeft -= deltaTime;
            if (m_delayLeft > 0f)
            {
                return;
            }

            deltaTime = -m_delayLeft;
            m_delayLeft = 0f;
        }

        float duration = MathF.Max(m_duration, 1e-4f);
        List<ParticleBurst> bursts = Bursts;
        for (int round = 0; round < 1000; round++)
        {
            float end = m_time + deltaTime;
            float segmentEnd = MathF.Min(end, duration);
            m_emitCarry += m_emissionRate * (segmentEnd - m_time);
            int fromRate = (int)m_emitCarry;
            m_emitCarry -= fromRate;
            EmitNew(fromRate);
            while (m_nextBurst < bursts.Count && bursts[m_nextBurst].Time <= segmentEnd)
            {
                EmitNew(bursts[m_nextBurst].Count);
                m_nextBurst++;
            }

            if (end < duration)
            {
                m_time = end;
                return;
            }

            if (!m_looping)
            {
                m_time = duration;
                m_isEmitting = false;
                return;
            }

            deltaTime = end - duration;
            m_time = 0f;
            m_nextBurst = 0;
        }
    }

    private void UpdateParticles(float deltaTime)
    {
        Vector2 gravity = new(0f, -m_gravity);
        if (m_simulationSpace == ParticleSimulationSpace.Local && m_gravity != 0f && Matrix3x2.Invert(Transform.LocalToWorld, out Matrix3x2 toLocal))
        {
            // World down seen from the object, so a turned emitter still drops its particles downward.
            gravity = Vector2.TransformNormal(gravity, toLocal);
        }

        Vector3 acceleration = new(gravity * deltaTime, 0f);
        float keep = MathF.Max(0f, 1f - (m_drag * deltaTime));
        AnimationCurve? sizeCurve = m_sizeOverLifetime;
        Gradient? colorGradient = m_colorOverLifetime;
        Particle[] particles = m_particles;
        int write = 0;
        for (int read = 0; read < m_count; read++)
        {
            ref Particle p = ref particles[read];
            p.RemainingLifetime -= deltaTime;
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }

            p.Velocity = (p.Velocity + acceleration) * keep;
            p.Position += p.Velocity * deltaTime;
            p.Rotation += p.AngularVelocity * deltaTime;
            ApplyOverLifetime(ref p, sizeCurve, colorGradient);
            if (write != read)
            {
                particles[write] = p;
            }

            write++;
        }

        m_count = write;
    }

    private static void ApplyOverLifetime(ref Particle p, AnimationCurve? sizeCurve, Gradient? colorGradient)
    {
        float age = p.NormalizedAge;
        p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(age);
        p.Color = colorGradient is null ? p.StartColor : p.StartColor * colorGradient.Evaluate(age);
    }

    private void EmitNew(int count)
    {
        count = Math.Min(count, m_particles.Length - m_count);
        if (count <= 0)
        {
            return;
        }

        EngineRandom random = Scene.Random;
        bool world = m_simulationSpace == ParticleSimulationSpace.World;
        Matrix3x2 toWorld = world ? Transform.LocalToWorld : Matrix3x2.Identity;
        for (int i = 0; i < count; i++)
        {
            SampleShape(random, out Vector2 offset, out Vector2 direction);
            if (world)
            {
                offset = Vector2.Transform(offset, toWorld);
                direction = Vector2.TransformNormal(direction, toWorld);
                float length = direction.Length();
                direction = length > 0f ? direction / length : Vector2.UnitY;
            }

            float lifetime = MathF.Max(1e-4f, random.Range(m_startLifetimeMin, m_startLifetimeMax));
            float size = random.Range(m_startSizeMin, m_startSizeMax);
            Color color = m_startColorGradient is not null
                ? m_startColorGradient.Evaluate(random.Value)
                : Color.Lerp(m_startColorMin, m_startColorMax, random.Value);
            ref Particle p = ref m_particles[m_count++];
            p = new Particle
            {
                Position = new Vector3(offset, 0f),
                Velocity = new Vector3(direction * random.Range(m_startSpeedMin, m_startSpeedMax), 0f),
                StartSize = size,
                Rotation = random.Range(m_startRotationMin, m_startRotationMax),
                AngularVelocity = m_angularVelocity,
                StartColor = color,
                RemainingLifetime = lifetime,
                StartLifetime = lifetime,
            };
            ApplyOverLifetime(ref p, m_sizeOverLifetime, m_colorOverLifetime);
        }
    }

    /// <summary>A start point and unit direction in the object's local frame.</summary>
    private void SampleShape(EngineRandom random, out Vector2 offset, out Vector2 direction)
    {
        switch (m_shape)
        {
            case ParticleShape.Circle:
            {
                float angle = random.Range(0f, MathF.Tau);
                Vector2 outward = new(MathF.Cos(angle), MathF.Sin(angle));
                offset = outward * (m_shapeRadius * MathF.Sqrt(random.Value));
                direction = outward;
                return;
            }

            case ParticleShape.Cone:
            {
                float across = random.Range(-1f, 1f);
                float spread = across * m_shapeAngle * (MathF.PI / 180f);
                offset = new Vector2(across * m_shapeRadius, 0f);

                // Leaning outward in step with the point on the base keeps the spray a cone.
                direction = new Vector2(MathF.Sin(spread), MathF.Cos(spread));
                return;
            }

            case ParticleShape.Box:
                offset = new Vector2(random.Range(-0.5f, 0.5f) * m_shapeBoxSize.X, random.Range(-0.5f, 0.5f) * m_shapeBoxSize.Y);
                direction = Vector2.UnitY;
                return;
            default:
                offset = Vector2.Zero;
                direction = Vector2.UnitY;
                return;
        }
    }
}
