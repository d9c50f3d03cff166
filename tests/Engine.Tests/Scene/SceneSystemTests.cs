/*
 * Builds bare scenes, adds small recording systems to them and checks when and how the scene runs
 * those systems. RecordingSystem and Recorder write to one shared list, so a single frame shows
 * the order of systems, component hooks and scheduled steps together. Systems are looked up by
 * type, which is why the recorder is generic over an otherwise empty tag class. The scenes come
 * from BareScene instead of a host, so a test sees only the systems it added.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Engine.Tests.Scene;

/// <summary>The systems a scene is given: when in the frame they run, and what a scene without one says.</summary>
public sealed class SceneSystemTests
{
    // A scene holds one system of a type; the tag type tells the recorders apart.
    private sealed class RecordingSystem<TTag>(FramePhase phase, List<string> log, string name, bool fails = false) : ISceneSystem
    {
        public FramePhase Phase => phase;

        public string Name => name;

        public void RunFrame()
        {
            // Logged before the throw, so a failing system still shows that it was run.
            log.Add(name);
            if (fails)
            {
                throw new InvalidOperationException("broken");
            }
        }
    }

    private sealed class First;

    private sealed class Second;

    private sealed class Third;

    private sealed class Fourth;

    private sealed class Recorder : Component
    {
        public List<string> Log { get; set; } = new();

        protected override void OnStart() => Log.Add("start");

        protected override void OnUpdate(float deltaTime) => Log.Add("update");

        protected override void OnLateUpdate(float deltaTime) => Log.Add("late update");
    }

    /// <summary>
    /// Leaves the scene without a tween engine, which the last test depends on.
    /// </summary>
    private static Engine.Scene BareScene(EngineLog log) => new(new HeadlessPlatform(new PlatformOptions(), log), log, new EngineRandom(1));

    [Fact]
    public void Each_system_runs_at_its_point_of_the_frame()
    {
        var log = new List<string>();
        Engine.Scene scene = BareScene(new EngineLog { EchoPlainMessages = false });
        // Added in an order unlike the expected one, so the result can only come from the phases.
        // The "holder" system has no phase and must not appear at all.
        scene.AddSystem(new RecordingSystem<First>(FramePhase.AfterLateUpdate, log, "layout"));
        scene.AddSystem(new RecordingSystem<Second>(FramePhase.None, log, "holder"));
        scene.AddSystem(new RecordingSystem<Third>(FramePhase.AfterRoutines, log, "tweens"));
        scene.AddSystem(new RecordingSystem<Fourth>(FramePhase.AfterInput, log, "pointer"));
        // The scene is passed in explicitly, as no host is made here.
        Recorder recorder = new SceneObject("A", scene).AddComponent<Recorder>();
        recorder.Log = log;
        scene.Scheduler.NextFrame(recorder, () => log.Add("scheduled step"));

        scene.RunFrame(1f / 60f);

        // The scheduled step comes after the AfterRoutines system and before late update, so a
        // step can see what that frame's tweens did.
        Assert.Equal(new[] { "pointer", "start", "update", "tweens", "scheduled step", "late update", "layout" }, log);
        log.Clear();
        // Runs the layout system alone, outside a frame; updates and the other systems must stay
        // silent.
        scene.RunLayout();
        Assert.Equal(new[] { "layout" }, log);
    }

    [Fact]
    public void A_failing_system_is_logged_with_its_name_and_the_frame_goes_on()
    {
        var messages = new List<string>();
        var engineLog = new EngineLog { EchoPlainMessages = false };
        engineLog.MessageLogged += (condition, _, _) => messages.Add(condition);
        var log = new List<string>();
        Engine.Scene scene = BareScene(engineLog);
        scene.AddSystem(new RecordingSystem<First>(FramePhase.AfterInput, log, "pointer input", fails: true));
        scene.AddSystem(new RecordingSystem<Second>(FramePhase.AfterLateUpdate, log, "layout"));

        scene.RunFrame(1f / 60f);

        // The second name shows that the exception did not end the frame, and the logged message
        // joins the system's name and the exception text as "pointer input: broken".
        Assert.Equal(new[] { "pointer input", "layout" }, log);
        Assert.Contains(messages, message => message.Contains("pointer input: broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_built_without_a_system_names_the_one_it_lacks()
    {
        Engine.Scene scene = BareScene(new EngineLog { EchoPlainMessages = false });

        var missing = Assert.Throws<InvalidOperationException>(() => scene.Tweens);
        Assert.Contains(nameof(TweenEngine), missing.Message, StringComparison.Ordinal);
        scene.AddSystem(new TweenEngine(scene));
        // The first engine is already in place, so a second system of the same type must be
        // refused instead of replacing it.
        Assert.Throws<InvalidOperationException>(() => scene.AddSystem(new TweenEngine(scene)));
    }
}
