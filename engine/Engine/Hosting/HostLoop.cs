using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using System;
using Engine.Audio;
using Engine.Pointer;

namespace Engine.Hosting;

/// <summary>What a host plugs into the <see cref="HostLoop"/>: its input, its picture and its clock.</summary>
/// <remarks>The sound goes out through the scene's <c>Scene.AudioOutput</c>, which the host sets.</remarks>
public interface IHostDevices
{
    /// <summary>Seconds on the host's real clock; null where the frames' own time is the only clock (headless).</summary>
    double? RealTime { get; }

    /// <summary>True when the real-time waits of a script keep pace with the clock (a window shows them as they happen).</summary>
    bool PacesWaits { get; }

    /// <summary>Feeds the window's and the system's events into the scene's input; throws when the host cannot run frames.</summary>
    void PollInput();

    /// <summary>Shows the frame, drawn with <paramref name="realDeltaTime"/> seconds since the last one; false once the host has quit.</summary>
    bool Present(float realDeltaTime);

    /// <summary>Saves the picture as a PNG named <paramref name="name"/>; throws where there is no picture.</summary>
    void Screenshot(string name);
}

/// <summary>
/// The frame loop every host runs: the game advances in fixed steps, a real-time frame runs as many as the time
/// since the last one covers (at most a cap, so a stall does not make the game race to catch up), then the sound is
/// fed and the picture drawn with the frame's real delta. The script commands are built on it once for every host.
/// </summary>
public sealed class HostLoop : IScriptHost
{
    private readonly IHostDevices m_devices;
    private double? m_lastFrameTime;
    private double m_owed;
    private bool m_stopped;

    public HostLoop(Scene scene, IHostDevices devices, float fixedStep, int maxStepsPerFrame)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fixedStep);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxStepsPerFrame);
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        m_devices = devices ?? throw new ArgumentNullException(nameof(devices));
        FixedStep = fixedStep;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public Scene Scene { get; }

    /// <summary>Seconds of game time one update step advances.</summary>
    public float FixedStep { get; }

    /// <summary>The most steps one real-time frame runs; real time beyond them is dropped.</summary>
    public int MaxStepsPerFrame { get; }

    /// <summary>The real seconds between the last two pictures, for what is drawn in real time.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>False once the host has quit; frames no longer run.</summary>
    public bool IsRunning => !m_stopped;

    /// <summary>
    /// Runs one real-time frame: input, the steps the real time since the last frame owes the game (the first frame
    /// runs one), sound and picture. Returns false once the host has quit.
    /// </summary>
    public bool RunFrame()
    {
        double now = m_devices.RealTime ?? throw new InvalidOperationException("Real-time frames need a host with a clock.");
        double elapsed = m_lastFrameTime is double last ? Math.Max(0.0, now - last) : FixedStep;
        m_lastFrameTime = now;
        m_owed += elapsed;
        m_devices.PollInput();
        int steps = 0;
        while (m_owed >= FixedStep && steps < MaxStepsPerFrame)
        {
            AdvanceScene(FixedStep);
            m_owed -= FixedStep;
            steps++;
        }

        if (m_owed >= FixedStep)
        {
            m_owed = 0.0;
        }

        return Show((float)elapsed);
    }

    /// <summary>Runs one frame of exactly <paramref name="deltaTime"/> seconds of game time, whatever the real time; false once the host has quit.</summary>
    public bool Step(float deltaTime)
    {
        m_devices.PollInput();
        AdvanceScene(deltaTime);
        double? now = m_devices.RealTime;
        float real = now is double time && m_lastFrameTime is double last ? (float)(time - last) : deltaTime;
        m_lastFrameTime = now;
        m_owed = 0.0;
        return Show(real);
    }

    /// <summary>Runs frames of the fixed step covering <paramref name="seconds"/> of game time (at least one).</summary>
    /// <param name="paced">Keep pace with the real clock, so the frames take as long as the game time they cover.</param>
    /// <returns>False when the host quit before they were all run.</returns>
    public bool RunSteps(float seconds, bool paced)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling((seconds / FixedStep) - 1e-4f));
        Stopwatch clock = Stopwatch.StartNew();
        for (int i = 1; i <= frames; i++)
        {
            if (!Step(FixedStep))
            {
                return false;
            }

            if (paced)
            {
                PaceTo(clock, i * (double)FixedStep);
            }
        }

        return true;
    }

    /// <summary>Runs frames of the fixed step in real time until <paramref name="keepRunning"/> turns false or the host quits.</summary>
    public void RunPaced(Func<bool> keepRunning)
    {
        ArgumentNullException.ThrowIfNull(keepRunning);
        Stopwatch clock = Stopwatch.StartNew();
        long frames = 0;
        while (keepRunning() && Step(FixedStep))
        {
            frames++;
            PaceTo(clock, frames * (double)FixedStep);
        }
    }

    /// <summary>
    /// Runs frames for <paramref name="seconds"/> of game time: at once headless; in a window in step with the
    /// clock, and longer where the machine cannot keep up, so a script sees the same game at each line anywhere.
    /// </summary>
    public void Wait(float seconds)
    {
        if (seconds > 0f && !m_stopped)
        {
            RunSteps(seconds, m_devices.PacesWaits);
        }
    }

    /// <summary>
    /// Clicks the top-most active, interactable control named <paramref name="nameOrPath"/> (or whose path ends
    /// with it when it holds slashes, such as "Tile3/Buy") that a click at its centre reaches: a pointer down and
    /// up there, then one frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">No such control can be clicked now; the message lists those that can.</exception>
    public void Click(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        RequireRunning();
        Scene.Pointer.QueueClick(nameOrPath);
        Step(FixedStep);
    }

    /// <summary>Presses <paramref name="key"/> for one frame; the release is taken by the next.</summary>
    public void PressKey(Key key)
    {
        RequireRunning();
        Scene.Input.QueueKeyDown(key);
        Step(FixedStep);
        Scene.Input.QueueKeyUp(key);
    }

    public void Screenshot(string name) => m_devices.Screenshot(name);

    /// <summary>The paths of the controls a click can reach now, top-most first.</summary>
    public IReadOnlyList<string> ClickableButtons() => Scene.Pointer.GetClickablePaths();

    private void AdvanceScene(float deltaTime)
    {
        Scene.RunFrame(deltaTime, m_devices.RealTime);
        Scene.AudioOutput.Update();
    }

    private bool Show(float realDeltaTime)
    {
        FrameDeltaTime = realDeltaTime;
        if (!m_devices.Present(realDeltaTime))
        {
            m_stopped = true;
        }

        return !m_stopped;
    }

    private void RequireRunning()
    {
        if (m_stopped)
        {
            throw new InvalidOperationException("The host has quit; no more frames run.");
        }
    }

    private static void PaceTo(Stopwatch clock, double seconds)
    {
        double ahead = seconds - clock.Elapsed.TotalSeconds;
        if (ahead > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }
}
