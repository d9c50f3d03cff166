/*
 * Checks three effects that advance only when their owner calls them with a time step: a particle
 * burst, a flying score label and a score counter. Each test starts the effect, feeds it chosen
 * time slices and checks the state, position or value between them. Completion is checked by
 * counting callbacks, then advancing once more to show that the count stays put. The burst also
 * needs the host stepped alongside it, which the Advance helper does.
 */
using System.Numerics;
using Engine;
using Game.Tests.Widgets;
using Xunit;

namespace Game.Tests.Effects;

public sealed class OwnerDrivenEffectsTests
{
    private readonly HeadlessHost m_host = new();

    [Fact]
    public void ABurstLeavesParticlesAloneForItsDelayThenPullsThemOntoTheTargetAndCallsBackOnce()
    {
        var emitter = new SceneObject("Coins").AddComponent<ParticleSystem>();
        emitter.SimulationSpace = ParticleSimulationSpace.World;
        emitter.MaxParticles = 110;
        // With no automatic emission, zero speed and a 10 s lifetime, the particle count changes
        // only through Emit and the burst, and any movement comes from the burst. The limit of 110
        // leaves room for the 100 particles and the 5 late ones.
        emitter.EmissionRate = 0f;
        emitter.StartSpeedMin = 0f;
        emitter.StartSpeedMax = 0f;
        emitter.StartLifetimeMin = 10f;
        emitter.StartLifetimeMax = 10f;
        emitter.Shape = ParticleShape.Box;
        emitter.ShapeBoxSize = new Vector3(400f, 400f, 0f);
        var target = new Vector3(500f, 900f, 0f);
        var burst = new ParticlesBurstController(emitter, target, duration: 0.2f, delay: 0.8f);
        int calls = 0;

        burst.Play(() => calls++);
        emitter.Emit(100);
        Vector3[] starts = Positions(emitter);
        Advance(burst, 0.4f);
        Assert.Equal(ParticlesBurstController.State.Delay, burst.CurrentState);
        // The two 0.4 s steps use up the 0.8 s delay exactly, so the burst is Active but has not
        // yet moved anything.
        Advance(burst, 0.4f);
        Assert.Equal(ParticlesBurstController.State.Active, burst.CurrentState);
        Assert.Equal(starts, Positions(emitter));

        Advance(burst, 0.1f);
        // These five join halfway through the 0.2 s pull. They take indices 100 to 104, behind the
        // particles already in flight.
        emitter.Emit(5);
        Vector3[] half = Positions(emitter);
        for (int i = 0; i < 100; i++)
        {
            Assert.True(Vector3.Distance(half[i], Vector3.Lerp(starts[i], target, 0.5f)) < 0.01f, $"particle {i} at {half[i]}");
        }

        Vector3[] late = half[100..];
        Advance(burst, 0.05f);
        Vector3[] nearly = Positions(emitter);
        // Particles emitted during the pull stay where they appeared while the first hundred keep
        // moving.
        Assert.Equal(late, nearly[100..]);
        Assert.Equal(0, calls);

        Advance(burst, 0.05f);
        Assert.Equal(ParticlesBurstController.State.Idle, burst.CurrentState);
        // Finishing the pull clears every particle, including the five that were never pulled.
        Assert.Equal(0, emitter.ParticleCount);
        Assert.Equal(1, calls);
        Advance(burst, 1f);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(100f, 0f, -25f, -50f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void AScoreRisesThenFliesThroughItsSidewaysControlPoint(float endX, float endY, float controlX, float controlY)
    {
        UIScoreEffect effect = TemplateFixture.Build("""
            { "name": "Score", "components": [ { "type": "UIScoreEffect", "text": { "ref": "Label" } } ], "children": [ { "name": "Label", "components": [ { "type": "Text" } ] } ] }
            """, typeof(UIScoreEffect), typeof(Text)).GetComponent<UIScoreEffect>()!;
        var start = new Vector3(200f, 300f, 0f);
        Vector3 top = start + new Vector3(0f, 150f, 0f);
        Vector3 end = top + new Vector3(endX, endY, 0f);
        int completions = 0;
        // A wrong sender adds 100, so the later check for exactly 1 covers both the sender and the
        // number of calls.
        effect.OnAnimationCompleteEvent += e => completions += e == effect ? 1 : 100;

        effect.Init(40, start, end);

        Assert.Equal("40", effect.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(top + new Vector3(controlX, controlY, 0f), effect.Curve!.MiddlePosition);
        // The rise covers 150 units in 0.5 s, so half of that time lifts the label by 75.
        effect.UpdateAnimation(0.25f);
        Assert.Equal(start + new Vector3(0f, 75f, 0f), effect.Transform.Position);
        effect.UpdateAnimation(0.25f);
        Assert.Equal(top, effect.Transform.Position);
        Assert.Equal(UIScoreEffect.State.Move, effect.CurrentState);

        effect.UpdateAnimation(0.075f);
        // The flight lasts 0.15 s, so 0.075 s is t = 0.5 on a quadratic curve, where the weights
        // are 0.25, 0.5 and 0.25. For the first case that gives (212.5, 425).
        Vector3 expectedMiddle = (0.25f * top) + (0.5f * effect.Curve.MiddlePosition) + (0.25f * end);
        Assert.True(Vector3.Distance(expectedMiddle, effect.Transform.Position) < 0.01f);
        Assert.Equal(0, completions);
        effect.UpdateAnimation(0.075f);

        Assert.True(Vector3.Distance(end, effect.Transform.Position) < 0.01f);
        Assert.Equal(UIScoreEffect.State.None, effect.CurrentState);
        Assert.Equal(1, completions);
        effect.UpdateAnimation(0.1f);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(0, 100, new[] { 25, 50, 75, 100, 100 })]
    [InlineData(100, -100, new[] { 50, 0, -50, -100, -100 })]
    public void AScoreGlidesLinearlyAndLandsOnItsEnd(int first, int second, int[] expected)
    {
        var animator = new ScoreAnimator();
        animator.ChangeScore(first);
        // Two long updates settle the first score, so the measured glide starts from rest at a
        // known value.
        animator.Update(1f);
        animator.Update(1f);
        Assert.False(animator.IsAnimating());
        Assert.Equal(first, animator.currentScore);

        animator.ChangeScore(second);
        var seen = new int[expected.Length];
        for (int i = 0; i < seen.Length; i++)
        {
            animator.Update(0.0625f);
            seen[i] = animator.currentScore;
        }

        Assert.Equal(expected, seen);
        Assert.False(animator.IsAnimating());
    }

    private void Advance(ParticlesBurstController burst, float deltaTime)
    {
        // The host steps first, so the burst has the last word on particle positions in each
        // slice. The controller is a plain object made by the test, which must therefore call
        // Update itself.
        m_host.Step(deltaTime);
        burst.Update(deltaTime);
    }

    private static Vector3[] Positions(ParticleSystem system)
    {
        System.ReadOnlySpan<Particle> particles = system.Particles;
        // Copying into an array keeps a snapshot that can still be compared after later steps move
        // the particles.
        var positions = new Vector3[particles.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = particles[i].Position;
        }

        return positions;
    }
}
