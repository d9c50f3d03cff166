using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The X display the window tests use: the session's own when DISPLAY is set, otherwise a private Xvfb
/// started on a free display number and stopped when the tests end.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private static readonly Lazy<string?> s_unavailableReason = new(FindUnavailableReason);
    private readonly Process? m_server;
    private readonly IntPtr m_keepAlive;

    public XDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        int number = FreeDisplayNumber();
        string socket = $"/tmp/.X11-unix/X{number}";
        m_server = Process.Start(new ProcessStartInfo("Xvfb")
        {
            // -terminate ends the server when its last client leaves: the connection held below, which the
            // kernel closes even when the test process is killed, so no server outlives the tests.
            ArgumentList = { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-terminate" },
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start.");
        m_server.BeginErrorReadLine();
        m_server.BeginOutputReadLine();

        var wait = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (m_server.HasExited || wait.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new InvalidOperationException($"Xvfb :{number} did not open its socket {socket}.");
            }

            Thread.Sleep(20);
        }

        SetDisplay($":{number}");
        m_keepAlive = XOpenDisplay(IntPtr.Zero);
        if (m_keepAlive == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Xvfb :{number} started but does not accept connections.");
        }
    }

    /// <summary>Points this process, managed and native, at another display.</summary>
    public static void SetDisplay(string display)
    {
        // The window layer reads the C library's environment, which Environment.SetEnvironmentVariable does not change.
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (setenv("DISPLAY", display, 1) != 0)
        {
            throw new InvalidOperationException("DISPLAY could not be set.");
        }
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? UnavailableReason => s_unavailableReason.Value;

    public void Dispose()
    {
        if (m_server is null)
        {
            return;
        }

        XCloseDisplay(m_keepAlive);

        if (!m_server.HasExited)
        {
            m_server.Kill();
            m_server.WaitForExit(5000);
        }

        m_server.Dispose();
    }

    private static string? FindUnavailableReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests run on Linux (X11) only";
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, "Xvfb")))
            {
                return null;
            }
        }

        return "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
    }

    private static int FreeDisplayNumber()
    {
        for (int number = 90 + (Environment.ProcessId % 50); number < 400; number++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !File.Exists($"/tmp/.X{number}-lock"))
            {
                return number;
            }
        }

        throw new InvalidOperationException("No free X display number between :90 and :399.");
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}

/// <summary>A test that needs a window; skipped, with the reason, where no X display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XDisplay.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of window tests; skipped, with the reason, where no X display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XDisplay.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A window test that presses keys and buttons through the X test extension; skipped where it is missing.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (XDisplay.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out IntPtr library))
        {
            Skip = "the X test extension library is missing (apt-get install libxtst6)";
        }
        else
        {
            NativeLibrary.Free(library);
        }
    }
}

/// <summary>A table of window tests that press buttons through the X test extension.</summary>
public sealed class XInputTheoryAttribute : TheoryAttribute
{
    public XInputTheoryAttribute()
    {
        Skip = new XInputFactAttribute().Skip;
    }
}

/// <summary>One window per process: the window tests share one display and never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "Window";
}
