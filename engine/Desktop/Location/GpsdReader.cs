/*
 * Runs a background task that connects to a local gpsd, sends the watch request once, and splits
 * the byte stream into lines. Each line goes through ParseLine, and a usable fix is put on the
 * caller's queue, which is how results leave the task. A socket fault or closed connection puts
 * one news item with a failure text on the queue and ends the reading, with no reconnect.
 * Cancelling the token ends it without news.
 */
using System;
using System.Collections.Concurrent;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Threading;
using System.Threading.Tasks;

namespace Engine.Desktop;

/// <summary>Reads positions from gpsd's JSON on a loopback port: it asks to watch, then takes each fix ("TPV" with a mode of 2 or 3).</summary>
internal static class GpsdReader
{
    /// <summary>
    /// Counted in bytes without the newline: a line of 65,535 is still parsed, one of 65,536 is
    /// dropped.
    /// </summary>
    private const int c_maxLineLength = 64 * 1024;
    private static readonly byte[] s_watch = Encoding.ASCII.GetBytes("?WATCH={\"enable\":true,\"json\":true}\n");

    /// <summary>
    /// Returns at once and discards the task, so the caller learns of fixes and connection failures
    /// by draining the queue.
    /// </summary>
    public static void Start(int port, ConcurrentQueue<LocationNews> news, CancellationToken cancel) =>
        _ = Task.Run(() => RunAsync(port, news, cancel), CancellationToken.None);

    /// <summary>The reading of one line of gpsd's JSON, or null when the line is not a fix.</summary>
    public static LocationNews? ParseLine(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using JsonDocument document = JsonDocument.ParseValue(ref reader);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("class", out JsonElement kind) || kind.ValueEquals("TPV") is false
                || !root.TryGetProperty("mode", out JsonElement mode) || !mode.TryGetInt32(out int fix) || fix < 2
                || !TryGetDouble(root, "lat", out double latitude) || !TryGetDouble(root, "lon", out double longitude))
            {
                return null;
            }

            // NaN stands for unknown. Mode 2 gives NaN even if the line carries an altitude; mode
            // 3 prefers altMSL, then alt.
            double altitude = fix < 3 ? double.NaN
                : TryGetDouble(root, "altMSL", out double msl) ? msl
                : TryGetDouble(root, "alt", out double alt) ? alt
                : double.NaN;
            // Without eph, the larger axis error is taken, and only when both are there: epx 4 and
            // epy 7 give 7, epx alone gives NaN.
            double accuracy = TryGetDouble(root, "eph", out double eph) ? eph
                : TryGetDouble(root, "epx", out double epx) && TryGetDouble(root, "epy", out double epy) ? Math.Max(epx, epy)
                : double.NaN;
            double heading = TryGetDouble(root, "track", out double track) ? track : double.NaN;
            return new LocationNews(new LocationReading(latitude, longitude, altitude, accuracy), heading, FromGpsd: true, Failure: null);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool TryGetDouble(JsonElement root, string name, out double value)
    {
        value = double.NaN;
        // The kind is checked first because JsonElement.TryGetDouble throws on a non-number. A
        // number too large for a double, such as 1e999, parses to infinity and is refused.
        return root.TryGetProperty(name, out JsonElement element) && element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out value) && double.IsFinite(value);
    }

    private static async Task RunAsync(int port, ConcurrentQueue<LocationNews> news, CancellationToken cancel)
    {
        try
        {
            using var client = new TcpClient(AddressFamily.InterNetwork);
            await client.ConnectAsync(IPAddress.Loopback, port, cancel).ConfigureAwait(false);
            NetworkStream stream = client.GetStream();
            await stream.WriteAsync(s_watch, cancel).ConfigureAwait(false);
            var line = new MemoryStream();
            var buffer = new byte[4096];
            while (true)
            {
                int read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
                // Zero bytes means the other end closed; throwing leads to the failure report
                // below, where looping on would spin.
                if (read == 0)
                {
                    throw new IOException("gpsd closed the connection");
                }

                for (int i = 0; i < read; i++)
                {
                    if (buffer[i] != (byte)'\n')
                    {
                        // A line longer than any report gpsd sends is not gpsd: drop it whole.
                        if (line.Length < c_maxLineLength)
                        {
                            line.WriteByte(buffer[i]);
                        }

                        continue;
                    }

                    // One read may hold several lines or part of one, so bytes gather across reads
                    // until a newline. GetBuffer returns the whole backing array, hence the cut to
                    // Length.
                    if (line.Length < c_maxLineLength && ParseLine(line.GetBuffer().AsSpan(0, (int)line.Length)) is { } fix && !cancel.IsCancellationRequested)
                    {
                        news.Enqueue(fix);
                    }

                    line.SetLength(0);
                }
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
        catch (Exception exception) when (exception is SocketException or IOException or ObjectDisposedException)
        {
            // Cancelling can also surface as a socket or disposal error, which is not a failure to
            // report.
            if (!cancel.IsCancellationRequested)
            {
                news.Enqueue(new LocationNews(default, double.NaN, FromGpsd: true, $"gpsd on port {port} gives no position ({exception.Message})."));
            }
        }
    }
}
