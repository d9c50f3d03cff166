/*
 * Moves a particle burst through a delay, a pull towards the target and back to idle. Play starts
 * the system and the delay; Update then drives everything, so nothing advances unless the owner
 * calls it. On the first pulling frame the particles' positions are recorded, and each later frame
 * places them between those starts and the target.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Lets a burst of particles fly for a delay, then pulls every particle of it onto a target, clears the system and calls back.</summary>
/// <remarks>Advanced by its owner's <see cref="Update"/> each frame, on the main thread.</remarks>
public sealed class ParticlesBurstController
{
    private readonly ParticleSystem m_particleSystem;
    private readonly Vector3 m_targetPosition;
    private readonly float m_duration;
    private readonly float m_delay;
    private Action? m_onCompleteCallback;
    private State m_state = State.Idle;
    private Particle[]? m_particles;
    /// <summary>
    /// Starts are keyed by index in the particle buffer, so the pairing relies on GetParticles
    /// keeping its order during the pull.
    /// </summary>
    private readonly Dictionary<int, Vector3> m_particlesStartPositions = new();
    private bool m_startsRecorded;
    private float m_time;

    /// <param name="targetPosition">A world position.</param>
    public ParticlesBurstController(ParticleSystem particleSystem, Vector3 targetPosition, float duration, float delay)
    {
        m_particleSystem = particleSystem ?? throw new ArgumentNullException(nameof(particleSystem));
        m_targetPosition = targetPosition;
        m_duration = duration;
        m_delay = delay;
    }

    public enum State
    {
        Delay = 0,
        Active = 1,
        Idle = 2,
    }

    public State CurrentState => m_state;

    public void Play(Action? onCompleteCallback)
    {
        m_onCompleteCallback = onCompleteCallback;
        m_particleSystem.Play();
        m_state = State.Delay;
        m_time = 0f;
    }

    public void Update(float deltaTime)
    {
        switch (m_state)
        {
            case State.Idle:
                return;
            case State.Delay:
                m_time += deltaTime;
                if (m_time >= m_delay)
                {
                    // Time restarts at zero and the pull begins on the next Update, so any
                    // overshoot of the delay is dropped.
                    m_state = State.Active;
                    m_time = 0f;
                }

                return;
        }

        m_time += deltaTime;
        int max = m_particleSystem.MaxParticles;
        // A raised MaxParticles also leads here, since the buffer must hold every particle the
        // system may return.
        if (!m_startsRecorded || m_particles is null || m_particles.Length < max)
        {
            // NOTE: the buffer outlives a burst; only the recorded starts are dropped, so bursts allocate nothing once warm.
            if (m_particles is null || m_particles.Length < max)
            {
                m_particles = new Particle[max];
            }

            RecordStarts();
        }

        int count = m_particleSystem.GetParticles(m_particles);
        // A zero or negative duration goes straight to the target and avoids dividing by zero.
        float t = m_duration <= 0f ? 1f : Math.Clamp(m_time / m_duration, 0f, 1f);
        Vector3 target = TargetInSimulationSpace();
        for (int i = 0; i < count; i++)
        {
            // An index without a recorded start, such as a particle emitted after recording, is
            // left where it is.
            if (m_particlesStartPositions.TryGetValue(i, out Vector3 start))
            {
                // Working from the recorded start keeps the path straight whatever the system's
                // own motion did: from 2 to 10 at t 0.25 gives 4.
                m_particles[i].Position = start + (t * (target - start));
            }
        }

        m_particleSystem.SetParticles(m_particles, count);
        if (m_time >= m_duration)
        {
            m_startsRecorded = false;
            m_particlesStartPositions.Clear();
            m_particleSystem.Clear();
            m_time = 0f;
            // The state is reset before the callback runs, so the callback may call Play again
            // without its new state being overwritten.
            m_state = State.Idle;
            m_onCompleteCallback?.Invoke();
        }
    }

    private void RecordStarts()
    {
        m_particlesStartPositions.Clear();
        int count = m_particleSystem.GetParticles(m_particles!);
        for (int i = 0; i < count; i++)
        {
            m_particlesStartPositions[i] = m_particles![i].Position;
        }

        m_startsRecorded = true;
    }

    private Vector3 TargetInSimulationSpace()
    {
        if (m_particleSystem.SimulationSpace == ParticleSimulationSpace.World)
        {
            return m_targetPosition;
        }

        Transform transform = m_particleSystem.Transform;
        // Only X and Y go through the transform's inverse; Z is a plain difference, so a target at
        // Z 5 with the system at Z 2 gives 3.
        Vector2 local = transform.InverseTransformPoint(new Vector2(m_targetPosition.X, m_targetPosition.Y));
        return new Vector3(local, m_targetPosition.Z - transform.Position.Z);
    }
}
