/*
 * Checks the scene's tween engine by stepping a headless host by hand and reading the values that
 * tweens write. A tween is started on `host.Scene.Tweens`, set up through the returned handle, and
 * moves only when `Step` runs a frame. The tests cover the place of tweens within a frame, delays,
 * ending by kill, completion, destruction or a failing callback, and handles that outlive their
 * tween. Most use linear easing, so the expected values follow directly from elapsed time over
 * duration.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class TweenEngineTests
{
    /// <summary>
    /// Samples the same value at two points of a frame, in a routine and in the late update, to
    /// show where tweens run between them. `Read` must be set before the first step, as both
    /// samplers call it unchecked.
    /// </summary>
    private sealed class FrameWatcher : Component
    {
        public Func<float>? Read { get; set; }

        public List<float> SeenByRoutine { get; } = new();

        public List<float> SeenLate { get; } = new();

        protected override void OnStart() => StartRoutine(Watch());

        protected override void OnLateUpdate(float deltaTime) => SeenLate.Add(Read!());

        private IEnumerator Watch()
        {
            // Endless on purpose: it takes one sample each time it is resumed.
            while (true)
            {
                SeenByRoutine.Add(Read!());
                yield return null;
            }
        }
    }

    [Fact]
    public void FloatStepsAlongItsCurveEndsOnTheExactValueThenCompletesOnce()
    {
        var host = new HeadlessHost();
        var values = new List<float>();
        var completedAfter = new List<int>();
        // The completion callback stores how many values had arrived, which shows both that it ran
        // once and that it ran after the last value.
        TweenHandle handle = host.Scene.Tweens.Float(0.1f, 0.3f, 0.5f, values.Add, Easing.InQuad)
            .OnComplete(() => completedAfter.Add(values.Count));

        // Ten steps more than the tween needs, so extra values or a second completion would be
        // caught.
        for (int i = 0; i < 40; i++)
        {
            host.Step(1f / 60f);
        }

        // Thirty frames of 1/60 s make the half second; the last passes exactly the end value.
        Assert.Equal(30, values.Count);
        // One frame is 1/30 of the duration; squared by InQuad that is 1/900 of the 0.2 range.
        // After 15 frames it is a quarter of the range, 0.05, giving 0.15.
        Assert.Equal(0.1f + (0.2f / 900f), values[0], 1e-6f);
        Assert.Equal(0.15f, values[14], 1e-6f);
        Assert.Equal(0.3f, values[^1]);
        Assert.Equal(new[] { 30 }, completedAfter);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void TweensRunAfterRoutinesAndBeforeLateUpdates()
    {
        var host = new HeadlessHost();
        float value = 0f;
        FrameWatcher watcher = new SceneObject("Watcher").AddComponent<FrameWatcher>();
        watcher.Read = () => value;
        host.Scene.Tweens.Float(0f, 10f, 1f, v => value = v, Easing.Linear);

        host.Step(0.25f);
        host.Step(0.25f);

        Assert.Equal(new[] { 2.5f, 5f }, watcher.SeenLate);
        // In the second frame the routine still reads 2.5, because the tween writes 5 after it;
        // the late update of that frame already sees 5.
        Assert.Equal(2.5f, watcher.SeenByRoutine[^1]);
        Assert.DoesNotContain(5f, watcher.SeenByRoutine);
    }

    [Fact]
    public void MoveWaitsOutItsDelayAndReadsItsStartWhenTheDelayEnds()
    {
        var host = new HeadlessHost();
        var target = new SceneObject("Target").Transform;
        target.LocalPosition = new Vector3(10f, 20f, 0f);
        bool completed = false;
        host.Scene.Tweens.MoveLocalX(target, 200f, 1f, Easing.Linear).SetDelay(0.5f).OnComplete(() => completed = true);

        host.Step(0.25f);
        // Moved during the delay to show when the start is read. From 100 the later check gives
        // 100 + 100 * 0.05 = 105; from the earlier 10 it would be 19.5.
        target.LocalPosition = new Vector3(100f, 20f, 0f);
        host.Step(0.2f);
        Assert.Equal(100f, target.LocalPosition.X);

        // 0.05 s of this step lies past the delay.
        host.Step(0.1f);
        Assert.Equal(105f, target.LocalPosition.X, 1e-3f);
        // Moving along X must leave the other axes as they were.
        Assert.Equal(20f, target.LocalPosition.Y);

        host.Step(1f);
        Assert.Equal(new Vector3(200f, 20f, 0f), target.LocalPosition);
        Assert.True(completed);
    }

    [Fact]
    public void KillStopsWhereItStandsWithoutCompletion()
    {
        var host = new HeadlessHost();
        var target = new SceneObject("Target").Transform;
        int completions = 0;
        TweenHandle handle = host.Scene.Tweens.MoveLocalY(target, 100f, 1f, Easing.Linear).OnComplete(() => completions++);

        host.Step(0.5f);
        handle.Kill();
        // Long enough to reach the end if the tween were still alive, so a position of 50 proves
        // it stopped.
        host.Step(1f);

        Assert.Equal(50f, target.LocalPosition.Y, 1e-3f);
        Assert.Equal(0, completions);
        Assert.False(handle.IsActive);
        Assert.Equal(0, host.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void CompleteJumpsToTheEndAndCompletesOnlyOnce()
    {
        var host = new HeadlessHost();
        var values = new List<float>();
        int completions = 0;
        TweenHandle handle = host.Scene.Tweens.Float(0f, 4f, 1f, values.Add).SetDelay(10f).OnComplete(() => completions++);

        // Called while the ten-second delay is still running: the tween skips both delay and curve
        // and passes the end value at once. The second call must do nothing.
        handle.Complete();
        handle.Complete();
        // Goes past the delay and duration together, 11 seconds, in case the tween was left in the
        // queue.
        host.Step(20f);

        Assert.Equal(new[] { 4f }, values);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void TweenOfADestroyedTargetEndsSilently()
    {
        var host = new HeadlessHost();
        var sceneObject = new SceneObject("Target");
        bool completed = false;
        TweenHandle handle = host.Scene.Tweens.PunchScale(sceneObject.Transform, Vector3.One, 1f, 5, 0.5f).OnComplete(() => completed = true);

        host.Step(0.1f);
        SceneObject.Destroy(sceneObject);
        host.Step(0.1f);
        // Steps beyond the one-second duration, so a completion that was merely late would still
        // be noticed.
        host.Step(2f);

        Assert.False(handle.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void StaleHandleCannotTouchTheTweenThatReusedItsSlot()
    {
        var host = new HeadlessHost();
        // With a duration of zero it is over after one step, which frees its place for the second
        // tween.
        TweenHandle first = host.Scene.Tweens.Float(0f, 1f, 0f, static _ => { });
        host.Step();
        float last = -1f;
        TweenHandle second = host.Scene.Tweens.Float(0f, 1f, 1f, v => last = v, Easing.Linear);

        // On a stale handle these two do nothing, whereas `OnComplete` below throws, since its
        // callback could never run.
        first.Kill();
        first.Complete();

        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
        Assert.Throws<InvalidOperationException>(() => first.OnComplete(static () => { }));
        host.Step(0.5f);
        // Half way after half a second: the stale calls neither stopped nor finished the second
        // tween.
        Assert.Equal(0.5f, last);
    }

    [Fact]
    public void CompletionCanChainANewTweenThatStartsNextFrame()
    {
        var host = new HeadlessHost();
        var values = new List<float>();
        host.Scene.Tweens.Float(0f, 1f, 0.1f, values.Add, Easing.Linear)
            .OnComplete(() => host.Scene.Tweens.Float(10f, 20f, 0.1f, values.Add, Easing.Linear));

        // The callback adds the new tween during this very step, and it must not advance yet, or a
        // value from the 10 to 20 range would follow the 1.
        host.Step(0.1f);
        Assert.Equal(new[] { 1f }, values);
        host.Step(0.05f);
        host.Step(0.05f);
        Assert.Equal(new[] { 1f, 15f, 20f }, values);
    }

    [Fact]
    public void UnscaledTweenIgnoresTheTimeScale()
    {
        var host = new HeadlessHost();
        host.Scene.Time.TimeScale = 0f;
        float scaled = 0f;
        float unscaled = 0f;
        host.Scene.Tweens.Float(0f, 1f, 1f, v => scaled = v, Easing.Linear);
        host.Scene.Tweens.Float(0f, 1f, 1f, v => unscaled = v, Easing.Linear).SetUpdateUnscaled(true);

        // The frame time is scaled to zero for the first tween, while the second still gets the
        // full half second.
        host.Step(0.5f);

        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndEndsOnlyItsOwnTween()
    {
        // Without rethrowing, the exception goes to the log, where the test can count it, and the
        // frame carries on.
        var host = new HeadlessHost(new HostOptions { RethrowExceptions = false });
        int errors = 0;
        host.Log.MessageLogged += (_, _, kind) => errors += kind == LogKind.Exception ? 1 : 0;
        float other = 0f;
        TweenHandle failing = host.Scene.Tweens.Float(0f, 1f, 1f, static _ => throw new InvalidOperationException("boom"));
        host.Scene.Tweens.Float(0f, 1f, 1f, v => other = v, Easing.Linear);

        host.Step(0.25f);
        // A second step shows that the failing tween was removed; left active, it would throw and
        // be counted again.
        host.Step(0.25f);

        Assert.Equal(1, errors);
        Assert.False(failing.IsActive);
        Assert.Equal(0.5f, other);
    }

    /// <summary>
    /// The rows vary swing count, elasticity and step size, including a step of 0.03 that doesn't
    /// divide the duration evenly and a single swing with no elasticity.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, 1f, 1f / 60f)]
    [InlineData(8, 0.7f, 0.5f, 1f / 60f)]
    [InlineData(7, 0.7f, 0.5f, 0.03f)]
    [InlineData(1, 0f, 0.3f, 0.1f)]
    public void PunchSwingsAndReturnsExactlyToItsStartScale(int vibrato, float elasticity, float duration, float step)
    {
        var host = new HeadlessHost();
        var target = new SceneObject("Target").Transform;
        var start = new Vector3(2f, 0.5f, 1f);
        target.LocalScale = start;
        float highest = float.MinValue;
        float lowest = float.MaxValue;
        TweenHandle handle = host.Scene.Tweens.PunchScale(target, new Vector3(1f, 1f, 0f), duration, vibrato, elasticity);

        while (handle.IsActive)
        {
            host.Step(step);
            // Measured as the offset from the start scale on X, where the punch is 1, so the
            // offsets compare directly with 1 and with the elasticity.
            highest = MathF.Max(highest, target.LocalScale.X - start.X);
            lowest = MathF.Min(lowest, target.LocalScale.X - start.X);
        }

        // Exact equality: any leftover would add up when an object is punched again and again.
        Assert.Equal(start, target.LocalScale);
        Assert.InRange(highest, 0.5f, 1f);

        // Swings back overshoot past the start only as far as the elasticity lets them.
        if (elasticity == 0f || vibrato == 1)
        {
            // The last sample is taken back at the start scale and is 0, so this holds just when
            // no sample fell below the start.
            Assert.True(lowest >= 0f, $"overshot back by {lowest}");
        }
        else
        {
            Assert.InRange(-lowest, 0.05f, elasticity);
        }
    }
}
