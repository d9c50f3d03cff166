using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Hosting;

/// <summary>Settings of a host run.</summary>
public sealed class HostOptions
{
    public PlatformOptions Platform { get; set; } = new();

    /// <summary>Seeds the engine's random source; unseeded when null.</summary>
    public int? Seed { get; set; }

    /// <summary>Seconds of game time one update step advances, in every host (and a headless frame run without a time of its own).</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Rethrow a component's exception after logging it (the default for tests).</summary>
    public bool RethrowExceptions { get; set; } = true;

    /// <summary>Echo plain log messages to standard error.</summary>
    public bool EchoLog { get; set; }
}

/// <summary>
/// Runs a scene with no window and no native code, a frame at a time with a given delta time.
/// Tests, the simulator and the script mode use it.
/// </summary>
public sealed class HeadlessHost : IScriptHost
{
    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Log = new EngineLog { EchoPlainMessages = Options.EchoLog };
        Platform = new HeadlessPlatform(Options.Platform, Log);
        Scene = SceneBuilder.CreateDefault(Platform, Log, new EngineRandom(Options.Seed));
        Scene.RethrowExceptions = Options.RethrowExceptions;
        Loop = new HostLoop(Scene, new Devices(), Options.FixedDeltaTime, maxStepsPerFrame: 1);
    }

    public HostOptions Options { get; }

    public EngineLog Log { get; }

    public HeadlessPlatform Platform { get; }

    public Scene Scene { get; }

    /// <summary>The frame loop this host runs; the script commands come from it.</summary>
    public HostLoop Loop { get; }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (the fixed step when null).</summary>
    public void Step(float? deltaTime = null) => Loop.Step(deltaTime ?? Options.FixedDeltaTime);

    /// <summary>Runs frames of the fixed step until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunFor(float seconds) => Loop.RunSteps(seconds, paced: false);

    /// <summary>Runs frames of the fixed step in step with the real clock until <paramref name="keepRunning"/> turns false.</summary>
    public void RunInRealTime(Func<bool> keepRunning) => Loop.RunPaced(keepRunning);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="timeoutSeconds"/> of frame time.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds = 60f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        double start = Scene.Time.RealtimeSinceStartup;
        while (!condition())
        {
            if (Scene.Time.RealtimeSinceStartup - start > timeoutSeconds)
            {
                throw new TimeoutException($"The condition did not hold within {timeoutSeconds} s of frame time.");
            }

            Step();
        }
    }

    /// <summary>Runs frames of the fixed step covering <paramref name="seconds"/> of game time, at once.</summary>
    public void Wait(float seconds) => Loop.Wait(seconds);

    /// <summary>There is no picture without a window.</summary>
    public void Screenshot(string name) => Loop.Screenshot(name);

    /// <summary>Tells the scene that the app was paused.</summary>
    public void Pause() => Scene.BroadcastPause(true);

    public void Resume() => Scene.BroadcastPause(false);

    /// <summary>Tells the scene that the app is quitting, then destroys it.</summary>
    public void Quit()
    {
        Scene.BroadcastQuit();
        Scene.Clear();
    }

    /// <summary>Presses and releases a key across the next frame.</summary>
    public void PressKey(Key key) => Loop.PressKey(key);

    /// <inheritdoc cref="HostLoop.Click"/>
    public void Click(string nameOrPath) => Loop.Click(nameOrPath);

    /// <summary>The paths of the controls a click can reach now, top-most first.</summary>
    public IReadOnlyList<string> ClickableButtons() => Loop.ClickableButtons();

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames and releases there.</summary>
    /// <param name="pointerId">The finger; 0 is the mouse or the first finger.</param>
    public void Drag(Vector2 from, Vector2 to, int frames = 5, int pointerId = 0)
    {
        frames = Math.Max(1, frames);
        PointerDown(from, pointerId);
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames), pointerId);
        }

        PointerUp(to, pointerId);
    }

    /// <summary>Presses pointer <paramref name="pointerId"/> at <paramref name="at"/> and runs one frame.</summary>
    public void PointerDown(Vector2 at, int pointerId = 0) => StepWith(PointerEventKind.Down, at, pointerId);

    /// <summary>Moves pointer <paramref name="pointerId"/> to <paramref name="to"/> and runs one frame.</summary>
    public void PointerMove(Vector2 to, int pointerId = 0) => StepWith(PointerEventKind.Move, to, pointerId);

    /// <summary>Releases pointer <paramref name="pointerId"/> at <paramref name="at"/> and runs one frame.</summary>
    public void PointerUp(Vector2 at, int pointerId = 0) => StepWith(PointerEventKind.Up, at, pointerId);

    /// <summary>The platform takes pointer <paramref name="pointerId"/> away (as a system gesture does) and one frame runs.</summary>
    public void CancelPointer(Vector2 at, int pointerId = 0) => StepWith(PointerEventKind.Cancel, at, pointerId);

    /// <summary>Presses <paramref name="key"/> and runs one frame; it stays held until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key)
    {
        Scene.Input.QueueKeyDown(key);
        Step();
    }

    public void ReleaseKey(Key key)
    {
        Scene.Input.QueueKeyUp(key);
        Step();
    }

    private void StepWith(PointerEventKind kind, Vector2 position, int pointerId)
    {
        Scene.Input.QueuePointer(new PointerEvent(kind, position, 0f, pointerId));
        Step();
    }

    /// <summary>Turns the wheel at <paramref name="at"/> by <paramref name="amount"/> steps and runs one frame.</summary>
    public void Scroll(Vector2 at, float amount)
    {
        Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Scroll, at, amount));
        Step();
    }

    // No window, no clock of its own: the frames' time is the only time, and there is nothing to show.
    private sealed class Devices : IHostDevices
    {
        public double? RealTime => null;

        public bool PacesWaits => false;

        public void PollInput()
        {
        }

        public bool Present(float realDeltaTime) => true;

        public void Screenshot(string name) => throw new NotSupportedException("screenshots need the window; run the script without --headless");
    }
}
