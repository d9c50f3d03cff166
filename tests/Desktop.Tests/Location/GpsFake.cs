/*
 * Runs gpsfake as a child process so that location tests can talk to a real gpsd, and offers a
 * fact attribute that skips where the programs are missing. The constructor returns only once the
 * port accepts connections, so a test can connect straight away. Disposing kills the process
 * together with the gpsd it launched.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Xunit;

namespace Desktop.Tests.Location;

/// <summary>Debian's gpsfake: a gpsd on a loopback port fed by an NMEA log, as if a receiver were attached; stopped on dispose.</summary>
internal sealed class GpsFake : IDisposable
{
    /// <summary>In the port range kept for these tests.</summary>
    public const int Port = 52940;

    private readonly Process m_process;

    public GpsFake(string nmeaLog)
    {
        // The argument after -P is the port, and -c sets the pause between log sentences to 0.1
        // seconds.
        var info = new ProcessStartInfo("gpsfake")
        {
            ArgumentList = { "-P", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "-c", "0.1", "-q", nmeaLog },
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        m_process = Process.Start(info) ?? throw new InvalidOperationException("gpsfake did not start");
        // Both outputs are read and dropped; otherwise a full pipe would block the child.
        m_process.BeginErrorReadLine();
        m_process.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (!Accepts())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15) || m_process.HasExited)
            {
                // A constructor that throws gives its caller nothing to dispose, so the process is
                // stopped here.
                Dispose();
                throw new InvalidOperationException($"gpsfake's gpsd did not listen on port {Port}");
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// gpsd is also looked for in /usr/sbin, which ordinary users' PATH often leaves out.
    /// </summary>
    public static string? UnavailableReason => OnPath("gpsfake") && OnPath("gpsd", "/usr/sbin") ? null : "gpsfake and gpsd are missing (apt-get install gpsd gpsd-clients)";

    public void Dispose()
    {
        if (!m_process.HasExited)
        {
            // gpsd is a child of gpsfake. Killing only the parent could leave it holding the port
            // for the next test.
            m_process.Kill(entireProcessTree: true);
            m_process.WaitForExit();
        }

        m_process.Dispose();
    }

    /// <summary>
    /// Tries a real connection and closes it at once. A refusal surfaces as a SocketException and
    /// means not yet.
    /// </summary>
    private static bool Accepts()
    {
        try
        {
            using var client = new TcpClient(AddressFamily.InterNetwork);
            client.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Searches PATH first, then the extra folders. Empty PATH entries are skipped, and an unset
    /// PATH counts as having none.
    /// </summary>
    private static bool OnPath(string program, params string[] more)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            if (folder.Length != 0 && File.Exists(Path.Combine(folder, program)))
            {
                return true;
            }
        }

        foreach (string folder in more)
        {
            if (File.Exists(Path.Combine(folder, program)))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A test that needs gpsfake; skipped, with the reason, where it is missing.</summary>
public sealed class GpsFakeFactAttribute : FactAttribute
{
    public GpsFakeFactAttribute()
    {
        // Without a reason Skip stays null, and xUnit runs the test.
        if (GpsFake.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}
