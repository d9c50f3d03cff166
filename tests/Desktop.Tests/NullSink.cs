/*
 * Starts a private PulseAudio server with a null output and measures how loud the sound played
 * into it is. The constructor waits for the server's socket, then points PULSE_SERVER at it, so
 * sound clients must be opened after construction to use it. RecordPeak records the output's
 * monitor on a background thread while the caller's action runs, then scans the samples. Dispose
 * restores the variable before stopping the server. Environments makes such changes visible to
 * native libraries too.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// A private sound server with one null output whose monitor can be recorded: a real device for the
/// sound tests in a machine without sound hardware. The process points its sound clients at it while it lives.
/// </summary>
public sealed class NullSink : IDisposable
{
    private readonly Process m_server;
    /// <summary>
    /// Null when the variable was not set; Dispose then removes it again.
    /// </summary>
    private readonly string? m_previousServer;

    public NullSink(string folder)
    {
        string socket = Path.Combine(folder, "native");
        Address = "unix:" + socket;
        // With -n the default script is not loaded, so only the two modules named here exist.
        // Running undaemonized keeps the server as this very process, which Dispose can kill, and
        // the idle time of -1 stops it from quitting between clients.
        var start = new ProcessStartInfo("pulseaudio")
        {
            ArgumentList =
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                "--load=module-null-sink sink_name=nullsink",
                $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
            },
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Keeps the server's settings and runtime files in the test's folder, apart from those of
        // the user's own sound server.
        start.Environment["HOME"] = folder;
        start.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(folder, "runtime");
        m_server = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start.");
        // Drains both pipes, so the server cannot block on a full one.
        m_server.BeginErrorReadLine();
        m_server.BeginOutputReadLine();
        var wait = Stopwatch.StartNew();
        // The socket file appears when the server opens its protocol module, so it serves as the
        // sign of readiness.
        while (!File.Exists(socket))
        {
            if (m_server.HasExited || wait.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new InvalidOperationException($"pulseaudio did not open its socket {socket}.");
            }

            Thread.Sleep(20);
        }

        m_previousServer = Environment.GetEnvironmentVariable("PULSE_SERVER");
        Environments.Set("PULSE_SERVER", Address);
    }

    /// <summary>The server's address for clients.</summary>
    public string Address { get; }

    /// <summary>Why the sound server tests cannot run here, or null when they can.</summary>
    public static string? UnavailableReason =>
        Environments.OnPath("pulseaudio") ? null : "pulseaudio is not installed (apt-get install pulseaudio)";

    /// <summary>
    /// Records <paramref name="seconds"/> of what the null output plays, from when the recording is ready,
    /// while <paramref name="during"/> runs frames on this thread; returns the loudest sample (0 to 32767).
    /// </summary>
    public int RecordPeak(float seconds, Action during)
    {
        // Two bytes per sample at 44100 samples a second: 0.5 seconds gives 22050 samples and
        // 44100 bytes. Doubling after the cast keeps the length even.
        byte[] samples = new byte[(int)(seconds * 44100) * 2];
        using var ready = new ManualResetEventSlim();
        string? failure = null;
        var recorder = new Thread(() => failure = Record(samples, ready)) { IsBackground = true };
        recorder.Start();
        if (!ready.Wait(TimeSpan.FromSeconds(10)))
        {
            throw new InvalidOperationException("The recording did not start.");
        }

        during();
        // The recorder ends when the buffer is full. Joining it first makes its result and samples
        // complete before they are read here.
        Assert.True(recorder.Join(TimeSpan.FromSeconds(10)), "the recording did not end");
        Assert.Null(failure);
        int peak = 0;
        for (int i = 0; i + 1 < samples.Length; i += 2)
        {
            // Joins two bytes, low one first, into a signed sample: 0x18, 0xFC is 0xFC18, or
            // -1000, and counts as 1000. Widening to int before Abs matters because -32768 has no
            // positive counterpart in a short.
            peak = Math.Max(peak, Math.Abs((int)(short)(samples[i] | (samples[i + 1] << 8))));
        }

        return peak;
    }

    private unsafe string? Record(byte[] samples, ManualResetEventSlim ready)
    {
        // Format 3 is PulseAudio's signed 16-bit little-endian, which the buffer size and the
        // decoding in RecordPeak rely on.
        var sampleFormat = new SampleFormat { Format = 3, Rate = 44100, Channels = 1 };
        int error;
        // The device is the monitor of the sink that the constructor named nullsink. Null for the
        // channel map and buffer attributes selects the defaults.
        IntPtr stream = pa_simple_new(Address, "window tests", 2, "nullsink.monitor", "monitor", &sampleFormat, IntPtr.Zero, IntPtr.Zero, &error);
        // Set on failure too, so RecordPeak stops waiting and reports the returned error instead
        // of a timeout.
        ready.Set();
        if (stream == IntPtr.Zero)
        {
            return $"recording from {Address} failed with error {error}";
        }

        try
        {
            // The array is pinned because the native call blocks until it has filled the whole
            // buffer.
            fixed (byte* data = samples)
            {
                return pa_simple_read(stream, data, (nuint)samples.Length, &error) == 0 ? null : $"reading failed with error {error}";
            }
        }
        finally
        {
            pa_simple_free(stream);
        }
    }

    [System.Runtime.InteropServices.DllImport("libpulse-simple.so.0")]
    private static extern unsafe IntPtr pa_simple_new(string server, string name, int direction, string device, string streamName, SampleFormat* sampleFormat, IntPtr channelMap, IntPtr bufferAttributes, int* error);

    [System.Runtime.InteropServices.DllImport("libpulse-simple.so.0")]
    private static extern unsafe int pa_simple_read(IntPtr stream, void* data, nuint bytes, int* error);

    [System.Runtime.InteropServices.DllImport("libpulse-simple.so.0")]
    private static extern void pa_simple_free(IntPtr stream);

    /// <summary>
    /// Passed by pointer to native code, so the order and types of the fields must match
    /// PulseAudio's sample specification.
    /// </summary>
    private struct SampleFormat
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    public void Dispose()
    {
        Environments.Set("PULSE_SERVER", m_previousServer);
        if (!m_server.HasExited)
        {
            m_server.Kill();
            m_server.WaitForExit(5000);
        }

        m_server.Dispose();
    }
}

/// <summary>A window test that needs the private sound server.</summary>
public sealed class NullSinkFactAttribute : FactAttribute
{
    public NullSinkFactAttribute()
    {
        // The first missing requirement gives the reason; if both are null, the test runs.
        Skip = XDisplay.UnavailableReason ?? NullSink.UnavailableReason;
    }
}

/// <summary>
/// Changes environment variables for the whole process, and looks up programs on PATH.
/// </summary>
internal static class Environments
{
    /// <summary>Sets (or with null, removes) a variable for managed and native code alike.</summary>
    public static void Set(string name, string? value)
    {
        // On Unix .NET changes only its own copy of the environment, which getenv in native
        // libraries does not see, hence the libc call as well.
        Environment.SetEnvironmentVariable(name, value);
        int result = value is null ? unsetenv(name) : setenv(name, value, 1);
        if (result != 0)
        {
            throw new InvalidOperationException($"{name} could not be set.");
        }
    }

    /// <summary>
    /// Empty PATH entries are skipped, and an unset PATH finds nothing.
    /// </summary>
    public static bool OnPath(string program)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, program)))
            {
                return true;
            }
        }

        return false;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);
}
