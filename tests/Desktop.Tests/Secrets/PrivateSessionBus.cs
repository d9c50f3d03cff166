/*
 * Runs a shell inside dbus-run-session, reads the bus address that the shell prints as its first
 * line, and keeps the bus alive until Dispose kills the process tree. The same search of PATH that
 * answers HasBus also gives the reason with which SecretServiceFactAttribute skips a test. Ask one
 * of them before constructing a bus, because starting a missing program throws.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;
using Xunit;

namespace Desktop.Tests;

/// <summary>A private session bus for one test, optionally with a secret service on it, in a throw-away home folder.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    private const string c_password = "test";
    private readonly Process m_process;

    public PrivateSessionBus(string home, bool withSecretService)
    {
        // The daemon's output is thrown away so that the address stays the first line on standard
        // output.
        string start = withSecretService
            ? $"echo -n {c_password} | gnome-keyring-daemon --unlock --components=secrets >/dev/null 2>&1; "
            : string.Empty;
        var info = new ProcessStartInfo("dbus-run-session")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("--");
        info.ArgumentList.Add("sh");
        info.ArgumentList.Add("-c");
        // The sleep holds the session open, so a bus that is not disposed ends by itself after 300
        // seconds.
        info.ArgumentList.Add(start + "echo \"$DBUS_SESSION_BUS_ADDRESS\"; exec sleep 300");
        // Home and XDG folders point into the test's folder, which keeps the daemon away from the
        // user's own keyring.
        info.Environment["HOME"] = home;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_RUNTIME_DIR"] = home;
        // Without the inherited address, a printed address can only be that of the new bus.
        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        m_process = Process.Start(info) ?? throw new InvalidOperationException("dbus-run-session did not start");
        // Standard error is read and dropped; left unread, a full pipe would block the child.
        m_process.ErrorDataReceived += (_, _) => { };
        m_process.BeginErrorReadLine();
        Task<string?> line = m_process.StandardOutput.ReadLineAsync();
        // The result is read only once Wait has succeeded. It is null if the output ended and
        // empty if no address was set.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(line.GetAwaiter().GetResult()))
        {
            // A caller gets no object from a constructor that throws, so the process must be ended
            // here.
            Dispose();
            throw new InvalidOperationException("the private session bus did not report its address");
        }

        Address = line.GetAwaiter().GetResult()!;
    }

    public string Address { get; }

    public static bool HasBus => OnPath("dbus-run-session");

    /// <summary>Why the secret-service tests cannot run here, or null.</summary>
    public static string? UnavailableReason =>
        !HasBus ? "dbus-run-session is missing (apt-get install dbus)"
        : !OnPath("gnome-keyring-daemon") ? "no headless secret service (apt-get install gnome-keyring)"
        : null;

    public void Dispose()
    {
        if (!m_process.HasExited)
        {
            // Killing the parent alone would leave its children running, with files open in the
            // home folder.
            m_process.Kill(entireProcessTree: true);
            m_process.WaitForExit();
        }

        m_process.Dispose();
    }

    private static bool OnPath(string program)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            if (folder.Length != 0 && File.Exists(Path.Combine(folder, program)))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A test that needs a private bus with a secret service; skipped, with the reason, where one cannot run.</summary>
public sealed class SecretServiceFactAttribute : FactAttribute
{
    public SecretServiceFactAttribute()
    {
        if (PrivateSessionBus.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}
