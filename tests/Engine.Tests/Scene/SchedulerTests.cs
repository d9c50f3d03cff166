/*
 * Checks the scene's Scheduler: steps run once, not before their delay or condition, in scheduling
 * order within a frame, and not at all once they or their owner are cancelled or destroyed. Most
 * tests take a host and an owner component from NewScene, schedule callbacks that write to a list,
 * and then step the host and compare. Every step is tied to an owner, which is what lets one call
 * or one destroyed object drop several steps. The last test also requires scheduling to allocate
 * nothing after a few warm-up rounds.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Engine.Tests.Scene;

public sealed class SchedulerTests
{
    private sealed class Owner : Component
    {
    }

    /// <summary>Schedules a step for the next frame from its first update, as a game state's per-frame handler does.</summary>
    private sealed class UpdateScheduler : Component
    {
        public List<long> Ran { get; } = new();

        /// <summary>
        /// Stays at -1 until the first update; the check in OnUpdate uses that to schedule only
        /// once.
        /// </summary>
        public long ScheduledIn { get; private set; } = -1;

        protected override void OnUpdate(float deltaTime)
        {
            if (ScheduledIn < 0)
            {
                Engine.Scene scene = SceneObject.Scene!;
                ScheduledIn = scene.Time.FrameCount;
                // Both forms must wait for the next frame. Scheduled steps run after the updates
                // of a frame, so without that rule these two would already run in the current one.
                scene.Scheduler.NextFrame(this, () => Ran.Add(scene.Time.FrameCount));
                scene.Scheduler.After(this, 0, () => Ran.Add(scene.Time.FrameCount));
            }
        }
    }

    private static (HeadlessHost Host, Owner Owner) NewScene()
    {
        var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        // One frame passes first, so the owner has started and a test does not begin at the
        // scene's very first frame.
        host.Step();
        return (host, owner);
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void StepsRunOnceNoEarlierThanTheirDelayAndInTheOrderTheyWereScheduledOnFramesOfAnyLength(int seed)
    {
        (HeadlessHost host, Owner owner) = NewScene();
        Scheduler scheduler = host.Scene.Scheduler;
        var random = new Random(seed);
        var ran = new List<(int Step, double At)>();
        // Holds duplicates, a zero and a mixed order on purpose. If the first frame lasts 0.1 s,
        // steps 1, 3 and 5 are all due and must run in that order, although step 3 has the
        // shortest delay.
        double[] delays = { 0.5, 0.05, 0.5, 0, 1.25, 0.05 };
        double start = host.Scene.Time.Time;
        for (int i = 0; i < delays.Length; i++)
        {
            // The callbacks share the loop variable, so without a copy each would record its final
            // value, 6.
            int step = i;
            scheduler.After(owner, delays[i], () => ran.Add((step, host.Scene.Time.Time)));
        }

        double previousFrame = start;
        while (ran.Count < delays.Length)
        {
            previousFrame = host.Scene.Time.Time;
            // Frame lengths from 0.001 to 0.2 s, drawn from the seed, so a failing seed can be
            // replayed.
            host.Step((float)(0.001 + (random.NextDouble() * 0.199)));
            Assert.True(host.Scene.Time.Time - start < 3, "a step never ran");
        }

        // Runs past the longest delay once more, to catch a step that would run a second time.
        host.RunFor(2f);
        Assert.Equal(delays.Length, ran.Count);
        foreach ((int step, double at) in ran)
        {
            Assert.True(at - start >= delays[step] - 1e-9, $"step {step} ran at {at - start}, before its {delays[step]} s");
        }

        // Each ran on the first frame at or past its time, so steps due on one frame keep their scheduling order.
        for (int i = 1; i < ran.Count; i++)
        {
            (int a, double atA) = ran[i - 1];
            (int b, double atB) = ran[i];
            // Either the later entry ran on a later frame, or both ran on one frame and the lower
            // index came first.
            Assert.True(atA < atB || a < b, $"step {b} ran before step {a} on the same frame");
        }

        Assert.Equal(0, scheduler.PendingCount);
    }

    [Fact]
    public void NextFrameConditionTweenAndAnimatorStepsWaitForWhatTheyNameAndAStepScheduledByAStepWaitsAFrame()
    {
        (HeadlessHost host, Owner owner) = NewScene();
        Scheduler scheduler = host.Scene.Scheduler;
        var log = new List<string>();
        bool open = false;
        // Lasts 0.1 s, so it ends on the second of the two 0.05 s steps below.
        TweenHandle tween = host.Scene.Tweens.Float(0f, 1f, 0.1f, _ => { });
        Animator animator = owner.SceneObject.AddComponent<Animator>();

        scheduler.NextFrame(owner, () =>
        {
            log.Add("next " + host.Scene.Time.FrameCount);
            scheduler.After(owner, 0, () => log.Add("chained " + host.Scene.Time.FrameCount));
        });
        scheduler.When(owner, () => open, () => log.Add("condition"));
        scheduler.WhenDone(owner, tween, () => log.Add("tween " + (tween.IsActive ? "running" : "done")));
        // The animator has been given nothing to play, so it counts as done and its step runs in
        // the first frame, ahead of the tween's step that was scheduled before it.
        scheduler.WhenDone(owner, animator, () => log.Add("animator"));
        long frame = host.Scene.Time.FrameCount;

        host.Step(0.05f);
        host.Step(0.05f);
        // The chained step has no delay but was scheduled while steps were running, so it waits
        // until frame + 2.
        Assert.Equal(new[] { $"next {frame + 1}", "animator", "tween done", $"chained {frame + 2}" }, log);
        host.RunFor(0.5f);
        // Half a second changes nothing while "open" is false: the condition step stays pending
        // and the finished ones do not repeat.
        Assert.Equal(4, log.Count);
        open = true;
        host.Step();
        Assert.Equal("condition", log[^1]);
        Assert.Equal(0, scheduler.PendingCount);
    }

    [Fact]
    public void AStepScheduledFromAnUpdateRunsOnTheNextFrameNotInTheSameOne()
    {
        var host = new HeadlessHost();
        UpdateScheduler scheduler = new SceneObject("Updater").AddComponent<UpdateScheduler>();
        host.Step();
        host.Step();
        // The third frame shows that neither step runs again.
        host.Step();
        Assert.Equal(new[] { scheduler.ScheduledIn + 1, scheduler.ScheduledIn + 1 }, scheduler.Ran);
    }

    [Fact]
    public void CancellingAStepOrItsOwnerOrDestroyingTheOwnerDropsItUnrun()
    {
        (HeadlessHost host, Owner owner) = NewScene();
        Owner other = new SceneObject("Other").AddComponent<Owner>();
        Scheduler scheduler = host.Scene.Scheduler;
        var ran = new List<string>();
        ScheduledStep single = scheduler.After(owner, 0.1, () => ran.Add("single"));
        scheduler.After(owner, 0.1, () => ran.Add("owner's"));
        scheduler.After(other, 0.1, () => ran.Add("destroyed owner's"));
        scheduler.After(other, 0.2, () => ran.Add("also destroyed"));
        ScheduledStep kept = scheduler.After(owner, 0.2, () => ran.Add("kept"));

        Assert.True(single.IsPending);
        single.Cancel();
        Assert.False(single.IsPending);
        // Outside a frame this destroys the object at once, so both of its steps are dropped
        // before they fall due.
        SceneObject.Destroy(other.SceneObject);
        // Passes 0.1 s but not 0.2 s, so only the owner's uncancelled short step may run; the next
        // 0.1 s reaches "kept".
        host.RunFor(0.15f);
        Assert.Equal(new[] { "owner's" }, ran);
        host.RunFor(0.1f);
        Assert.Equal(new[] { "owner's", "kept" }, ran);
        Assert.False(kept.IsPending);

        scheduler.After(owner, 0.1, () => ran.Add("late"));
        // Drops what the owner still has pending, here the "late" step, without touching the owner
        // itself.
        scheduler.Cancel(owner);
        host.RunFor(0.5f);
        Assert.Equal(new[] { "owner's", "kept" }, ran);
        Assert.Equal(0, scheduler.PendingCount);
    }

    [Fact]
    public void AFailingStepIsLoggedAndTheStepsAfterItStillRun()
    {
        // With rethrowing off, the exception goes to the log instead of escaping from Step and
        // failing the test.
        var host = new HeadlessHost(new HostOptions { RethrowExceptions = false });
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var ran = new List<int>();
        var logged = new List<string>();
        host.Log.Output = null;
        host.Log.MessageLogged += (condition, _, _) => logged.Add(condition);
        host.Scene.Scheduler.NextFrame(owner, () => throw new InvalidOperationException("broken step"));
        host.Scene.Scheduler.NextFrame(owner, () => ran.Add(2));
        host.Step();
        Assert.Equal(new[] { 2 }, ran);
        Assert.Contains(logged, message => message.Contains("broken step", StringComparison.Ordinal));
    }

    [Fact]
    public void OnceWarmSchedulingAndRunningStepsAllocatesNothing()
    {
        (HeadlessHost host, Owner owner) = NewScene();
        Scheduler scheduler = host.Scene.Scheduler;
        int count = 0;
        // Both delegates are made once, outside Round, since a new closure in each round would
        // itself allocate and spoil the measurement.
        Action step = () => count++;
        Func<bool> always = () => true;
        void Round()
        {
            scheduler.After(owner, 0.01, step);
            scheduler.NextFrame(owner, step);
            scheduler.When(owner, always, step);
            // The frame is longer than the 0.01 s delay, so all three steps run within the round
            // and none pile up.
            host.Step(0.02f);
        }

        // Warm-up rounds, kept out of the measurement so that first-time allocations do not count.
        for (int i = 0; i < 4; i++)
        {
            Round();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Round();
        }

        // The counter covers this thread alone, so allocations by tests on other threads do not
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 4 warm-up and 100 measured rounds with 3 steps each: 104 * 3 = 312.
        Assert.Equal(312, count);
    }
}
