using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Settings of the desktop window.</summary>
public sealed class DesktopWindowOptions
{
    public string Title { get; set; } = "Game";

    /// <summary>The window's first size in pixels; shrunk to fit the monitor's height, keeping the canvas aspect.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public int MinimumWidth { get; set; } = 270;

    public int MinimumHeight { get; set; } = 480;

    public bool VSync { get; set; } = true;

    /// <summary>Smooths shapes drawn straight to the window (the letterbox scale); render textures are not multisampled.</summary>
    public bool Msaa { get; set; }

    /// <summary>Seconds of fixed steps one frame may run at most, so the game does not race to catch up after a stall.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>Opens the sound device with the window; off, the game runs silent without trying.</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Where the location service looks for the computer's position.</summary>
    public LocationOptions Location { get; set; } = new();
}

/// <summary>
/// Runs a scene in a desktop window through the shared <see cref="HostLoop"/>: polls input, advances the game in
/// fixed steps as the real time passes, draws the canvas letterboxed, and turns closing, quit signals and lost focus into the scene's quit and pause.
/// Every call must come from the thread that opened the window.
/// </summary>
public sealed class DesktopHost : IScriptHost, IHostDevices, IDisposable
{
    private static readonly Raylib_cs.Color s_bars = new(0, 0, 0, 255);
    private readonly Stopwatch m_clock = new();
    private readonly DesktopInput m_input;
    private QuitSignals? m_signals;
    private CanvasTarget? m_canvas;
    private Letterbox m_frameLetterbox;
    private bool m_isPaused;
    private bool m_quitBroadcast;
    private string? m_windowCapturePath;
    private RaylibAudioOutput? m_audio;

    public DesktopHost(HostOptions? options = null, DesktopWindowOptions? window = null)
    {
        Options = options ?? new HostOptions();
        Window = window ?? new DesktopWindowOptions();
        Log = new EngineLog { EchoPlainMessages = Options.EchoLog };
        Platform = new DesktopPlatform(Options.Platform, Log);
        Scene = SceneBuilder.CreateDefault(Platform, Log, new EngineRandom(Options.Seed));

        // A failing component is logged and the game plays on.
        Scene.RethrowExceptions = false;
        m_input = new DesktopInput(Scene.Input);
        Scene.Input.Location = new DesktopLocationService(Window.Location, Log);
        int maxSteps = Math.Max(1, (int)MathF.Round(Window.MaxDeltaTime / Options.FixedDeltaTime));
        Loop = new HostLoop(Scene, this, Options.FixedDeltaTime, maxSteps);
    }

    /// <summary>The frame loop this host runs; the script commands come from it.</summary>
    public HostLoop Loop { get; }

    public HostOptions Options { get; }

    public DesktopWindowOptions Window { get; }

    public EngineLog Log { get; }

    public DesktopPlatform Platform { get; }

    public Scene Scene { get; }

    /// <summary>Draws each frame into the canvas; disposed (when it is disposable) as the window closes.</summary>
    public ICanvasRenderer Renderer { get; set; } = new CanvasRenderer();

    /// <summary>The sound device while the window is open (null before, or when sound is off).</summary>
    public RaylibAudioOutput? Audio => m_audio;

    /// <summary>The folder <see cref="Screenshot"/> writes bare names into; the working directory when null.</summary>
    public string? ScreenshotDirectory { get; set; }

    /// <summary>The window's input path; tests press keys through it.</summary>
    public DesktopInput Input => m_input;

    public bool IsOpen { get; private set; }

    /// <summary>True once the window was closed, a quit signal arrived or the game asked to quit.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Where the canvas sits in the window now.</summary>
    public Letterbox Letterbox => IsOpen ? Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : Letterbox.Fit(Window.Width, Window.Height);

    /// <summary>Opens the window and the canvas; throws when there is no display.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        string? displayProblem = DisplayProbe.FindProblem(Environment.GetEnvironmentVariable("DISPLAY"));
        if (displayProblem is not null)
        {
            throw new InvalidOperationException("The window could not be opened: " + displayProblem + ".");
        }

        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (Window.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (Window.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        NativeHeap.ReturnLargeBlocks();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Window.Width, Window.Height, Window.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened: no display: set DISPLAY or run under xvfb-run.");
        }

        IsOpen = true;

        // Escape is the game's back key, never the window's close key; F12 must not take raylib screenshots.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Window.MinimumWidth, Window.MinimumHeight);
        WindowIcon.Apply();
        FitToMonitor();
        m_canvas = new CanvasTarget();
        if (Window.Audio)
        {
            m_audio = new RaylibAudioOutput(Log);
            Scene.AudioOutput = m_audio;
        }

        m_signals = new QuitSignals();
        m_clock.Start();
    }

    /// <summary>Runs one frame: input, the fixed steps its real time owes the game, drawing. Returns false once the host has quit.</summary>
    public bool RunFrame()
    {
        RequireOpen();
        return Loop.RunFrame();
    }

    double? IHostDevices.RealTime => m_clock.Elapsed.TotalSeconds;

    bool IHostDevices.PacesWaits => true;

    void IHostDevices.PollInput()
    {
        RequireOpen();
        m_frameLetterbox = Letterbox;
        HandleWindowKeys();
        m_input.Poll(m_frameLetterbox);
        UpdatePause();
        (Platform.Notifications as DesktopNotifications)?.Poll(Platform.Clock.Now);
    }

    bool IHostDevices.Present(float realDeltaTime)
    {
        Draw(m_frameLetterbox);
        if (Raylib.WindowShouldClose() || (m_signals?.IsReceived ?? false) || Platform.QuitRequested)
        {
            IsQuitRequested = true;
        }

        if (IsQuitRequested)
        {
            Close();
            return false;
        }

        return true;
    }

    /// <summary>Opens the window if needed and runs frames until the app quits.</summary>
    public void Run()
    {
        Open();
        while (RunFrame())
        {
        }
    }

    /// <summary>
    /// Writes the canvas as last drawn (read from its render texture) to a PNG: a bare name goes into
    /// <see cref="ScreenshotDirectory"/> with ".png" added when it has no extension; a rooted path is used as is.
    /// </summary>
    public void Screenshot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (m_canvas is null)
        {
            throw new InvalidOperationException("Open the window before taking a screenshot.");
        }

        m_canvas.SavePng(ScreenshotPath(name));
    }

    /// <summary>Test seam: a screenshot read from the canvas in one piece, the way taken where OpenGL's library is not found.</summary>
    internal void ScreenshotAtOnce(string path) => m_canvas!.SavePng(path, byBands: false);

    /// <summary>Where <see cref="Screenshot"/> writes <paramref name="name"/>.</summary>
    public string ScreenshotPath(string name)
    {
        if (Path.IsPathRooted(name))
        {
            return name;
        }

        string file = Path.HasExtension(name) ? name : name + ".png";
        return Path.GetFullPath(Path.Combine(ScreenshotDirectory ?? Environment.CurrentDirectory, file));
    }

    /// <summary>
    /// Runs frames until <paramref name="seconds"/> of game time have passed, or until the app quits. On a machine that
    /// keeps up that is the same span of real time; on one that cannot, it takes longer, so a script sees the same
    /// game at each line whatever the machine's speed.
    /// </summary>
    public void Wait(float seconds)
    {
        RequireOpen();
        Loop.Wait(seconds);
    }

    /// <inheritdoc cref="HostLoop.Click"/>
    public void Click(string nameOrPath)
    {
        RequireOpen();
        Loop.Click(nameOrPath);
    }

    /// <inheritdoc cref="HostLoop.PressKey"/>
    public void PressKey(Key key)
    {
        RequireOpen();
        Loop.PressKey(key);
    }

    /// <summary>The paths of the controls a click can reach now, top-most first.</summary>
    public IReadOnlyList<string> ClickableButtons() => Loop.ClickableButtons();

    /// <summary>Tells the scene that the app quits (once), destroys it and closes the window.</summary>
    public void Close()
    {
        if (!m_quitBroadcast)
        {
            m_quitBroadcast = true;
            IsQuitRequested = true;
            Scene.BroadcastQuit();
            Scene.Clear();

            // Stored settings reach the disk when the app ends, as players expect, even if the game never saved them.
            // A folder that cannot be written costs the settings, not a clean exit.
            try
            {
                Platform.Settings.Save();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.LogWarning("The stored settings could not be written: " + exception.Message);
            }
            (Platform.Notifications as IDisposable)?.Dispose();
            (Scene.Input.Location as IDisposable)?.Dispose();
        }

        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        m_signals?.Dispose();
        m_signals = null;
        (Renderer as IDisposable)?.Dispose();
        if (m_audio is not null)
        {
            Scene.AudioOutput = NullAudioOutput.Instance;
            using (ShutdownWatchdog.Start("Closing the sound device", AudioCloseLimit, Log))
            {
                m_audio.Dispose();
            }

            m_audio = null;
        }

        m_canvas?.Dispose();
        m_canvas = null;
        Raylib.CloseWindow();
    }

    public void Dispose() => Close();

    /// <summary>Where the process's memory goes now (and its peak so far); needs an open window.</summary>
    public MemoryAccount MeasureMemory()
    {
        RequireOpen();
        var renderer = Renderer as CanvasRenderer;
        return MemoryAccount.Measure(renderer?.TextureBytes ?? 0, renderer?.FontAtlasBytes ?? 0, m_canvas?.Bytes ?? 0);
    }

    /// <summary>How long closing the sound device may take before the process ends without it (the save came first).</summary>
    internal static readonly TimeSpan AudioCloseLimit = TimeSpan.FromSeconds(3);

    private void Draw(Letterbox letterbox)
    {
        Raylib.BeginDrawing();
        m_canvas!.Begin();
        Renderer.Draw(Scene);
        CanvasTarget.End();
        Raylib.ClearBackground(s_bars);
        m_canvas.DrawToWindow(letterbox);
        if (m_windowCapturePath is not null)
        {
            CaptureWindow(m_windowCapturePath);
            m_windowCapturePath = null;
        }

        Raylib.EndDrawing();
    }

    /// <summary>Test seam: the next frame's window pixels, bars included, are written to <paramref name="path"/> before they are shown.</summary>
    internal void CaptureWindowOnNextFrame(string path) => m_windowCapturePath = path;

    private static void CaptureWindow(string path)
    {
        // Read before the buffers swap: afterwards the back buffer holds nothing reliable.
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void RequireOpen()
    {
        if (!IsOpen)
        {
            throw new InvalidOperationException("Open the window first (or it was closed).");
        }
    }

    private static void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private void UpdatePause()
    {
        bool paused = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (paused != m_isPaused)
        {
            m_isPaused = paused;
            Scene.BroadcastPause(paused);
        }
    }

    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        Platform.SetDisplaySize(monitorWidth, monitorHeight);

        // Leave room for panels and the title bar.
        int fitHeight = (int)(monitorHeight * 0.9f);
        if (monitorHeight > 0 && Window.Height > fitHeight)
        {
            int height = Math.Max(Window.MinimumHeight, fitHeight);
            int width = Math.Max(Window.MinimumWidth, (int)(height * Scene.ReferenceWidth / Scene.ReferenceHeight));
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
        }
    }
}
