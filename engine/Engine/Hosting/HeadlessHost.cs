using System;

namespace Engine;

/// <summary>Settings of a host run.</summary>
public sealed class HostOptions
{
    public PlatformOptions Platform { get; set; } = new();

    /// <summary>Seeds the engine's random source; unseeded when null.</summary>
    public int? Seed { get; set; }

    /// <summary>Seconds per frame when a frame is run without a time of its own.</summary>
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
public sealed class HeadlessHost
{
    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Log = new EngineLog { EchoPlainMessages = Options.EchoLog };
        Platform = new HeadlessPlatform(Options.Platform, Log);
        Scene = new Scene(Platform, Log, new EngineRandom(Options.Seed))
        {
            RethrowExceptions = Options.RethrowExceptions,
        };
    }

    public HostOptions Options { get; }

    public EngineLog Log { get; }

    public HeadlessPlatform Platform { get; }

    public Scene Scene { get; }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (the fixed step when null).</summary>
    public void Step(float? deltaTime = null)
    {
        Scene.RunFrame(deltaTime ?? Options.FixedDeltaTime);
        Scene.AudioOutput.Update();
    }

    /// <summary>Runs frames of the fixed step until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunFor(float seconds)
    {
        float step = Options.FixedDeltaTime;
        int frames = Math.Max(1, (int)MathF.Ceiling((seconds / step) - 1e-4f));
        for (int i = 0; i < frames; i++)
        {
            Step(step);
        }
    }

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
    public void PressKey(Key key)
    {
        Scene.Input.QueueKeyDown(key);
        Step();
        Scene.Input.QueueKeyUp(key);
    }
}
