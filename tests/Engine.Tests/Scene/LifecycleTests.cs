/*
 * Pins down the order in which the engine calls component hooks, defers creation and destruction
 * within a frame, finds inactive objects and advances routines. Recorder components write each
 * hook call to a list that tests can share between objects, so one list shows the order across a
 * whole tree. The host is made before the scene objects, which join its scene, and each Step runs
 * one frame. Changes made between steps act at once, while those made inside an update wait for
 * the end of that frame.
 */
using System.Collections;
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Engine.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>
    /// Starts with a list of its own because OnCreate and OnEnable run inside AddComponent on an
    /// active object, before a test can assign the shared list.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Log { get; set; } = new();

        public string Tag { get; set; } = "r";

        public System.Action<Recorder>? OnFirstUpdate { get; set; }

        protected override void OnCreate() => Log.Add(Tag + ".create");

        protected override void OnEnable() => Log.Add(Tag + ".enable");

        protected override void OnStart() => Log.Add(Tag + ".start");

        protected override void OnUpdate(float deltaTime)
        {
            Log.Add(Tag + ".update");
            // Cleared before the call, so the action runs once even though OnUpdate comes every
            // frame, and a new action assigned from inside it would be kept for the next update.
            System.Action<Recorder>? first = OnFirstUpdate;
            OnFirstUpdate = null;
            first?.Invoke(this);
        }

        protected override void OnDisable() => Log.Add(Tag + ".disable");

        protected override void OnDestroy() => Log.Add(Tag + ".destroy");
    }

    [Fact]
    public void ComponentRunsThroughItsLifecycleInOrder()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var sceneObject = new SceneObject("A");
        Recorder recorder = sceneObject.AddComponent<Recorder>();
        recorder.Log = log;
        // Creation and enabling went to the recorder's own list, so the expected sequence begins
        // with "added" and then the start that waits for the first step.
        log.Clear();
        recorder.Log.Add("added");

        host.Step();
        host.Step();
        SceneObject.Destroy(sceneObject);

        // Outside a frame destruction happens at once.
        Assert.Equal(new[] { "added", "r.start", "r.update", "r.update", "r.disable", "r.destroy" }, log);
        Assert.True(sceneObject.IsDestroyed);
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void ObjectsCreatedAndDestroyedDuringAFrameWaitForTheFrameBoundary()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var spawner = new SceneObject("Spawner").AddComponent<Recorder>();
        spawner.Log = log;
        spawner.Tag = "s";
        Recorder? child = null;
        spawner.OnFirstUpdate = self =>
        {
            var created = new SceneObject("Child");
            child = created.AddComponent<Recorder>();
            child.Log = log;
            child.Tag = "c";
            // Only requests destruction here: the scene can still find the spawner on the next
            // line, and its disable and destroy follow after the update.
            SceneObject.Destroy(self.SceneObject);
            log.Add("still-there:" + (host.Scene.Find("Spawner") is not null));
        };

        host.Step();
        Assert.Equal(new[] { "s.start", "s.update", "still-there:True", "s.disable", "s.destroy" }, log);

        log.Clear();
        host.Step();
        // The child was made during the previous frame, so its start and first update come only
        // now. Its create and enable calls are missing because they ran before its Log was
        // assigned.
        Assert.Equal(new[] { "c.start", "c.update" }, log);
        Assert.NotNull(child);
    }

    [Fact]
    public void InactiveObjectsAreCreatedWhenFirstActivatedWholeTreeBeforeAnyEnable()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new SceneObject("Parent");
        // Deactivated before the recorders are added, so their OnCreate is held back; otherwise it
        // would run in AddComponent.
        parent.SetActive(false);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        Recorder a = parent.AddComponent<Recorder>();
        a.Log = log;
        a.Tag = "p";
        Recorder b = child.AddComponent<Recorder>();
        b.Log = log;
        b.Tag = "c";
        Assert.Empty(log);

        parent.SetActive(true);
        // The whole tree is created, parent first, before anything is enabled, so an OnEnable can
        // count on components elsewhere in the tree having had their OnCreate.
        Assert.Equal(new[] { "p.create", "c.create", "p.enable", "c.enable" }, log);

        log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.disable", "c.disable" }, log);
        // The child was never switched off itself; it is inactive through its parent.
        Assert.False(b.IsActiveAndEnabled);
        host.Step();
        Assert.DoesNotContain("c.update", log);
    }

    [Fact]
    public void FindComponentQueriesRespectActivity()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("Root");
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.SetActive(false);
        Recorder recorder = hidden.AddComponent<Recorder>();

        // Component queries skip inactive objects unless asked, but the name and path lookups
        // below find them anyway.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(recorder, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(hidden.Transform, root.Transform.Find("Hidden"));
        Assert.Same(hidden, root.Scene!.Find("Root/Hidden"));
    }

    private sealed class RoutineOwner : Component
    {
    }

    [Fact]
    public void RoutinesAdvanceOncePerFrameAndStopWithTheirObject()
    {
        var host = new HeadlessHost(new HostOptions { FixedDeltaTime = 0.1f });
        var steps = new List<string>();
        RoutineOwner owner = new SceneObject("Owner").AddComponent<RoutineOwner>();

        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner-done");
        }

        IEnumerator Body()
        {
            steps.Add("first");
            yield return null;
            steps.Add("second");
            yield return new WaitForSeconds(0.25f);
            steps.Add("after-wait");
            yield return Inner();
            steps.Add("after-inner");
            yield return WaitForEndOfFrame.Instance;
            steps.Add("end-of-frame");
            yield return null;
            steps.Add("never");
        }

        owner.StartRoutine(Body());
        // StartRoutine runs the body up to its first yield at once, without waiting for a frame.
        Assert.Equal(new[] { "first" }, steps);

        host.Step(); // t=0.1: second, wait starts
        host.Step(); // 0.2
        host.Step(); // 0.3 < 0.35
        Assert.Equal(new[] { "first", "second" }, steps);
        // The wait began at 0.1 and ends at 0.35, so 0.4 is the first frame past it. Inner then
        // starts in the same frame and stops at its own yield.
        host.Step(); // 0.4: after-wait, inner
        Assert.Equal(new[] { "first", "second", "after-wait", "inner" }, steps);
        host.Step(); // inner-done, after-inner, then end of frame in the same frame
        // Three stages fit in this frame: Inner finishes, Body resumes straight after it, and the
        // end-of-frame wait completes before Step returns.
        Assert.Equal("end-of-frame", steps[^1]);

        // The body is waiting at its last yield, so one more step would log "never" if destroying
        // the owner did not end the routine.
        SceneObject.Destroy(owner.SceneObject);
        host.Step();
        Assert.DoesNotContain("never", steps);
        Assert.Equal(0, host.Scene.Routines.Count);
    }
}
