/*
 * Adapts the headless and the window host to one IScriptHost interface, so the same script can
 * drive either. HeadlessScriptHost forwards its work to the host. DesktopScriptHost queues input
 * on the scene and then runs real frames through Frame, which throws once the window has closed
 * and so ends the action in progress.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace App;

/// <summary>The script mode on the headless host: waits run at once, with the host's fixed step.</summary>
public sealed class HeadlessScriptHost : IScriptHost
{
    private readonly HeadlessHost m_host;

    public HeadlessScriptHost(HeadlessHost host)
    {
        m_host = host;
    }

    public Scene Scene => m_host.Scene;

    public void Wait(float seconds)
    {
        // A zero or negative wait runs nothing here, whereas the window version still runs one
        // frame.
        if (seconds > 0f)
        {
            m_host.RunFor(seconds);
        }
    }

    public void Click(string nameOrPath) => m_host.Click(nameOrPath);

    public void PressKey(Key key) => m_host.PressKey(key);

    public void Screenshot(string name) => throw new NotSupportedException("screenshots need the window; run the script without --headless");

    public IReadOnlyList<string> ClickableButtons() => m_host.ClickableButtons();
}

/// <summary>The script mode in the window: waits run in real time, clicks go through the same hit test.</summary>
public sealed class DesktopScriptHost : IScriptHost
{
    private readonly DesktopHost m_host;
    private readonly string m_screenshotDirectory;

    public DesktopScriptHost(DesktopHost host, string screenshotDirectory)
    {
        m_host = host;
        m_screenshotDirectory = screenshotDirectory;
    }

    public Scene Scene => m_host.Scene;

    public void Wait(float seconds)
    {
        var clock = Stopwatch.StartNew();
        // The clock is checked after each frame, so at least one frame runs even for zero seconds,
        // and a wait can overrun by part of a frame.
        do
        {
            Frame();
        }
        while (clock.Elapsed.TotalSeconds < seconds);
    }

    public void Click(string nameOrPath)
    {
        Selectable? control = Scene.Pointer.FindClickable(nameOrPath);
        if (control is null)
        {
            IReadOnlyList<string> paths = ClickableButtons();
            throw new InvalidOperationException($"No clickable button '{nameOrPath}'. Clickable now: {(paths.Count == 0 ? "none" : string.Join(", ", paths))}.");
        }

        // Only the centre point is passed on, not the control found, so the click still takes the
        // ordinary pointer route through the scene.
        Vector2 centre = PointerDispatcher.Centre(control.Transform);
        Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Down, centre));
        Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Up, centre));
        Frame();
    }

    public void PressKey(Key key)
    {
        Scene.Input.QueueKeyDown(key);
        Frame();
        // The release is queued only after a frame has run with the key down, which gives code
        // that polls keys a frame in which to see it held.
        Scene.Input.QueueKeyUp(key);
        Frame();
    }

    /// <summary>Draws one more frame so the picture shows the latest state, then saves the canvas.</summary>
    public void Screenshot(string name)
    {
        Frame();
        // "shot" becomes "shot.png", while "shot.PNG" is kept as it is.
        string file = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
        m_host.Screenshot(Path.Combine(m_screenshotDirectory, file));
    }

    public IReadOnlyList<string> ClickableButtons()
    {
        var controls = new List<Selectable>();
        Scene.Pointer.GetClickable(controls);
        var paths = new List<string>(controls.Count);
        foreach (Selectable control in controls)
        {
            paths.Add(control.Transform.GetPath());
        }

        return paths;
    }

    private void Frame()
    {
        // Throwing here also keeps Wait from looping on against a closed window.
        if (!m_host.RunFrame())
        {
            throw new InvalidOperationException("the window was closed during the script");
        }
    }
}
