/*
 * Tests the framework's tweens against a headless host whose clock moves only when a test steps
 * it. Each test makes a host, starts a tween, advances time by known amounts and checks the value,
 * the completion callback and whether the tween still runs. The last test ties the framework's
 * ease list to the engine's by name and number.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Tween.Tests;

using Tween = Korvel.Framework.Tween;

public sealed class TweenTests
{
    [Fact]
    public void FloatToReachesItsEndThroughTheUpdateCallback()
    {
        var host = new HeadlessHost();
        var values = new List<float>();
        Tween tween = Tween.FloatTo(100f, 250f, 0.5f, values.Add, Ease.InOutQuad);

        host.RunFor(0.6f);

        Assert.Equal(250f, values[^1]);
        // With an even number of equal frames, this index is the update at half time. InOutQuad is
        // at 0.5 there, so the value is 100 + 0.5 * 150 = 175.
        Assert.Equal(175f, values[(values.Count / 2) - 1], 1e-3f);
        Assert.All(values, v => Assert.InRange(v, 100f, 250f));
        Assert.False(tween.IsRunning);
    }

    [Fact]
    public void InstanceFloatToReplacesTheRememberedTweenWithoutStoppingIt()
    {
        var host = new HeadlessHost();
        ITween tween = new Tween();
        float first = 0f;
        float second = 0f;

        tween.FloatTo(0f, 1f, 1f, v => first = v, Ease.Linear);
        // The instance remembers only its latest tween. Stop therefore freezes the second at 0.5,
        // while the first runs on to 1.
        tween.FloatTo(0f, 1f, 1f, v => second = v, Ease.Linear);
        host.Step(0.5f);
        ((Tween)tween).Stop();
        host.Step(0.5f);

        Assert.Equal(1f, first);
        Assert.Equal(0.5f, second);
    }

    [Fact]
    public void StopKillsWithoutJumpingToTheEndOrCompleting()
    {
        var host = new HeadlessHost();
        var target = new SceneObject("Pages").Transform;
        bool completed = false;
        Tween tween = Tween.MoveRectTransformX(target, -1080f, 0.5f, Ease.Linear, () => completed = true);

        host.Step(0.25f);
        tween.Stop();
        host.Step(1f);

        // Half of the 0.5 seconds had passed at the stop, so X stays at half of -1080.
        Assert.Equal(-540f, target.LocalPosition.X, 1e-3f);
        Assert.False(completed);
        Assert.False(tween.IsRunning);
    }

    [Fact]
    public void MoveWaitsForItsDelayThenCompletes()
    {
        var host = new HeadlessHost();
        var target = new SceneObject("Panel").Transform;
        target.LocalPosition = new Vector3(5f, 10f, 0f);
        int completions = 0;
        Tween.MoveRectTransformY(target, 110f, 0.5f, Ease.Linear, () => completions++, delay: 0.5f);

        // This step uses up exactly the delay, so Y has not moved. The next 0.25 seconds are half
        // the move: 10 + 0.5 * 100 = 60. The last step overshoots the end and must still land on
        // 110.
        host.Step(0.5f);
        Assert.Equal(10f, target.LocalPosition.Y);
        host.Step(0.25f);
        Assert.Equal(60f, target.LocalPosition.Y, 1e-3f);
        host.Step(0.5f);

        Assert.Equal(new Vector3(5f, 110f, 0f), target.LocalPosition);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void PunchScaleReturnsToTheStartAndCallsBack()
    {
        var host = new HeadlessHost();
        var text = new SceneObject("Amount").Transform;
        int completions = 0;
        var tween = new Tween();

        tween.PunchScale(text, 1, 1, 1, 0.5f, 8, 0.7f, () => completions++);
        host.Step(0.05f);
        // The scale must differ partway through, otherwise a punch that did nothing would also
        // pass the check for returning to one.
        Assert.NotEqual(Vector3.One, text.LocalScale);
        host.RunFor(0.5f);

        Assert.Equal(Vector3.One, text.LocalScale);
        Assert.Equal(1, completions);
    }

    public static TheoryData<bool> MissingTargets => new() { true, false };

    [Theory]
    [MemberData(nameof(MissingTargets))]
    public void PunchOfNoneOrADestroyedObjectDoesNothing(bool destroyed)
    {
        var host = new HeadlessHost();
        var sceneObject = new SceneObject("Gone");
        if (destroyed)
        {
            SceneObject.Destroy(sceneObject);
        }

        bool called = false;
        var tween = new Tween();
        tween.PunchScale(destroyed ? sceneObject.Transform : null, 1, 1, 1, 0.5f, 8, 0.7f, () => called = true);
        Tween byRect = Tween.PunchScaleRectTransform(destroyed ? sceneObject.Transform : null, Vector3.One, 0.5f, 8, 0.7f, () => called = true);
        host.RunFor(1f);
        // Stopping a tween that never started must be harmless. The missing target also means no
        // completion callback and no active tween left in the scene.
        tween.Stop();

        Assert.False(called);
        Assert.False(tween.IsRunning);
        Assert.False(byRect.IsRunning);
        Assert.Equal(Vector3.One, sceneObject.Transform.LocalScale);
        Assert.Equal(0, host.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void PunchOfSomethingOtherThanATransformIsRefused()
    {
        _ = new HeadlessHost();
        var sceneObject = new SceneObject("Object");

        // The parameter is typed as object, so the compiler accepts a scene object and the refusal
        // has to come at run time.
        Assert.Throws<ArgumentException>(() => new Tween().PunchScale(sceneObject, 1, 1, 1, 0.5f, 8, 0.7f, null));
    }

    [Fact]
    public void EveryEaseHasTheEngineCurveOfTheSameNameAndNumber()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            // The cast goes by number and the comparison by name, so a reordered or renamed member
            // fails. The length check below catches an engine curve with no framework ease.
            Assert.Equal(ease.ToString(), ((Easing)(int)ease).ToString());
        }

        Assert.Equal(Enum.GetValues<Easing>().Length, Enum.GetValues<Ease>().Length);
    }
}
