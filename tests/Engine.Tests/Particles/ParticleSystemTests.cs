/*
 * Checks how a ParticleSystem emits, ages, moves and ends its particles, using a headless host
 * whose frames have lengths chosen by the tests. Each test gets its host and system from Build,
 * which applies the test's settings before the object becomes active, and then steps the host and
 * reads counts, flags or particles. Because time moves only through Step and RunFor, the expected
 * numbers follow from rate, burst time and lifetime by simple arithmetic.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// The fixed seed makes randomly drawn values, such as lifetimes between a minimum and a
    /// maximum, repeat from run to run. The rate is zeroed before configure runs, so a test emits
    /// only what it asks for.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem System) Build(System.Action<ParticleSystem> configure)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 7 });
        var sceneObject = new SceneObject("Coins");
        sceneObject.SetActive(false);
        ParticleSystem system = sceneObject.AddComponent<ParticleSystem>();
        system.EmissionRate = 0f;
        configure(system);

        // Set up first, as a template would, then created: play-on-awake starts it now.
        sceneObject.SetActive(true);
        return (host, system);
    }

    /// <summary>
    /// After 0.25 s: a burst of 30 at time 0 gives 30; a burst of 100 is cut to the maximum of 20;
    /// a burst at 0.5 s has not fired; and a rate of 40 gives 40 * 0.25 = 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 30, 0f, 1000, 30)]
    [InlineData(0f, 100, 0f, 20, 20)]
    [InlineData(0.5f, 30, 0f, 1000, 0)]
    [InlineData(0f, 0, 40f, 1000, 10)]
    public void EmitsBurstsAndRateUpToTheMaximum(float burstTime, int burstCount, float rate, int max, int expectedAfterQuarterSecond)
    {
        var (host, system) = Build(s =>
        {
            s.Bursts.Add(new ParticleBurst(burstTime, burstCount));
            s.EmissionRate = rate;
            s.MaxParticles = max;
        });

        host.Step(0.25f);

        Assert.Equal(expectedAfterQuarterSecond, system.ParticleCount);
    }

    [Fact]
    public void ABurstFiresOncePerCycleAndAgainWhenLooping()
    {
        var (host, system) = Build(s =>
        {
            s.Duration = 1f;
            s.Bursts.Add(new ParticleBurst(0.5f, 5));
            // Far longer than the test runs, so the count equals the number emitted.
            s.StartLifetimeMin = s.StartLifetimeMax = 100f;
        });

        // The clock goes to 0.6, past the burst at 0.5, and then to 0.7, where nothing more is
        // due. The later 2 s step ends at 2.7 and crosses 1.5 and 2.5, adding 2 * 5 to reach 15.
        host.Step(0.6f);
        host.Step(0.1f);
        Assert.Equal(5, system.ParticleCount);

        // One step over two more cycles: their bursts fire too.
        host.Step(2f);
        Assert.Equal(15, system.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndTheSystemEnds()
    {
        var (host, system) = Build(s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.Bursts.Add(new ParticleBurst(0f, 10));
            s.StartLifetimeMin = 0.5f;
            s.StartLifetimeMax = 1f;
        });

        host.Step(0.1f);
        Assert.Equal(10, system.ParticleCount);
        Assert.True(system.IsPlaying);
        // The particles are now about 0.8 s old with lifetimes spread over 0.5 to 1 s, so some
        // have died. A further 0.2 s reaches the longest possible lifetime, and with looping off
        // the system then stops by itself.
        host.RunFor(0.8f);
        Assert.True(system.ParticleCount < 10);
        host.RunFor(0.2f);

        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void StopKeepsLivingParticlesAndClearRemovesThem()
    {
        var (host, system) = Build(s =>
        {
            s.EmissionRate = 100f;
            s.StartLifetimeMin = s.StartLifetimeMax = 10f;
        });
        host.Step(0.1f);

        // The first step emitted 100 * 0.1 = 10. Had emission gone on, the next 0.5 s would have
        // added 50, so a count still at 10 shows that Stop ended it. IsAlive follows the living
        // particles, IsPlaying does not.
        system.Stop();
        host.Step(0.5f);
        Assert.Equal(10, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.True(system.IsAlive);

        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void BufferWritesMoveParticlesByTheirReadIndex()
    {
        var (host, system) = Build(s =>
        {
            s.Bursts.Add(new ParticleBurst(0f, 8));
            // With no speed, the positions written below are not shifted by the next step.
            s.StartSpeedMin = s.StartSpeedMax = 0f;
            s.StartLifetimeMin = 1f;
            s.StartLifetimeMax = 3f;
        });
        host.Step(0.1f);
        var buffer = new Particle[system.MaxParticles];
        int count = system.GetParticles(buffer);
        for (int i = 0; i < count; i++)
        {
            buffer[i].Position = new Vector3(i * 10f, 0f, 0f);
            buffer[i].StartLifetime = 2f;
            // Even indices get less life than the coming 0.1 s step and die in it; odd ones
            // outlive it.
            buffer[i].RemainingLifetime = i % 2 == 0 ? 0.05f : 2f;
        }

        system.SetParticles(buffer, count);
        // Read before any step, so SetParticles must take effect at once.
        Assert.Equal(new Vector3(30f, 0f, 0f), system.Particles[3].Position);

        // The even ones die; the survivors keep their order and their written positions.
        host.Step(0.1f);
        count = system.GetParticles(buffer);
        Assert.Equal(4, count);
        for (int i = 0; i < count; i++)
        {
            // Survivors 1, 3, 5 and 7 move up to indices 0 to 3, so index 1 must hold X = (2 * 1 +
            // 1) * 10 = 30.
            Assert.Equal(((2 * i) + 1) * 10f, buffer[i].Position.X);
        }
    }

    [Fact]
    public void GravityAndOverLifetimeCurvesShapeTheMotion()
    {
        var (host, system) = Build(s =>
        {
            s.Bursts.Add(new ParticleBurst(0f, 1));
            s.StartSpeedMin = s.StartSpeedMax = 0f;
            s.StartSizeMin = s.StartSizeMax = 10f;
            s.StartLifetimeMin = s.StartLifetimeMax = 1f;
            s.Gravity = 100f;
            s.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            s.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
        });

        // Born at the end of the first frame, half its life old after the second.
        host.Step(0.5f);
        host.Step(0.5f);

        Particle p = system.Particles[0];
        // Only the second frame moves the particle: 100 * 0.5 s gives -50, as positive gravity
        // pulls towards negative Y. At half its life the size is 10 * 0.5 = 5 and the alpha is
        // halfway from 1 to 0.
        Assert.Equal(-50f, p.Velocity.Y, 3);
        Assert.True(p.Position.Y < 0f);
        Assert.Equal(5f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 1000f)]
    [InlineData(ParticleSimulationSpace.Local, 0f)]
    public void WorldParticlesStayWhereTheyWereEmittedWhenTheObjectMoves(ParticleSimulationSpace space, float expectedX)
    {
        var (host, system) = Build(s =>
        {
            s.SimulationSpace = space;
            s.Bursts.Add(new ParticleBurst(0f, 1));
            s.StartSpeedMin = s.StartSpeedMax = 0f;
        });
        // The burst fires in the first step, while the object is at X = 1000. After the move back,
        // a world particle still reads 1000, while a local one is stored relative to the object
        // and reads 0.
        system.Transform.LocalPosition = new Vector3(1000f, 500f, 0f);
        host.Step(0.1f);

        system.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        host.Step(0.1f);

        Assert.Equal(expectedX, system.Particles[0].Position.X);
    }

    [Fact]
    public void EmissionFollowsTheObjectsRotation()
    {
        var (host, system) = Build(s =>
        {
            s.SimulationSpace = ParticleSimulationSpace.World;
            s.Bursts.Add(new ParticleBurst(0f, 3));
            s.StartSpeedMin = s.StartSpeedMax = 100f;
        });
        // Turning by -90 degrees about Z takes the local up direction to +X, so the whole start
        // speed of 100 must appear in Velocity.X.
        system.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);

        host.Step(0.01f);

        foreach (Particle p in system.Particles)
        {
            Assert.Equal(100f, p.Velocity.X, 2);
            Assert.Equal(0f, p.Velocity.Y, 2);
        }
    }
}
